/*
 * Plugin calls go through NativePlugins to handlers that DesktopPlugins installs for a
 * DesktopDevice, and the tests check what comes back. Plain results are returned by CallStatic,
 * while answers to questions, pickers and location requests arrive as method calls on a named node
 * once a frame runs. The constructor therefore sets up two nodes with a Replies behaviour, which
 * keeps every answer in order. xUnit builds a new instance for each test case, so engine, device
 * and temp folder are not shared between cases.
 */
using Tablemate.Engine.Platform;
using Tablemate.Engine.Platform.Desktop;
using Tablemate.Engine.Platform.Plugins;

namespace Tablemate.Engine.Tests.Desktop;

public sealed class DesktopPluginsTests : IDisposable
{
    const string Toolkit = DesktopPlugins.Toolkit;

    /// <summary>
    /// Replies address these methods by name, so a renamed method would no longer receive its
    /// answer. The prefix records which method was called.
    /// </summary>
    sealed class Replies : Behaviour
    {
        public readonly List<string> Got = [];
        public void OnDialogPress(string r) => Got.Add("OnDialogPress:" + r);
        public void OnRatePress(string r) => Got.Add("OnRatePress:" + r);
        public void OnPickImage(string r) => Got.Add("OnPickImage:" + r);
        public void OnPickContactFinished(string r) => Got.Add("OnPickContactFinished:" + r);
        /// <summary>
        /// Stored without a prefix, because the JSON text itself carries the method name in its
        /// "Method" field.
        /// </summary>
        public void AndroidNotifyHandle(string r) => Got.Add(r);
    }

    /// <summary>Presses a chosen button of every question and picks a chosen file.</summary>
    sealed class ScriptedPrompts(int press, string? pick) : IDesktopPrompts
    {
        public readonly List<string> Asked = [];
        public void Ask(string title, string message, IReadOnlyList<string> buttons, Action<int> answer)
        {
            Asked.Add($"{title}|{message}|{string.Join(",", buttons)}");
            // The index is capped at the last button: press 1 of "Leave,Stay" answers 1, and press
            // 5 would answer 1 too. The answer is given before Ask returns.
            answer(Math.Min(press, buttons.Count - 1));
        }
        public void PickFile(string title, IReadOnlyList<string> files, Action<string?> chosen) => chosen(pick);
    }

    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("tablemate-plugins-");
    readonly GameEngine engine;
    readonly DesktopDevice device;
    readonly NativePlugins plugins;
    readonly Replies toolkitNode, sdkNode;

    public DesktopPluginsTests()
    {
        // Both engine paths point at the temp folder, so the install id file ends up where the
        // test can read it and Dispose removes it.
        engine = new GameEngine(new EnginePaths(data.FullName, data.FullName));
        device = new DesktopDevice(engine, new SessionBus(""));
        plugins = DesktopPlugins.Install(new NativePlugins(engine), device);
        // The node names must be the ones the plugins reply to, since a reply finds its receiver
        // by node name.
        toolkitNode = new Node(DesktopPlugins.ToolkitNode).AddComponent<Replies>();
        sdkNode = new Node(DesktopPlugins.SdkNode).AddComponent<Replies>();
    }

    [Theory]
    [InlineData(0, "OnDialogPress:Yes")]
    [InlineData(1, "OnDialogPress:No")]
    public void A_confirm_answers_with_the_pressed_button(int press, string reply)
    {
        var prompts = new ScriptedPrompts(press, null);
        device.Prompts = prompts;
        plugins.CallStatic(Toolkit, "showConfirm", "Leave?", "The hand is lost", "Leave", "Stay");
        // The answer is already given, but it reaches the node only while a frame runs.
        engine.RunFrame(0.1f);
        Assert.Equal(["Leave?|The hand is lost|Leave,Stay"], prompts.Asked);
        Assert.Equal([reply], toolkitNode.Got);
    }

    [Fact]
    public void Without_a_window_questions_get_their_last_button_and_picks_are_cancelled()
    {
        plugins.CallStatic(Toolkit, "rateThisApp", "Rate", "Like it?", "Now", "Later", "Never");
        plugins.CallStatic(Toolkit, "pickContact");
        engine.RunFrame(0.1f);
        // No Prompts were set, so the last of the three buttons, "Never", is taken and the contact
        // comes back as an empty JSON object.
        Assert.Equal(["OnRatePress:Never", "OnPickContactFinished:{}"], toolkitNode.Got);
    }

    [Theory]
    [InlineData("/pics/a.png", "OnPickImage:/pics/a.png")]
    [InlineData(null, "OnPickImage:Cancelled")]
    public void The_in_window_picker_answers_when_the_desktop_has_no_chooser(string? pick, string reply)
    {
        device.Prompts = new ScriptedPrompts(0, pick);
        // The zenity path names a file that does not exist, so an installed zenity cannot open a
        // real dialog and the choice falls to Prompts.
        device.Chooser = new FileChooser(device.Bus, zenity: Path.Combine(data.FullName, "no-zenity"));
        plugins.CallStatic(Toolkit, "pickImageFromGallery", "{}");
        // The chooser is asked asynchronously, so the number of frames before the answer is not
        // fixed; the host runs until one arrives, with 300 as the bound.
        Assert.True(new HeadlessHost(engine, paced: true).RunUntil(() => toolkitNode.Got.Count > 0, 300));
        Assert.Equal([reply], toolkitNode.Got);
    }

    [Fact]
    public void Clipboard_identity_and_location_answer_from_the_desktop()
    {
        plugins.CallStatic(DesktopPlugins.Clipboard, "copyTextToClipboard", "筹码 42");
        Assert.Equal("筹码 42", plugins.CallStatic<string>(DesktopPlugins.Clipboard, "getTextFromClipboard"));
        var id = plugins.CallStatic<string>(Toolkit, "getAndroidID");
        // The id must equal the whole file text, so the file holds nothing else, not even a line
        // end.
        Assert.Equal(id, File.ReadAllText(Path.Combine(data.FullName, InstallId.FileName)));
        Assert.False(plugins.CallStatic<bool>(Toolkit, "isGpsEnable"));
        // The location is read at the time of the call: this request fails although Location is
        // set before the frame that delivers both answers. The two replies keep the order of the
        // calls.
        plugins.CallStatic(Toolkit, "GetLocation");
        device.Location = (22.3, 114.2);
        plugins.CallStatic(Toolkit, "GetLocation");
        engine.RunFrame(0.1f);
        Assert.Equal(["{\"Method\":\"OnLocation\",\"res\":false,\"error\":\"not available\"}",
            "{\"Method\":\"OnLocation\",\"res\":true,\"latitude\":22.3,\"longitude\":114.2}"], sdkNode.Got);
    }

    /// <summary>
    /// Negative, not-a-number and huge delays are covered, and also a plausible one: 80 days is
    /// 115,200 minutes or 6,912,000,000 ms, more than the roughly 4.29 billion ms a .NET timer
    /// accepts.
    /// </summary>
    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(1e12)]
    [InlineData(80 * 24 * 60.0)]
    public void A_delay_that_cannot_be_waited_for_is_refused_not_thrown(double minutes)
    {
        using var log = Diagnostics.EngineLog.Capture();
        Assert.Equal(false, plugins.CallStatic(Toolkit, "scheduleLocalNotification", "t", "m", 1, minutes, "", false, "", ""));
        Assert.True(log.Contains(Diagnostics.LogSeverity.Warning, "not scheduled"));
    }

    [Fact]
    public void A_call_without_its_arguments_is_a_failed_call_naming_the_method()
    {
        // The handler needs an argument that is not given; the caller must get a
        // PluginCallException, not a bare index error.
        var e = Assert.Throws<PluginCallException>(() => plugins.CallStatic(Toolkit, "clearLocalNotification"));
        Assert.Contains("clearLocalNotification", e.Message);
    }

    public void Dispose()
    {
        // The device is shut down before the folder its engine works in is removed.
        device.Dispose();
        data.Delete(recursive: true);
    }
}

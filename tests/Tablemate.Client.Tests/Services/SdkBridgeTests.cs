/*
 * These tests drive the Android SDK bridge, the script callbacks and the module dispatch against a
 * fake phone side, so no device is needed. PhoneSide registers plugin objects whose methods append
 * to a list, and tests compare that list with the calls they expect. The other direction is
 * covered too, with JSON notifications that must reach scripts through registered operation types.
 * SDKUtils.sdk and the CallBackNotify delegates are static, so each test that sets one puts it
 * back to null in a finally block.
 */
using Tablemate.Client.Script.Api;
using Tablemate.Client.Services.Sdk;
using Tablemate.Client.Tests.Script;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform.Plugins;

namespace Tablemate.Client.Tests.Services;

[Collection(ClientStatics.Name)]
public class SdkBridgeTests
{
    /// <summary>A phone side whose SDK object answers Init with 7 and records the calls it gets.</summary>
    static (NativePlugins Plugins, List<string> Calls) PhoneSide(bool withSdkObject = true, string scorePage = "true")
    {
        // The closures below capture this list and it is also returned, so a test sees calls in
        // the order the bridge made them, even those made after this method has returned.
        var calls = new List<string>();
        var plugins = new NativePlugins();
        var sdk = new PluginObject("sdk");
        sdk.Method("Init", a =>
            {
                calls.Add("Init " + a.Text(0));
                return 7;
            })
            .Method("runOnUiThread", a => calls.Add("runOnUiThread"));
        // The lookup still succeeds when withSdkObject is false but yields null, which is how a
        // test reaches the bridge's null-object branch without removing the plugin class.
        plugins.Register(DesktopPlugins.MainActivity).Method("getSDkObj", _ => withSdkObject ? sdk : null);
        plugins.Register(DesktopPlugins.GoogleScore).Method("GoScorePage", a =>
        {
            calls.Add("GoScorePage " + a.Text(0));
            return scorePage;
        });
        return (plugins, calls);
    }

    /// <summary>
    /// The flag counts as set for the text "true" and for a JSON true, but "TRUE" does not match
    /// and goes straight to Init. On the UI thread path the fake only records the post and never
    /// runs it, so Init is absent from the list and the result is 0 instead of Init's 7. Empty text
    /// and "null" reach Init unchanged.
    /// </summary>
    [Theory]
    [InlineData("""{"_runOnUiThread":"true","x":1}""", 0, "runOnUiThread")]
    [InlineData("""{"_runOnUiThread":"TRUE"}""", 7, """Init {"_runOnUiThread":"TRUE"}""")]
    [InlineData("""{"_runOnUiThread":true}""", 0, "runOnUiThread")]
    [InlineData("", 7, "Init ")]
    [InlineData("null", 7, "Init null")]
    public void InitSDK_calls_at_once_or_on_the_ui_thread(string json, int result, string call)
    {
        var (plugins, calls) = PhoneSide();
        Assert.Equal(result, new SDKForAndroid(plugins).InitSDK(json));
        Assert.Equal([call], calls);
    }

    /// <summary>
    /// The three inputs are unfinished JSON, an array, and an object holding another object. The
    /// empty call list proves that parsing fails before the phone side is touched.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("[1]")]
    [InlineData("""{"nested":{"a":1}}""")]
    public void Options_that_are_not_an_object_of_plain_values_are_refused_before_the_sdk(string json)
    {
        var (plugins, calls) = PhoneSide();
        Assert.Throws<ArgumentException>(() => new SDKForAndroid(plugins).InitSDK(json));
        Assert.Empty(calls);
    }

    [Fact]
    public void Without_an_sdk_object_calls_only_warn()
    {
        var (plugins, calls) = PhoneSide(withSdkObject: false);
        using var log = EngineLog.Capture();
        var bridge = new SDKForAndroid(plugins);
        // Without the object InitSDK returns -1, which stays distinct from the 0 of a posted call
        // and the 7 of the fake's Init.
        Assert.Equal(-1, bridge.InitSDK("{}"));
        bridge.Logout("{}");
        Assert.True(log.Contains(LogSeverity.Warning, "[SDKForAndroid.Init]javaObj is null!"));
        Assert.True(log.Contains(LogSeverity.Warning, "[SDKForAndroid.LogOut]javaObj is null!"));
        Assert.Empty(calls);
    }

    /// <summary>
    /// Only a "false" answer from the store page produces a GoogleScoreReply notification; "true"
    /// is silent, so the expected count of replies is 0.
    /// </summary>
    [Theory]
    [InlineData("false", 1)]
    [InlineData("true", 0)]
    public void A_store_page_that_did_not_open_is_told_to_the_scripts(string result, int replies)
    {
        var fixture = new Core.ClientFixture(modules: [() => new NativeModule()]);
        fixture.Host.Run(1);
        var native = fixture.Client.FindModule<NativeModule>(NativeModule.ModuleName)!;
        // Notifications are routed by registered operation type, so without this registration the
        // reply would have no id to be delivered under.
        native.RegisterOperationType(NativeEventConst.GOOGLESCORE_REPLY, "s");
        var got = new List<string>();
        NativeModule.CallBackNotify = (id, args) => got.Add((string)args[0]!);
        try
        {
            var (plugins, calls) = PhoneSide(scorePage: result);
            // The argument is not forwarded: the recorded call carries AppPackage instead,
            // whatever the caller passes.
            new SDKForAndroid(plugins).GotoScorePage("ignored");
            Assert.Equal(["GoScorePage " + SDKForAndroid.AppPackage], calls);
            Assert.Equal(Enumerable.Repeat("""{"Method":"GoogleScoreReply"}""", replies), got);
        }
        finally
        {
            NativeModule.CallBackNotify = null;
            fixture.Engine.DestroyImmediate(fixture.Client.Node);
        }
    }

    [Fact]
    public void A_bridge_that_replaces_nothing_gives_the_defaults()
    {
        try
        {
            SDKUtils.sdk = new DefaultsOnly();
            Assert.Equal(-1, SDKUtils.InitSDK("{}"));
            Assert.True(SDKUtils.IsInstalled("com.example"));
            Assert.Equal("", SDKUtils.GetSystemLanguage());
            SDKUtils.ExitGame("{}");
        }
        finally
        {
            SDKUtils.sdk = null;
        }
    }

    /// <summary>
    /// With an empty body, each call made through SDKUtils runs the base class's own
    /// implementation, which is what the test above measures.
    /// </summary>
    sealed class DefaultsOnly : SDKBase;

    [Fact]
    public void A_call_the_phone_side_cannot_take_is_a_script_error_naming_class_and_method()
    {
        using var rig = new ScriptRig();
        var (plugins, _) = PhoneSide();
        // PhoneSide registers only the main activity and the score class, so IsInstalled asks for
        // a Share class that is not there and fails.
        SDKUtils.sdk = new SDKForAndroid(plugins);
        try
        {
            // pcall turns the raised error into a false flag and a message, and joining them gives
            // one string to check, such as "false ...no such class".
            rig.Lua.lua!.DoString("function Probe() local ok, e = pcall(SDKUtils.IsInstalled, 'com.example') return tostring(ok) .. ' ' .. tostring(e) end");
            var probe = (string)rig.Lua.CallFunction("Probe")![0]!;
            Assert.StartsWith("false ", probe);
            Assert.Contains("com.tablemate.platform.social.Share.IsInstalled: no such class", probe);
        }
        finally
        {
            SDKUtils.sdk = null;
        }
    }

    [Fact]
    public void A_script_callback_table_is_sent_as_json_with_its_members()
    {
        using var rig = new ScriptRig();
        // The second table has no Method member. It must not raise an error, and the filter below
        // keeps it out of the count whether or not it was queued.
        rig.Lua.lua!.DoString("NativeUtils.CallBackToLua({ Method = 'OnShareFinish', res = true, n = 2 }) NativeUtils.CallBackToLua({ res = true })");
        // No client host runs here, so the texts wait for a native module.
        var sent = Assert.Single(ClientServices.Current.Hooks.EarlyNativeMessages, m => m.Contains("OnShareFinish", StringComparison.Ordinal));
        // Members are checked one at a time because Lua gives no fixed order for the keys of a
        // table, so the whole JSON text could differ between runs.
        foreach (var member in new[] { "\"Method\":\"OnShareFinish\"", "\"res\":true", "\"n\":2" }) Assert.Contains(member, sent);
        // The queue belongs to the shared client services, so a message left here could be
        // delivered in a later test.
        ClientServices.Current.Hooks.EarlyNativeMessages.Clear();
    }

    [Fact]
    public void A_callback_that_comes_before_the_native_module_reaches_the_scripts_once_they_run()
    {
        using var rig = new ScriptRig();
        // TakeCalls empties the record as it returns it, so this drops whatever the start of the
        // rig produced and leaves later checks with only their own calls.
        rig.TakeCalls();
        // The message arrives before its type is registered. It is held, not dropped, and handed
        // over during the next frame; the second frame below proves it is delivered just once.
        SDKMgr.Instance.AndroidNotifyHandle("""{"Method":"OnFBInit"}""");
        rig.Native.RegisterOperationType("OnFBInit", "fb");
        Assert.Equal("", rig.TakeCalls());

        rig.Frame();

        Assert.Equal("Native.OnNotify(fb,[{\"Method\":\"OnFBInit\"}])", rig.TakeCalls());
        rig.Frame();
        Assert.Equal("", rig.TakeCalls());
    }

    [Fact]
    public void The_sdk_module_dispatches_by_Method_to_its_own_list()
    {
        var module = new SDKModule();
        module.RegisterOperationType(NativeEventConst.SDK_LOGIN, "login");
        var got = new List<string>();
        SDKModule.CallBackNotify = (id, args) => got.Add(id + " " + args[0]);
        try
        {
            // Only the first message has a Method that is registered. The one without Method and
            // the one that is not JSON must be dropped without an exception, so a single "login"
            // entry remains.
            module.NotifyHandle("""{"Method":"OnSdkLogin","uid":"7"}""");
            module.NotifyHandle("""{"uid":"7"}""");
            module.NotifyHandle("not json");
        }
        finally
        {
            SDKModule.CallBackNotify = null;
        }
        Assert.Equal(["""login {"Method":"OnSdkLogin","uid":"7"}"""], got);
    }
}

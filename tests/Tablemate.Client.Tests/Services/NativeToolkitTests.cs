/*
 * Runs a client with the NativeModule against a temporary data folder and checks what
 * NativeToolkit sends back to scripts. A test either posts a message to the toolkit's named node,
 * as the platform would, or calls a static toolkit method, then runs a few frames and compares the
 * callbacks list. That list is filled by NativeModule.CallBackNotify, a static hook set in the
 * constructor and cleared in Dispose. Since the hook and ClientServices.Current are shared by the
 * process, the class belongs to a test collection, whose tests xUnit does not run in parallel. The
 * last class checks on its own how ImageFiles.Crop picks an area.
 */
using System.Text.RegularExpressions;
using Tablemate.Client.Script.Api;
using Tablemate.Client.Tests.Core;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Services;

/// <summary>The toolkit in a running client: its replies come back to registered script ids as native callbacks.</summary>
[Collection(ClientStatics.Name)]
public sealed class NativeToolkitTests : IDisposable
{
    /// <summary>
    /// The constructor registers each of these under the script id "id", so that their replies have
    /// a receiver.
    /// </summary>
    static readonly string[] Events = [NativeEventConst.DIALOG_PRESS, NativeEventConst.IMAGE_PICKED, NativeEventConst.IMAGE_SAVE,
        NativeEventConst.SCREEN_SHOT, NativeEventConst.PICK_CONTACT, NativeEventConst.RATE_PRESS, "OnLocation"];

    readonly DirectoryInfo data = Directory.CreateTempSubdirectory("tablemate-toolkit-");
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the folders from before
    /// the temporary ones are put in place, and Dispose can give them back.
    /// </summary>
    readonly ClientFolders previousFolders = ClientServices.Current.Folders;
    readonly ClientFixture fixture = new(step: 1f / 30, modules: [() => new NativeModule()]);
    readonly List<string> callbacks = [];

    /// <summary>
    /// The temporary folders are set before the first frame runs, so the frames already work with
    /// them. The module is looked up after that frame, and the hook comes last.
    /// </summary>
    public NativeToolkitTests()
    {
        ClientServices.Current.Folders = new ClientFolders(new AppFolders(data.FullName, data.FullName, data.FullName));
        fixture.Host.Run(1);
        var native = fixture.Client.FindModule<NativeModule>(NativeModule.ModuleName)!;
        foreach (var e in Events) native.RegisterOperationType(e, "id");
        // Only the first argument is kept: a string as it is, another object by its type name. A
        // picture thus shows up as "Texture2D" and a null as "null".
        NativeModule.CallBackNotify = (_, args) => callbacks.Add(args[0] is string json ? json : args[0]?.GetType().Name ?? "null");
    }

    GameEngine Engine => fixture.Engine;

    [Fact]
    public void The_reply_nodes_exist_once_the_app_runs()
    {
        Assert.NotNull(Engine.Find(NativeToolkit.NodeName)?.GetComponent<NativeToolkit>());
        Assert.NotNull(Engine.Find(SDKMgr.NodeName)?.GetComponent<SDKMgr>());
    }

    /// <summary>
    /// The comparison is exact and minds the case: "Yes" gives true, while "yes" falls to false
    /// just like "No". SendMessage returning true shows that the node took the message.
    /// </summary>
    [Theory]
    [InlineData("Yes", """{"Method":"OnDialogPress","res":true}""")]
    [InlineData("yes", """{"Method":"OnDialogPress","res":false}""")]
    [InlineData("No", """{"Method":"OnDialogPress","res":false}""")]
    public void A_dialog_answer_posted_to_the_node_reaches_the_scripts(string answer, string callback)
    {
        Assert.True(Engine.SendMessage(NativeToolkit.NodeName, "OnDialogPress", answer));
        Assert.Equal([callback], callbacks);
    }

    [Fact]
    public void A_confirm_shown_in_the_window_answers_through_OnDialogPress()
    {
        NativeToolkit.ShowConfirm("Leave?", "The hand is lost", null, "Leave", "Stay");
        var (_, content, confirm, cancel) = Assert.Single(fixture.Journal.Dialogs);
        Assert.Equal("Leave?\nThe hand is lost", content);
        // Pressing the cancel button must answer in the same form as a "No" posted to the node.
        // Title and message reach the window as one text joined by a line break.
        cancel!();
        fixture.Host.Run(1);
        Assert.Equal(["""{"Method":"OnDialogPress","res":false}"""], callbacks);
    }

    /// <summary>
    /// The path ends in .png in each case that passes one, so the content and not the extension
    /// decides. "Cancelled" is sent in place of a path, and "missing" sends a path where no file
    /// was written. None of the three failures may reach the scripts, and for the last two a
    /// warning is required as well.
    /// </summary>
    [Theory]
    [InlineData("picture", "Texture2D")]
    [InlineData("Cancelled", null)]
    [InlineData("missing", null)]
    [InlineData("not a picture", null)]
    public void A_picked_file_becomes_a_picture_callback_only_when_it_is_one(string which, string? callback)
    {
        var path = Path.Combine(data.FullName, "pick.png");
        if (which == "picture") File.WriteAllBytes(path, new Texture2D(3, 2).EncodeToPNG());
        if (which == "not a picture") File.WriteAllText(path, "<html>");
        using var log = EngineLog.Capture();
        Engine.SendMessage(NativeToolkit.NodeName, "OnPickImage", which == "Cancelled" ? "Cancelled" : path);
        fixture.Host.Run(3);
        Assert.Equal(callback == null ? [] : [callback], callbacks);
        if (which is "missing" or "not a picture") Assert.True(log.Contains(LogSeverity.Warning, "is not a readable PNG or JPEG picture"));
    }

    /// <summary>
    /// The file type is matched with its case: "png" gives a .png file, but "PNG" is saved as .jpg.
    /// </summary>
    [Theory]
    [InlineData("png", ".png")]
    [InlineData("jpg", ".jpg")]
    [InlineData("PNG", ".jpg")]
    public void SaveImage_writes_the_picture_under_its_name_and_reports_it(string fileType, string extension)
    {
        var picture = new Texture2D(4, 2);
        picture.SetPixel(1, 1, Color.Red);
        NativeToolkit.SaveImage(picture, "chips", fileType);
        fixture.Host.Run(2);
        var path = Util.DataPath.TrimEnd('/') + "/chips" + extension;
        var saved = Texture2D.Decode(File.ReadAllBytes(path));
        Assert.Equal((4, 2), (saved.Width, saved.Height));
        // Only the PNG is compared by pixel, because JPEG is lossy and may return a slightly
        // different red.
        if (extension == ".png") Assert.Equal(Color.Red, saved.GetPixel(1, 1));
        // With two dollar signs only doubled braces insert a value, so the single braces stay part
        // of the JSON.
        Assert.Equal([$$"""{"Method":"OnImageSave","res":true,"path":"{{path}}"}"""], callbacks);
    }

    /// <summary>
    /// The first four rows offend by the file name, the last by the album. A parent step, a
    /// separator and an empty name are each refused.
    /// </summary>
    [Theory]
    [InlineData("../outside", "")]
    [InlineData("a/b", "")]
    [InlineData("..", "")]
    [InlineData("", "")]
    [InlineData("shot", "../../tmp")]
    public void A_picture_name_that_would_leave_its_folder_is_refused(string fileName, string album)
    {
        using var log = EngineLog.Capture();
        NativeToolkit.SaveScreenshot(fileName, album, "png", new Rect(0, 0, 0, 0));
        // SaveImage takes no album, so it is tried only in the rows where the name itself is the
        // reason for the refusal.
        if (album == "") NativeToolkit.SaveImage(new Texture2D(1, 1), fileName, "png");
        // Saving may finish some frames after the call, so the frames run first; otherwise the
        // checks for no callback and no file could pass too early.
        fixture.Host.Run(3);
        Assert.Empty(callbacks);
        Assert.Empty(Directory.GetFiles(data.FullName, "*.png", SearchOption.AllDirectories));
        Assert.True(log.Contains(LogSeverity.Warning, "is not a plain file name"));
    }

    /// <summary>
    /// An all-zero area stands for the whole screen, which is why the picture must have the full
    /// screen size. The name gets two groups of three two-digit numbers, as in
    /// table_01-02-03_04-05-06.png.
    /// </summary>
    [Fact]
    public void A_screenshot_goes_to_its_album_with_the_time_in_its_name()
    {
        NativeToolkit.SaveScreenshot("table", "Tablemate", "png", new Rect(0, 0, 0, 0));
        fixture.Host.Run(3);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(Util.DataPath, "Tablemate")));
        Assert.Matches(new Regex(@"^table_\d\d-\d\d-\d\d_\d\d-\d\d-\d\d\.png$"), Path.GetFileName(file));
        var graphics = Graphics.Of(Engine);
        var shot = Texture2D.Decode(File.ReadAllBytes(file));
        Assert.Equal((graphics.ScreenWidth, graphics.ScreenHeight), (shot.Width, shot.Height));
        Assert.Contains("\"Method\":\"OnScreenShot\"", Assert.Single(callbacks));
    }

    [Fact]
    public void The_screenshot_camera_sees_layer_8_only_and_saves_what_it_renders()
    {
        // Saving before the camera exists must do nothing; the single callback at the end would be
        // two if this call had reported as well.
        NativeToolkit.ScreenShotCameraSaveImage("early", "", "png", new Rect(0, 0, 0, 0));
        NativeToolkit.CreateScreenShotCamera();
        // A second creation keeps the first camera, as the Assert.Single below requires.
        NativeToolkit.CreateScreenShotCamera();
        var node = Assert.Single(Engine.FindAll<Camera>(), c => c.Node.Name == "ScreenShotCamera").Node;
        var camera = node.GetComponent<Camera>()!;
        // The mask is a bit set, so layer 8 alone is 1 << 8 = 256.
        Assert.Equal((8, 256, true, 1f, -5f, 5f, -1f), (node.Layer, camera.CullingMask, camera.Orthographic, camera.OrthographicSize,
            camera.NearClipPlane, camera.FarClipPlane, camera.Depth));
        Assert.Equal(256, node.GetComponent<UICamera>()!.EventReceiverMask);

        NativeToolkit.ScreenShotCameraSaveImage("cam", "", "jpg", new Rect(0, 0, 0, 0));
        fixture.Host.Run(2);
        var file = Assert.Single(Directory.GetFiles(Util.DataPath, "*.jpg"));
        Assert.StartsWith("cam_", Path.GetFileName(file));
        // The camera renders into a texture for the picture, and the target must be cleared again
        // afterwards.
        Assert.Null(camera.TargetTexture);
        Assert.Contains("\"Method\":\"OnScreenShot\"", Assert.Single(callbacks));
    }

    /// <summary>
    /// The reply has no "number" or "email", and its "phone" member is not taken over as the
    /// number. Members that are absent are sent as empty strings, so a script can read each one
    /// without a check.
    /// </summary>
    [Fact]
    public void A_contact_reply_gets_every_member_even_when_absent()
    {
        Engine.SendMessage(NativeToolkit.NodeName, "OnPickContactFinished", """{"name":"Ann","phone":"1"}""");
        Assert.Equal(["""{"Method":"OnPickContact","name":"Ann","number":"","email":""}"""], callbacks);
    }

    /// <summary>
    /// The type numbers are translated and not passed on: 1 becomes 11 and 2 becomes 3. A value
    /// outside the table, such as 3, leaves the account type unset.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 11)]
    [InlineData(2, 3)]
    [InlineData(3, null)]
    public void Account_types_map_to_the_analytics_types(int userType, int? accountType)
    {
        var analytics = new RecordingAnalytics();
        // The toolkit method is static and takes no analytics object, so the recorder is supplied
        // through the services of an additional client. It is destroyed in the finally block, so
        // it is gone even when the call throws.
        var poker = (PokerClient)new Node("Other", null, Engine).AddComponent(new PokerClient(new ClientServices { GameAnalytics = analytics }));
        try
        {
            NativeToolkit.talkingDataInit("u1", "Ann", userType);
        }
        finally
        {
            Engine.DestroyImmediate(poker.Node);
        }
        Assert.Equal($"u1 Ann {accountType?.ToString() ?? "unset"}", analytics.Account);
    }

    /// <summary>
    /// The "Method" member decides which event a callback belongs to. Without it there is no
    /// receiver, so the callback is dropped with a warning and nothing is thrown.
    /// </summary>
    [Fact]
    public void A_shell_callback_without_Method_only_warns()
    {
        using var log = EngineLog.Capture();
        NativeUtilsForAndroid.CallBackToLua([new("res", true)]);
        Assert.Empty(callbacks);
        Assert.True(log.Contains(LogSeverity.Warning, "当前回调参数中找不到NativeEventConst.EVENT_ID_KEY， 回调失败！"));
    }

    /// <summary>
    /// Without a location on the device, starting fails and both coordinates read zero. Once one is
    /// set, the same call succeeds and the getters return it.
    /// </summary>
    [Fact]
    public void Location_is_not_available_unless_the_settings_give_it()
    {
        Assert.False(NativeToolkit.StartLocation());
        Assert.Equal((0.0, 0.0), (NativeToolkit.GetLatitude(), NativeToolkit.GetLongitude()));
        Tablemate.Engine.Platform.Desktop.DesktopDevice.Of(Engine).Location = (22.3, 114.2);
        Assert.True(NativeToolkit.StartLocation());
        Assert.Equal((22.3, 114.2), (NativeToolkit.GetLatitude(), NativeToolkit.GetLongitude()));
        NativeToolkit.StopLocation();
    }

    /// <summary>
    /// Keeps the last account as text, with "unset" for a null type, so the test can compare one
    /// string. The other calls have empty bodies because the account test needs nothing from them.
    /// </summary>
    sealed class RecordingAnalytics : IGameAnalytics
    {
        public string Account = "";
        public void SetAccount(string userId, string userName, int? accountType) => Account = $"{userId} {userName} {accountType?.ToString() ?? "unset"}";
        public void SetPlayer(string userId, string userName, int gender) { }
        public void SetCrashReportUser(string userId, string channel, string version) { }
        public void Reward(double amount, string reason) { }
        public void BeginMission(string id) { }
        public void CompleteMission(string id) { }
        public void Purchase(string item, int itemNumber, double priceInVirtualCurrency) { }
        public void Use(string item, int itemNumber) { }
        public void Event(string actionId, string parameters) { }
        public void ChargeRequest(string orderId, string name, double money, string currencyType, double gold, string payType) { }
        public void ChargeSuccess(string orderId) { }
        public void PushTag(string tag, string value) { }
    }

    /// <summary>
    /// The hook goes first, so nothing raised while the client is torn down is recorded. The
    /// client's node is destroyed while the temporary folders still apply; then the old folders
    /// return, and the directory is deleted last, when the client no longer uses it.
    /// </summary>
    public void Dispose()
    {
        NativeModule.CallBackNotify = null;
        Engine.DestroyImmediate(fixture.Client.Node);
        ClientServices.Current.Folders = previousFolders;
        data.Delete(recursive: true);
    }
}

public class ImageFilesTests
{
    /// <summary>
    /// A zero width and height mean the whole screen, so the first row gives 4×4. A size that is
    /// too large is cut at the edge: from x = 3 only 4 - 3 = 1 column is left, and all 4 rows
    /// remain. That part lacks column 0, so it holds no marked pixel.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 4, 4, 1)]
    [InlineData(0, 0, 2, 2, 2, 2, 1)]
    [InlineData(2, 2, 2, 2, 2, 2, 0)]
    [InlineData(3, 0, 9, 9, 1, 4, 0)]
    public void A_screen_area_counts_from_the_bottom_left(float x, float y, float w, float h, int width, int height, int marked)
    {
        // A 4×4 screen whose bottom-left pixel is marked.
        var screen = new Texture2D(4, 4);
        // Texture rows count from the top, so the bottom-left pixel of a height of 4 is (0, 3).
        // The area (0, 0, 2, 2) counts from the bottom and therefore covers texture rows 2 and 3,
        // which include it.
        screen.SetPixel(0, 3, Color.Red);
        var part = ImageFiles.Crop(screen, x, y, w, h);
        Assert.Equal((width, height), (part.Width, part.Height));
        var count = 0;
        for (var py = 0; py < part.Height; py++)
            for (var px = 0; px < part.Width; px++)
                if (part.GetPixel(px, py) == Color.Red) count++;
        Assert.Equal(marked, count);
    }
}

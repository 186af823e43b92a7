/*
 * Draws app views in a 640 by 360 offscreen window and checks them against stored pictures or, for
 * the language demo, against the label text. Draw does the shared work: it starts a shell, selects
 * Chinese, opens the host, runs the test's build action and then a fixed number of frames, and
 * returns the last picture. Compare hands that picture to the golden check. ShellWindow is the
 * xUnit collection that keeps these tests from running in parallel with others.
 */
using Tablemate.App;
using Tablemate.Client.Tests.Resources;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Host.Raylib.Tests.Resources;

/// <summary>One window at a time, and the shell's process-wide state is set per test.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellWindow
{
    public const string Name = "shell window";
}

/// <summary>The loading view and a dialog in Chinese, drawn by the window host and compared with golden images.</summary>
[Collection(ShellWindow.Name)]
public sealed class ShellGoldenTests
{
    const int Width = 640, Height = 360;

    static Texture2D Draw(Action<ShellFixture> build, int frames = 20)
    {
        using var shell = new ShellFixture(debug: true);
        // The language is set before build runs, so the texts that build looks up come out in
        // Chinese.
        PersistentDataMgr.SetString("SelectLanguage", "zh");
        using var host = new RaylibHost(shell.Engine, new RaylibHostOptions { Width = Width, Height = Height, Offscreen = true, FixedStep = 1f / 60, MaxFrames = frames });
        build(shell);
        // MaxFrames equals frames, so Run is expected to return that count; a smaller one would
        // mean the loop ended early.
        Assert.Equal(frames, host.Run());
        Assert.True(host.Font.HasRealFont, "the CJK font did not load");
        return host.CapturePicture();
    }

    static void Compare(string name, Texture2D picture) => GoldenImage.Check(name, picture);

    [DisplayFact]
    public void Loading_view_with_a_download_report_matches_its_golden_image() =>
        Compare("loading-zh.png", Draw(_ =>
        {
            AppData.ChannelData!.Version = "1.2.0";
            PanelManager.getInstance().CreatePanel(PokerConst.LoadingViewPath, "Loading", false);
            ClientServices.Current.Progress.Update(Localizable.GetGameStateStr(GameStateType.AppUpdate), 0.4f, true, "1.00MB/2.50MB", "512KB/s");
        }));

    [DisplayFact]
    public void Chinese_dialog_matches_its_golden_image() =>
        Compare("dialog-zh.png", Draw(_ =>
            TipsManager.Push("update", Localizable.GetHotUpgradeTips("12.50"), () => { }, () => { }, Localizable.Update, Localizable.ExitGame)));

    [DisplayFact]
    public void The_in_window_picture_picker_matches_its_golden_image()
    {
        var pictures = Directory.CreateTempSubdirectory("tablemate-picker-");
        try
        {
            string[] files = [Path.Combine(pictures.FullName, "red.png"), Path.Combine(pictures.FullName, "stripes.png")];
            var red = new Texture2D(16, 8);
            var stripes = new Texture2D(8, 8);
            for (var y = 0; y < 8; y++)
                for (var x = 0; x < 16; x++)
                {
                    red.SetPixel(x, y, Color.Red);
                    if (x < 8) stripes.SetPixel(x, y, y % 2 == 0 ? Color.White : Color.Blue);
                }
            File.WriteAllBytes(files[0], red.EncodeToPNG());
            File.WriteAllBytes(files[1], stripes.EncodeToPNG());
            // The files are written before Draw starts and deleted after the comparison, so they
            // exist for as long as the picker is on screen.
            Compare("picker.png", Draw(_ => InWindowPicker.Show("Choose a picture", files, _ => { })));
        }
        finally
        {
            pictures.Delete(recursive: true);
        }
    }

    [DisplayFact]
    public void The_demo_panel_reopens_in_the_language_chosen_on_it()
    {
        string? title = null;
        Draw(shell =>
        {
            var panel = LanguageDemo.Open()!;
            Assert.Equal("语言", panel.Find("Title")!.GetComponent<UILabel>()!.Text);
            panel.Find("English")!.SendMessage("OnClick");
            // The panel is looked up again in panelDic because the click reopens it; the panel
            // variable still refers to the one opened in Chinese.
            title = PanelManager.getInstance().panelDic[LanguageDemo.PanelPath].panelGo.Find("Title")!.GetComponent<UILabel>()!.Text;
        }, frames: 3);
        Assert.Equal("Language", title);
    }
}

using Tablemate.Client.Tests.Core;
using Tablemate.Client.Tests.Resources;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Localization;

[Collection(GlobalSwitches.Name)]
public sealed class LanguageSelectionTests : IDisposable
{
    readonly ShellFixture shell;

    public LanguageSelectionTests() => shell = new ShellFixture(debug: true, languageFiles: false);

    public void Dispose() => shell.Dispose();

    static void SupportFile(string? json)
    {
        Directory.CreateDirectory(Util.LanguageDirectory);
        if (json != null) File.WriteAllText(Util.LanguageDirectory + "SupportLanguage.txt", json);
    }

    [Theory]
    // stored choice, support file, app name, device language, expected
    [InlineData(null, """{"common":"en,ph"}""", "Card Club", "fil", "ph")]
    [InlineData(null, """{"common":"en,ph"}""", "Card Club", "de", "en")]
    [InlineData(null, """{"common":"en,id"}""", "Card Club", "in", "id")]
    [InlineData(null, """{"common":"en","cardclub":"en,zh"}""", "Card Club", "zh", "zh")]
    [InlineData(null, """{"common":"en,zh","cardclub":"en"}""", "Card Club", "zh", "en")]
    [InlineData(null, """{"common":"en, zh"}""", "Card Club", "zh", "en")]
    [InlineData(null, """{"common":null}""", "Card Club", "zh", "en")]
    [InlineData(null, "not json", "Card Club", "zh", "en")]
    [InlineData(null, """{"other":"zh"}""", "Card Club", "zh", "en")]
    [InlineData("zh", null, "Card Club", "en", "zh")]
    [InlineData("xx", """{"common":"en"}""", "Card Club", "en", "xx")]
    public void The_player_language_is_decided_once_and_stored(string? stored, string? supportFile, string appName, string device, string expected)
    {
        SupportFile(supportFile);
        AppData.ChannelData!.AppName = appName;
        ClientServices.Current.Languages.SystemLanguage = () => device;
        if (stored != null) PersistentDataMgr.SetString("SelectLanguage", stored);
        Assert.Equal(expected, MultiLanguageUtil.GetPlayerLanguageShort());
        Assert.Equal(expected, PersistentDataMgr.GetString("SelectLanguage"));
        ClientServices.Current.Languages.SystemLanguage = () => "fil";
        Assert.Equal(expected, MultiLanguageUtil.GetPlayerLanguageShort());
    }

    [Fact]
    public void Before_the_language_folder_is_released_english_is_used_and_the_choice_waits_for_the_offer()
    {
        using var log = EngineLog.Capture();
        ClientServices.Current.Languages.SystemLanguage = () => "zh";
        Assert.Equal("en", MultiLanguageUtil.GetPlayerLanguageShort());
        Assert.False(PersistentDataMgr.HasKey("SelectLanguage"));
        Assert.Empty(log.Entries);

        SupportFile("""{"common":"en,zh"}""");
        Assert.Equal("zh", MultiLanguageUtil.GetPlayerLanguageShort());
        Assert.Equal("zh", PersistentDataMgr.GetString("SelectLanguage"));
    }

    [Fact]
    public void An_unreadable_support_list_is_a_warning_and_an_empty_list()
    {
        using var log = EngineLog.Capture();
        Assert.Empty(MultiLanguageUtil.GetSupportLanguage());
        Assert.True(log.Contains(LogSeverity.Warning, "SupportLanguage.txt"));
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", null, null, "zh")]
    [InlineData(null, "fil_PH.UTF-8", "en_US.UTF-8", "fil")]
    [InlineData(null, null, "de_DE@euro", "de")]
    [InlineData("", "", "pt-BR", "pt")]
    [InlineData("C", null, "zh_CN", "")]
    [InlineData("POSIX", null, null, "")]
    [InlineData(null, null, null, "")]
    public void The_desktop_language_comes_from_the_locale(string? all, string? messages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DesktopLocale.Language(k => env.GetValueOrDefault(k)));
    }

    [Theory]
    [InlineData("fil", "ph")]
    [InlineData("in", "id")]
    [InlineData("zh", "zh")]
    [InlineData("", "")]
    public void Device_codes_are_mapped_to_the_app_codes(string device, string expected)
    {
        ClientServices.Current.Languages.SystemLanguage = () => device;
        Assert.Equal(expected, MultiLanguageUtil.FindLanguageShort());
    }
}

[Collection(GlobalSwitches.Name)]
public sealed class LabelLanguageTests : IDisposable
{
    readonly ShellFixture shell = new(debug: true);

    public void Dispose() => shell.Dispose();

    void Labels(string code, string text)
    {
        var file = Path.Combine(shell.PackageDir, "Resources", "Language", $"PrefabLabelIn_{code}.txt");
        File.WriteAllText(file, text);
    }

    /// <summary>The built-in template UI/Login/LoginPanel with the labels Bg/Title and Other.</summary>
    void LoginPanelTemplate()
    {
        var dir = Path.Combine(shell.PackageDir, "Resources", "UI", "Login");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "LoginPanel.node.json"), ShellFixture.Template("LoginPanel", "Bg/Title", "Other"));
    }

    [Fact]
    public void An_instance_named_otherwise_than_its_template_still_gets_its_labels()
    {
        Labels("EN", "-------- Prefab:UI/Login/LoginPanel.prefab\r\nLoginPanel/Bg/Title = \"Welcome\\\\nback\"\r\n");
        LoginPanelTemplate();
        var instance = ResourceManager.LoadAndInstance("UI/Login/LoginPanel", "LoginPanel(Clone)", IMO.UIRoot)!;
        instance.Find("Bg/Title")!.SetActive(false);
        Assert.Equal("Welcome\nback", instance.Find("Bg/Title")!.GetComponent<UILabel>()!.Text);
        Assert.Equal("template text", instance.Find("Other")!.GetComponent<UILabel>()!.Text);

        var renamed = ResourceManager.getInstance().Load("UI/Login/LoginPanel")!.Instantiate(IMO.UIRoot, shell.Engine);
        renamed.Name = "LoginPanel(Clone)";
        renamed.Find("Bg")!.SetActive(false);
        MultiLanguageUtil.ChangeGameObjectLanuage("UI/Login/LoginPanel", renamed, "en");
        Assert.Equal("Welcome\nback", renamed.Find("Bg/Title")!.GetComponent<UILabel>()!.Text);
    }

    [Fact]
    public void An_instance_without_a_name_still_gets_its_labels()
    {
        Labels("EN", "-------- Prefab:UI/Login/LoginPanel.prefab\r\nLoginPanel/Bg/Title = \"Welcome\"\r\n");
        LoginPanelTemplate();
        var nameless = ResourceManager.getInstance().Load("UI/Login/LoginPanel")!.Instantiate(IMO.UIRoot, shell.Engine);
        nameless.Name = "";
        MultiLanguageUtil.ChangeGameObjectLanuage("UI/Login/LoginPanel", nameless, "en");
        Assert.Equal("Welcome", nameless.Find("Bg/Title")!.GetComponent<UILabel>()!.Text);
    }

    [Fact]
    public void A_malformed_label_file_is_an_error_to_the_reader_and_the_template_keeps_its_texts()
    {
        Labels("EN", "-------- Prefab:UI/Reservation/Prefab/Loading\nLoading/Title = \"a\"\nLoading/Title = \"b\"\n");
        Assert.Throws<FormatException>(() => MultiLanguageUtil.ReadLanguageLabelInfo("en", true));
        Assert.False(ClientServices.Current.Languages.labelLanguageDataMap.ContainsKey("en"));
        using var log = EngineLog.Capture();
        var loading = ResourceManager.LoadAndInstance(PokerConst.LoadingViewPath)!;
        Assert.Equal("Tablemate", loading.Find("Title")!.GetComponent<UILabel>()!.Text);
        Assert.True(log.Contains(LogSeverity.Error, "PrefabLabelIn_EN"));
    }

    [Fact]
    public void An_unknown_language_logs_the_missing_file_and_keeps_template_texts()
    {
        using var log = EngineLog.Capture();
        var loading = ResourceManager.LoadAndInstance(PokerConst.LoadingViewPath)!;
        MultiLanguageUtil.ChangeGameObjectLanuage(PokerConst.LoadingViewPath, loading, "xx");
        Assert.Equal("Tablemate", loading.Find("Title")!.GetComponent<UILabel>()!.Text);
        Assert.True(log.Contains(LogSeverity.Error, "找不到语言资源，加载失败！"));
        Assert.Empty(MultiLanguageUtil.ReadLanguageLabelInfo("xx", true).allLabelData);
    }

    [Fact]
    public void The_shipped_chinese_labels_reach_the_loading_panel()
    {
        PersistentDataMgr.SetString("SelectLanguage", "zh");
        var loading = ResourceManager.LoadAndInstance(PokerConst.LoadingViewPath)!;
        Assert.Equal("牌桌伙伴", loading.Find("Title")!.GetComponent<UILabel>()!.Text);
        Assert.Equal("与好友一起打牌掷骰", loading.Find("Subtitle")!.GetComponent<UILabel>()!.Text);
    }
}

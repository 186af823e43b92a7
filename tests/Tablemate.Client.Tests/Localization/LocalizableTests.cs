using System.Reflection;
using Tablemate.Client.Tests.Core;
using Tablemate.Client.Tests.Resources;

namespace Tablemate.Client.Tests.Localization;

[Collection(GlobalSwitches.Name)]
public sealed class LocalizableTests
{
    static readonly string[] LookedUp =
    [
        "GoDownLoad", "ExitGame", "Update", "Retry", "AppOutDate", "NewVersionApp", "Skip", "InitError", "NetWorkError",
        "UpgradeError", "ZipError", "DownLoadTips", "UseFlow", "Tips", "PCConnectAdministrator",
    ];

    static string Property(string name) => (string)typeof(Localizable).GetProperty(name, BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;

    [Fact]
    public void Before_the_language_files_exist_looked_up_texts_are_empty_and_fixed_texts_are_there()
    {
        using var shell = new ShellFixture(debug: false, languageFiles: false);
        Assert.All(LookedUp, key => Assert.Equal("", Property(key)));
        Assert.Equal("", Localizable.GetGameStateStr(GameStateType.AppStartup));
        Assert.Equal(("Confirm", "Cancel", "Version file not found", "Failed initialization! Code:", "Device space insufficient!", "File Error!"),
            (Localizable.Confirm, Localizable.Cancel, Localizable.VFileNotFound, Localizable.InitFaild, Localizable.SpaceNoEnough, Localizable.DecompressFileError));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_shipped_files_give_every_text_in_each_language(string language)
    {
        using var shell = new ShellFixture(debug: false);
        PersistentDataMgr.SetString("SelectLanguage", language);
        Assert.All(LookedUp, key => Assert.NotEqual("", Property(key)));
        foreach (var state in new[] { GameStateType.AppStartup, GameStateType.AppUpdate, GameStateType.AppRun })
            Assert.NotEqual("", Localizable.GetGameStateStr(state));
        Assert.Equal("", Localizable.GetGameStateStr((GameStateType)3));
        Assert.Contains("12.50", Localizable.GetHotUpgradeTips("12.50"));
        Assert.DoesNotContain("{0}", Localizable.GetHotUpgradeTips("12.50"));
        Assert.Equal(language == "zh" ? "重试" : "Retry", Localizable.Retry);
    }

    [Theory]
    [InlineData("UpgradeTips = \"Get {0} MB? {1} {\"", "Get 3.5 MB? {1} {")]
    [InlineData("UpgradeTips = \"No size here\"", "No size here")]
    public void Upgrade_tips_put_the_size_where_the_text_has_its_place(string line, string expected)
    {
        using var shell = new ShellFixture(debug: false, languageFiles: false);
        Directory.CreateDirectory(Util.LanguageDirectory);
        File.WriteAllText(Util.LanguageDirectory + "CSLocalizable_EN.txt", line);
        Assert.Equal(expected, Localizable.GetHotUpgradeTips("3.5"));
    }

    [Fact]
    public void A_cached_text_is_read_again_only_when_asked()
    {
        using var shell = new ShellFixture(debug: false, languageFiles: false);
        Directory.CreateDirectory(Util.LanguageDirectory);
        var file = Util.LanguageDirectory + "CSLocalizable_EN.txt";
        File.WriteAllText(file, "Retry = \"one\"");
        Assert.Equal("one", MultiLanguageUtil.GetCSLocalizableText("en", "Retry", true));
        File.WriteAllText(file, "Retry = \"two\"");
        Assert.Equal("one", MultiLanguageUtil.GetCSLocalizableText("en", "Retry", true));
        Assert.Equal("two", MultiLanguageUtil.GetCSLocalizableText("en", "Retry", false));
        File.WriteAllText(file, "Retry = \"three\"\nbroken");
        Assert.Throws<FormatException>(() => MultiLanguageUtil.GetCSLocalizableText("en", "Retry", false));
        Assert.False(ClientServices.Current.Languages.csLocalizableMap.ContainsKey("en"));
        Assert.Equal("", Localizable.Retry);
    }

    [Fact]
    public void In_debug_builds_a_missing_text_file_is_an_error_to_the_caller()
    {
        using var shell = new ShellFixture(debug: true, languageFiles: false);
        Assert.Throws<FileNotFoundException>(() => MultiLanguageUtil.GetCSLocalizableText("en", "Retry", true));
    }

    [Theory]
    [InlineData("PrefabLabelIn_EN.txt")]
    [InlineData("PrefabLabelIn_ZH.txt")]
    public void The_shipped_label_files_name_real_labels_of_their_templates(string file)
    {
        using var shell = new ShellFixture(debug: true);
        var sections = LanguageTextFiles.ParseLabels(File.ReadAllText(Path.Combine(ShellFixture.ContentDir, "assets", "Language", file)), file);
        Assert.NotEmpty(sections);
        foreach (var (template, labels) in sections)
        {
            var instance = ResourceManager.LoadAndInstance(template)!;
            Assert.All(labels.Keys, path => Assert.NotNull(instance.Find(path[(path.IndexOf('/') + 1)..])?.GetComponent<Tablemate.Engine.Ui.UILabel>()));
        }
    }
}

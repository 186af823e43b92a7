using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Ui;

namespace Tablemate.App;

/// <summary>
/// The language panel of the demo content: "English" and "中文" store the player's language and reopen the panel,
/// which then comes up with that language's labels; the third button shows a dialog with built-in texts.
/// </summary>
public static class LanguageDemo
{
    public const string PanelPath = "UI/Demo/LanguagePanel";

    /// <summary>Whether the package carries the demo content as built-in resources.</summary>
    public static bool Available(GameEngine engine) => BuiltinResources.Of(engine).Exists(PanelPath, typeof(NodeTemplate));

    /// <summary>Copies the shipped language files into place the way a development build does, then opens the panel.</summary>
    public static Node? Open()
    {
        PrepareLanguageFiles();
        return Show();
    }

    static void PrepareLanguageFiles()
    {
        var folders = ClientServices.Current.Folders;
        var shipped = folders.AppContentPath(true) + "CSLanguage/";
        if (Directory.Exists(folders.LanguageDirectory) || !Directory.Exists(shipped)) return;
        Directory.CreateDirectory(folders.LanguageDirectory);
        foreach (var file in Directory.GetFiles(shipped)) File.Copy(file, folders.LanguageDirectory + Path.GetFileName(file));
    }

    static Node? Show()
    {
        var panel = ClientServices.Current.Panels.CreatePanel(PanelPath, "LanguagePanel", false);
        if (panel == null) return null;
        OnClick(panel, "English", () => Switch("en"));
        OnClick(panel, "Chinese", () => Switch("zh"));
        OnClick(panel, "Dialog", () => TipsManager.Push("demo", Localizable.GetHotUpgradeTips("12.50"), () => { }, () => { }, Localizable.Update, Localizable.Skip));
        return panel;
    }

    static void OnClick(Node panel, string button, Action action) => panel.Find(button)?.GetComponent<UIButton>()?.onClick.Add(action);

    /// <summary>Stores the choice and reopens the panel, so its labels come from the new language's label file.</summary>
    public static void Switch(string language)
    {
        ClientServices.Current.Store.SetString(Languages.SELECT_LANGUAGE_KEY, language);
        ClientServices.Current.Panels.OnDestroy(PanelPath);
        Show();
    }
}

using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>
/// Renders the common characters of the built-in text "NormalChina" into fonts ahead of use, so a text showing a
/// character for the first time does not rebuild the font mid-screen. Fonts go by name; "UI" is the window's UI
/// font (the one face the desktop host has). Each font is treated once per process.
/// </summary>
public sealed class DynamicFontFix : Behaviour
{
    public const string UiFont = "UI";
    public const string CharactersResource = "NormalChina";

    public static readonly HashSet<string> mAlreadyFixMap = new(StringComparer.Ordinal);

    public List<string> baseFonts { get; set; } = [UiFont];

    protected override void Awake()
    {
        foreach (var font in baseFonts)
        {
            lock (mAlreadyFixMap)
                if (!mAlreadyFixMap.Add(font)) continue;
            if (font != UiFont)
            {
                Logger.Warning($"DynamicFontFix: there is no font '{font}' here; only \"{UiFont}\"");
                continue;
            }
            var characters = ClientServices.Of(Engine).Resources.LoadTextAsset(CharactersResource);
            if (characters.Length == 0) continue;
            UiSettings.Of(Engine).Fonts.Prepare(characters);
        }
    }
}

namespace Tablemate.Engine.Ui;

/// <summary>How wide characters are, for measuring and wrapping text. The window host measures with its real font.</summary>
public interface IFontMetrics
{
    /// <summary>Called before a text is measured, so a host can load glyphs it has not seen yet.</summary>
    void Prepare(string text);
    /// <summary>Horizontal advance of a code point at a font size, in UI units.</summary>
    float Advance(int codepoint, float fontSize);
    /// <summary>Height of one line at a font size (without extra spacing).</summary>
    float LineHeight(float fontSize);
    /// <summary>Bumped when measurements change (a font was reloaded), so cached layouts are redone.</summary>
    int Version { get; }
}

/// <summary>Fixed proportions for headless runs: wide (CJK) characters one em, spaces 0.3 em, everything else 0.55 em.</summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public void Prepare(string text) { }

    public float Advance(int codepoint, float fontSize) =>
        codepoint == ' ' ? fontSize * 0.3f : TextLayout.IsWide(codepoint) ? fontSize : fontSize * 0.55f;

    public float LineHeight(float fontSize) => fontSize;

    public int Version => 0;
}

/// <summary>UI settings of one engine.</summary>
public sealed class UiSettings
{
    public IFontMetrics Fonts { get; set; } = FallbackFontMetrics.Instance;

    public static UiSettings Of(GameEngine engine) => EngineServices.Get(engine, () => new UiSettings());
}

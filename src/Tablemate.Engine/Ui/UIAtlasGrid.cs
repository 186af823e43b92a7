namespace Tablemate.Engine.Ui;

/// <summary>
/// An atlas a template can describe: a texture cut into <see cref="Columns"/> × <see cref="Rows"/> equal cells,
/// named in reading order by <see cref="Names"/> (cells without a name are left out).
/// </summary>
public sealed class UIAtlasGrid : Component
{
    UIAtlas? atlas;

    public Texture2D? Texture { get; set; }
    public int Columns { get; set; } = 1;
    public int Rows { get; set; } = 1;
    public string[] Names { get; set; } = [];

    /// <summary>The atlas, made on first use; null without a texture.</summary>
    public UIAtlas? Atlas => atlas ??= Build();

    UIAtlas? Build()
    {
        if (Texture is not { } t) return null;
        var (cols, rows) = (Math.Max(1, Columns), Math.Max(1, Rows));
        var (w, h) = (t.Width / cols, t.Height / rows);
        var made = new UIAtlas(t) { Name = Node.Name };
        for (var i = 0; i < Names.Length && i < cols * rows; i++)
            if (!string.IsNullOrEmpty(Names[i])) made.Add(new UISpriteData(Names[i], i % cols * w, i / cols * h, w, h));
        return made;
    }
}

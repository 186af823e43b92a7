using System.Numerics;

namespace Tablemate.Engine.Ui;

/// <summary>A named part of an atlas texture, in pixels, with the borders that stay unscaled when sliced.</summary>
public sealed record UISpriteData(string Name, int X, int Y, int Width, int Height,
    int BorderLeft = 0, int BorderTop = 0, int BorderRight = 0, int BorderBottom = 0)
{
    public bool HasBorder => BorderLeft + BorderTop + BorderRight + BorderBottom > 0;
}

/// <summary>Many sprites packed into one texture.</summary>
public sealed class UIAtlas(Texture2D texture)
{
    readonly Dictionary<string, UISpriteData> sprites = new();

    public Texture2D Texture { get; } = texture;
    public string Name { get; set; } = "";
    public IReadOnlyCollection<UISpriteData> Sprites => sprites.Values;

    public UIAtlas Add(UISpriteData sprite)
    {
        if (sprite.X < 0 || sprite.Y < 0 || sprite.X + sprite.Width > Texture.Width || sprite.Y + sprite.Height > Texture.Height)
            throw new ArgumentException($"sprite '{sprite.Name}' lies outside the {Texture.Width}x{Texture.Height} atlas");
        sprites[sprite.Name] = sprite;
        return this;
    }

    public UISpriteData? GetSprite(string name) => sprites.GetValueOrDefault(name);
}

public enum UISpriteType { Simple, Sliced, Filled }
public enum FillDirection { Horizontal, Vertical }

/// <summary>
/// An image widget: a sprite of an atlas, a whole texture, or (with neither) a plain rectangle of its colour.
/// Sliced sprites keep their borders unscaled; filled sprites show <see cref="FillAmount"/> of themselves.
/// </summary>
public sealed class UISprite : UIWidget
{
    public UIAtlas? Atlas { get; set; }
    public string? SpriteName { get; set; }
    /// <summary>Drawn whole when no atlas sprite is set.</summary>
    public Texture2D? Texture { get; set; }
    public UISpriteType Type { get; set; } = UISpriteType.Simple;
    public FillDirection FillDirection { get; set; } = FillDirection.Horizontal;
    public float FillAmount { get; set; } = 1;
    /// <summary>Fill from the right (or bottom) instead.</summary>
    public bool InvertFill { get; set; }

    public UISpriteData? SpriteData => SpriteName != null ? Atlas?.GetSprite(SpriteName) : null;

    Texture2D? SourceTexture => SpriteData != null ? Atlas!.Texture : Texture;

    /// <summary>Sizes the widget to the sprite's or texture's pixels.</summary>
    public void MakePixelPerfect()
    {
        if (SpriteData is { } s) Size = new Vector2(s.Width, s.Height);
        else if (Texture is { } t) Size = new Vector2(t.Width, t.Height);
    }

    public override void Fill(UiDrawList list)
    {
        var texture = SourceTexture;
        var (uvMin, uvMax) = UvOf(texture);
        var rect = LocalRect;
        var m = WorldMatrix;
        var color = FinalColor;
        var cmd = list.Begin(this, texture);
        switch (Type)
        {
            case UISpriteType.Sliced when SpriteData is { HasBorder: true } s:
                AddSliced(cmd, s, texture!, rect, m, color);
                break;
            case UISpriteType.Filled:
                var f = Math.Clamp(FillAmount, 0, 1);
                if (f <= 0) break;
                if (FillDirection == FillDirection.Horizontal)
                {
                    var w = rect.Width * f;
                    var x = InvertFill ? rect.XMax - w : rect.X;
                    var u0 = uvMin.X + (uvMax.X - uvMin.X) * ((x - rect.X) / rect.Width);
                    var u1 = uvMin.X + (uvMax.X - uvMin.X) * ((x + w - rect.X) / rect.Width);
                    cmd.Quads.Add(UiDrawList.Quad(m, rect with { X = x, Width = w }, new(u0, uvMin.Y), new(u1, uvMax.Y), color));
                }
                else
                {
                    var h = rect.Height * f;
                    var y = InvertFill ? rect.Y : rect.YMax - h;
                    var v0 = uvMin.Y + (uvMax.Y - uvMin.Y) * ((y - rect.Y) / rect.Height);
                    var v1 = uvMin.Y + (uvMax.Y - uvMin.Y) * ((y + h - rect.Y) / rect.Height);
                    cmd.Quads.Add(UiDrawList.Quad(m, rect with { Y = y, Height = h }, new(uvMin.X, v0), new(uvMax.X, v1), color));
                }
                break;
            default:
                cmd.Quads.Add(UiDrawList.Quad(m, rect, uvMin, uvMax, color));
                break;
        }
    }

    (Vector2, Vector2) UvOf(Texture2D? texture)
    {
        if (SpriteData is { } s && texture != null)
            return (new Vector2((float)s.X / texture.Width, (float)s.Y / texture.Height),
                new Vector2((float)(s.X + s.Width) / texture.Width, (float)(s.Y + s.Height) / texture.Height));
        return (Vector2.Zero, Vector2.One);
    }

    static void AddSliced(UiDrawCommand cmd, UISpriteData s, Texture2D t, Rect r, Matrix3x2 m, Color color)
    {
        // Borders shrink together when the widget is smaller than both borders.
        var sx = Math.Min(1, r.Width / Math.Max(1, s.BorderLeft + s.BorderRight));
        var sy = Math.Min(1, r.Height / Math.Max(1, s.BorderTop + s.BorderBottom));
        float[] xs = [r.X, r.X + s.BorderLeft * sx, r.XMax - s.BorderRight * sx, r.XMax];
        float[] ys = [r.Y, r.Y + s.BorderTop * sy, r.YMax - s.BorderBottom * sy, r.YMax];
        float[] us = [s.X, s.X + s.BorderLeft, s.X + s.Width - s.BorderRight, s.X + s.Width];
        float[] vs = [s.Y, s.Y + s.BorderTop, s.Y + s.Height - s.BorderBottom, s.Y + s.Height];
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            if (xs[i + 1] - xs[i] <= 0 || ys[j + 1] - ys[j] <= 0) continue;
            cmd.Quads.Add(UiDrawList.Quad(m, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]),
                new Vector2(us[i] / t.Width, vs[j] / t.Height), new Vector2(us[i + 1] / t.Width, vs[j + 1] / t.Height), color));
        }
    }
}

/// <summary>A widget that shows a texture, or the part of it given by <see cref="UvRect"/> (normalized, Y from the top).</summary>
public sealed class UITexture : UIWidget
{
    public Texture2D? MainTexture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
    /// <summary>The material its shader parameters live in; made on first use. With a shader, the host draws the widget through it.</summary>
    public Material Material { get => material ??= new Material { Name = Node.Name }; set => material = value; }
    /// <summary>The material when one was made or given, for hosts that must not make one.</summary>
    public Material? ExistingMaterial => material;
    Material? material;

    public override void Fill(UiDrawList list)
    {
        if (MainTexture == null) return;
        var cmd = list.Begin(this, MainTexture);
        cmd.Quads.Add(UiDrawList.Quad(WorldMatrix, LocalRect, new(UvRect.X, UvRect.Y), new(UvRect.XMax, UvRect.YMax), FinalColor));
    }
}

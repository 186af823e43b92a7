namespace Tablemate.Engine.Ui;

/// <summary>
/// The colour states a screen is put in, applied to every widget on a root and below (inactive ones included).
/// Greyed widgets carry the grey marker colour (0, 0, 1), which the host draws as the greyscale of their texture;
/// labels, which have no texture to grey, take the luminance of their own colour instead.
/// </summary>
public static class ScreenTint
{
    /// <summary>How much darker a darkened screen is.</summary>
    public const float DarkFactor = 0.6f;

    public static readonly Color GreyMarker = new(0, 0, 1);

    public static float Luminance(Color c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    public static void Grey(Node root)
    {
        foreach (var w in Widgets(root))
        {
            if (w is UILabel label)
            {
                label.EffectStyle = LabelEffect.None;
                label.ApplyGradient = false;
                var g = Luminance(label.Color);
                label.Color = new Color(g, g, g, label.Color.A);
            }
            else w.Color = GreyMarker with { A = w.Color.A };
        }
    }

    /// <summary>Undoes <see cref="Grey"/> for every widget but the labels, whose own colour the greying replaced.</summary>
    public static void NormalFromGrey(Node root)
    {
        foreach (var w in Widgets(root))
            if (w is not UILabel) w.Color = Color.White with { A = w.Color.A };
    }

    public static void Dark(Node root)
    {
        foreach (var w in Widgets(root))
        {
            if (w is UILabel label)
            {
                label.EffectColor = label.EffectColor with { A = 0 };
                label.ApplyGradient = false;
            }
            var c = w.Color;
            w.Color = new Color(c.R * DarkFactor, c.G * DarkFactor, c.B * DarkFactor, c.A);
        }
    }

    /// <summary>Undoes <see cref="Dark"/>: every channel that was at most 1 comes back.</summary>
    public static void Normal(Node root)
    {
        foreach (var w in Widgets(root))
        {
            if (w is UILabel label)
            {
                label.EffectColor = label.EffectColor with { A = 1 };
                label.ApplyGradient = true;
            }
            var c = w.Color;
            w.Color = new Color(Undark(c.R), Undark(c.G), Undark(c.B), c.A);
        }
    }

    static float Undark(float channel) => Math.Min(channel / DarkFactor, 1);

    static IEnumerable<UIWidget> Widgets(Node root) => root.GetComponentsInChildren<UIWidget>(includeInactive: true);
}

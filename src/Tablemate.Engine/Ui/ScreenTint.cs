using System.Runtime.CompilerServices;

namespace Tablemate.Engine.Ui;

/// <summary>
/// The colour states a screen is put in, applied to every widget on a root and below (inactive ones included).
/// Greyed widgets carry the grey marker colour (0, 0, 1), which the host draws as the greyscale of their texture;
/// labels and plain sprites, which have no texture to grey, take the luminance of their own colour instead.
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
            }
            if (w is UILabel or UISprite { SpriteData: null, Texture: null })
            {
                var g = Luminance(w.Color);
                w.Color = new Color(g, g, g, w.Color.A);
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

    public static void Dark(Node root) => Retint(root, label =>
    {
        label.EffectColor = label.EffectColor with { A = 0 };
        if (label.ApplyGradient) GradientsTurnedOff.AddOrUpdate(label, label);
        label.ApplyGradient = false;
    }, c => c * DarkFactor);

    /// <summary>
    /// Undoes <see cref="Dark"/>: every channel that was at most 1 comes back, and labels get their effect and
    /// the gradient darkening took from them (a label that never had a gradient does not gain one).
    /// </summary>
    public static void Normal(Node root) => Retint(root, label =>
    {
        label.EffectColor = label.EffectColor with { A = 1 };
        if (GradientsTurnedOff.Remove(label)) label.ApplyGradient = true;
    }, c => Math.Min(c / DarkFactor, 1));

    // Labels whose gradient darkening switched off; held weakly, so a destroyed screen leaves nothing behind.
    static readonly ConditionalWeakTable<UILabel, UILabel> GradientsTurnedOff = new();

    /// <summary>Every widget's colour channels through <paramref name="channel"/>; labels are first set up by <paramref name="label"/>.</summary>
    static void Retint(Node root, Action<UILabel> label, Func<float, float> channel)
    {
        foreach (var w in Widgets(root))
        {
            if (w is UILabel l) label(l);
            var c = w.Color;
            w.Color = new Color(channel(c.R), channel(c.G), channel(c.B), c.A);
        }
    }

    static IEnumerable<UIWidget> Widgets(Node root) => root.GetComponentsInChildren<UIWidget>(includeInactive: true);
}

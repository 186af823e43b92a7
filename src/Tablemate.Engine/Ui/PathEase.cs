namespace Tablemate.Engine.Ui;

/// <summary>
/// The ease types of path movement, by the numbers scripts pass: seven curve families in, out and in-out, then
/// linear, spring, and the bounce, back and elastic families.
/// </summary>
public enum PathEase
{
    InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InQuart, OutQuart, InOutQuart, InQuint, OutQuint, InOutQuint,
    InSine, OutSine, InOutSine, InExpo, OutExpo, InOutExpo, InCirc, OutCirc, InOutCirc,
    Linear, Spring, Bounce, InBounce, OutBounce, InOutBounce, InBack, OutBack, InOutBack, Elastic, InElastic, OutElastic, InOutElastic,
}

/// <summary>The curves of <see cref="PathEase"/>, from 0..1 to 0 at the start and 1 at the end.</summary>
public static class PathEasing
{
    static readonly Func<float, float>[] Families =
    [
        t => t * t, t => t * t * t, t => t * t * t * t, t => t * t * t * t * t,
        t => 1 - MathF.Cos(t * MathF.PI / 2),
        t => t <= 0 ? 0 : MathF.Pow(2, 10 * (t - 1)),
        t => 1 - MathF.Sqrt(1 - t * t),
    ];

    const float BackOvershoot = 1.70158f, ElasticPeriod = 0.3f;

    static float Back(float t) => t * t * ((BackOvershoot + 1) * t - BackOvershoot);

    static float Elastic(float t) =>
        t is <= 0 or >= 1 ? t : -MathF.Pow(2, 10 * (t - 1)) * MathF.Sin((t - 1 - ElasticPeriod / 4) * 2 * MathF.PI / ElasticPeriod);

    static float Bounce(float t) => 1 - Easing.Apply(TweenMethod.BounceOut, 1 - t);

    static float Spring(float t) =>
        (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1 - t, 2.2f) + t) * (1 + 1.2f * (1 - t));

    public static float Apply(PathEase ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        var index = (int)ease;
        if (index is >= 0 and < 21) return Shape(Families[index / 3], index % 3, t);
        return ease switch
        {
            PathEase.Spring => Spring(t),
            PathEase.InBounce => Bounce(t),
            PathEase.Bounce or PathEase.OutBounce => Shape(Bounce, 1, t),
            PathEase.InOutBounce => Shape(Bounce, 2, t),
            PathEase.InBack => Back(t),
            PathEase.OutBack => Shape(Back, 1, t),
            PathEase.InOutBack => Shape(Back, 2, t),
            PathEase.InElastic => Elastic(t),
            PathEase.Elastic or PathEase.OutElastic => Shape(Elastic, 1, t),
            PathEase.InOutElastic => Shape(Elastic, 2, t),
            _ => t,
        };
    }

    /// <summary>An ease-in curve as itself (0), mirrored into an ease-out (1), or both halves joined (2).</summary>
    static float Shape(Func<float, float> easeIn, int kind, float t) => kind switch
    {
        0 => easeIn(t),
        1 => 1 - easeIn(1 - t),
        _ => t < 0.5f ? easeIn(2 * t) / 2 : 1 - easeIn(2 - 2 * t) / 2,
    };
}

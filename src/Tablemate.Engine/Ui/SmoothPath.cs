using System.Numerics;

namespace Tablemate.Engine.Ui;

/// <summary>
/// A smooth curve through every point in order (Catmull-Rom, ends held straight), walked by length: equal steps
/// of the parameter cover equal distances, so a move along it keeps one speed over long and short spans alike.
/// </summary>
public sealed class SmoothPath
{
    const int SamplesPerSpan = 24;

    readonly Vector3[] points;
    readonly float[] lengths; // lengths[i]: distance along the curve at sample i

    public SmoothPath(IReadOnlyList<Vector3> through)
    {
        if (through.Count < 2) throw new ArgumentException($"a path needs at least two points, it has {through.Count}", nameof(through));
        points = [.. through];
        var samples = (points.Length - 1) * SamplesPerSpan;
        lengths = new float[samples + 1];
        var last = points[0];
        for (var i = 1; i <= samples; i++)
        {
            var p = AtSample(i);
            lengths[i] = lengths[i - 1] + Vector3.Distance(last, p);
            last = p;
        }
    }

    public float Length => lengths[^1];

    /// <summary>The point <paramref name="t"/> of the way along the curve by length (0 = first point, 1 = last).</summary>
    public Vector3 At(float t)
    {
        if (Length <= 0) return points[0];
        var target = Math.Clamp(t, 0, 1) * Length;
        var hi = Array.BinarySearch(lengths, target);
        if (hi >= 0) return AtSample(hi);
        hi = ~hi;
        if (hi >= lengths.Length) return points[^1];
        var lo = hi - 1;
        var span = lengths[hi] - lengths[lo];
        var f = span > 0 ? (target - lengths[lo]) / span : 0;
        return Spline((lo + f) / SamplesPerSpan);
    }

    Vector3 AtSample(int i) => Spline((float)i / SamplesPerSpan);

    /// <summary>The curve at parameter <paramref name="u"/>: span floor(u), fraction u − floor(u).</summary>
    Vector3 Spline(float u)
    {
        var span = Math.Min((int)u, points.Length - 2);
        var f = u - span;
        var p1 = points[span];
        var p2 = points[span + 1];
        // Beyond the ends the curve continues in a straight line, so it starts and stops along its first and last spans.
        var p0 = span > 0 ? points[span - 1] : 2 * p1 - p2;
        var p3 = span + 2 < points.Length ? points[span + 2] : 2 * p2 - p1;
        var f2 = f * f;
        var f3 = f2 * f;
        return 0.5f * (2 * p1 + (p2 - p0) * f + (2 * p0 - 5 * p1 + 4 * p2 - p3) * f2 + (3 * p1 - p0 - 3 * p2 + p3) * f3);
    }
}

/// <summary>
/// Moves its node along a <see cref="SmoothPath"/> in <see cref="Duration"/> seconds after <see cref="Delay"/>,
/// eased by <see cref="Ease"/>, in world or local space. Starting it again while it runs takes it over; the earlier
/// move never completes and <see cref="OnFinished"/> is called once, when the later one ends.
/// </summary>
public sealed class TweenPath : Behaviour
{
    SmoothPath? path;
    float elapsed;

    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public PathEase Ease { get; private set; }
    public bool IsLocal { get; private set; }

    /// <summary>Called in order when a move ends.</summary>
    public List<Action> OnFinished { get; } = [];

    /// <summary>The node's path mover (added when missing), started along <paramref name="points"/>; fewer than two points are refused.</summary>
    public static TweenPath Begin(Node node, IReadOnlyList<Vector3> points, float duration, float delay, PathEase ease, bool isLocal)
    {
        var path = new SmoothPath(points);
        var mover = node.GetComponent<TweenPath>() ?? node.AddComponent<TweenPath>();
        mover.path = path;
        mover.Duration = Math.Max(0, duration);
        mover.Delay = Math.Max(0, delay);
        mover.Ease = Enum.IsDefined(ease) ? ease : PathEase.Linear;
        mover.IsLocal = isLocal;
        mover.elapsed = 0;
        mover.Enabled = true;
        return mover;
    }

    protected internal override void Update()
    {
        if (path == null) return;
        elapsed += Engine.Time.UnscaledDeltaTime;
        if (elapsed < Delay) return;
        var t = Duration > 0 ? Math.Min(1, (elapsed - Delay) / Duration) : 1;
        var at = path.At(PathEasing.Apply(Ease, t));
        if (IsLocal) Transform.LocalPosition = at;
        else Transform.Position = at;
        if (t < 1) return;
        path = null;
        Enabled = false;
        foreach (var callback in OnFinished.ToArray()) callback();
    }
}

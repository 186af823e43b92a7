/*
 * Tests movement along a smooth path: the curve itself, the tween that carries a node along it,
 * and the easing functions. SmoothPath turns a progress from 0 to 1 into a point at even speed,
 * and TweenPath moves the node over time. Calling Begin again on the same node reuses its tween.
 * The fixture's frames last 1/60 s.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

public class PathTweenTests
{
    /// <summary>
    /// The spans are 100 and 300 long, so the corner lies at 100 / 400, about a quarter of the way.
    /// </summary>
    static readonly Vector3[] Corner = [new(0, 0, 0), new(100, 0, 0), new(100, 300, 0)];

    [Fact]
    public void The_curve_runs_through_every_point_at_one_speed()
    {
        var path = new SmoothPath(Corner);
        Assert.Equal(Corner[0], path.At(0));
        Assert.Equal(Corner[2], path.At(1));
        // The middle point is passed a quarter of the way: its first span is a quarter of the length.
        var nearest = Enumerable.Range(0, 1001).Select(i => i / 1000f).MinBy(t => Vector3.Distance(path.At(t), Corner[1]));
        Assert.True(Vector3.Distance(path.At(nearest), Corner[1]) < 0.5f);
        Assert.InRange(nearest, 0.22f, 0.28f);
        // Equal steps of t cover equal distances.
        var steps = Enumerable.Range(0, 20).Select(i => Vector3.Distance(path.At(i / 20f), path.At((i + 1) / 20f))).ToArray();
        // An average step is a twentieth of the length. Steps are measured as straight lines,
        // which cut the bend a little short, hence the margin.
        Assert.True(steps.Max() - steps.Min() < 0.02f * path.Length, string.Join(", ", steps));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_path_of_fewer_than_two_points_is_refused(int count)
    {
        var ui = new UiFixture();
        var node = new Node("N", ui.Root);
        var e = Assert.Throws<ArgumentException>(() => TweenPath.Begin(node, Corner.Take(count).ToArray(), 1, 0, PathEase.Linear, true));
        Assert.Contains("at least two points", e.Message);
        // The points are checked before the component is added, so a refused call leaves the node
        // as it was.
        Assert.Null(node.GetComponent<TweenPath>());
    }

    [Fact]
    public void A_move_waits_its_delay_ends_on_the_last_point_and_a_restart_takes_it_over()
    {
        var ui = new UiFixture();
        var node = new Node("N", ui.Root);
        node.Transform.LocalPosition = new Vector3(5, 5, 0);
        var done = new List<Vector3>();
        var mover = TweenPath.Begin(node, Corner, 1, 0.5f, PathEase.InOutQuad, isLocal: true);
        mover.OnFinished.Add(() => done.Add(node.Transform.LocalPosition));
        // 20 frames are a third of a second, still inside the delay of 0.5 s.
        ui.Frame(20);
        Assert.Equal(new Vector3(5, 5, 0), node.Transform.LocalPosition);
        ui.Frame(30);
        Assert.Empty(done);
        // 50 frames in, the first move is a third of a second under way. The new one lasts 0.5 s
        // without a delay and ends within the next 40 frames, and the callback added before still
        // fires, once.
        Assert.Same(mover, TweenPath.Begin(node, [new(0, 0, 0), new(0, 50, 0)], 0.5f, 0, PathEase.Linear, isLocal: true));
        ui.Frame(40);
        Assert.Equal([new Vector3(0, 50, 0)], done);
        Assert.False(mover.Enabled);
    }

    /// <summary>
    /// InOutCubic is 4t³ in the first half, so 0.25 gives 0.0625; the second half mirrors it, so
    /// 0.75 gives 1 - 0.0625.
    /// </summary>
    [Theory]
    [InlineData(PathEase.Linear, 0.25f, 0.25f)]
    [InlineData(PathEase.InQuad, 0.5f, 0.25f)]
    [InlineData(PathEase.OutQuad, 0.5f, 0.75f)]
    [InlineData(PathEase.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(PathEase.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(PathEase.OutBounce, 1f, 1f)]
    [InlineData(PathEase.InElastic, 0f, 0f)]
    [InlineData(PathEase.InElastic, 1f, 1f)]
    public void Ease_types_shape_the_progress(PathEase ease, float t, float expected) =>
        Assert.Equal(expected, PathEasing.Apply(ease, t), 3);
}

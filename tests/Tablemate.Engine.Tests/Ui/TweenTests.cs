/*
 * Tests tweens of position, scale, alpha, colour and rotation by running a set number of frames
 * and reading the value they drive. Begin starts a tween on a node and reuses one of the same type
 * already there, while a tween added by hand gets its fields set first. Most checks allow a small
 * tolerance, since the time is a sum of float frame steps. The second class covers the Begin
 * overloads that take a start value and a delay.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

public class TweenTests
{
    // Frames of 1/60 s: 30 frames are half a second.
    [Theory]
    [InlineData(TweenMethod.Linear, 30, 50)]
    [InlineData(TweenMethod.EaseIn, 30, 29.289)]
    [InlineData(TweenMethod.EaseOut, 30, 70.711)]
    [InlineData(TweenMethod.EaseInOut, 15, 14.645)]
    [InlineData(TweenMethod.Linear, 60, 100)]
    [InlineData(TweenMethod.Linear, 90, 100)]
    public void Position_tween_follows_its_easing(TweenMethod method, int frames, float expectedX)
    {
        var ui = new UiFixture();
        var node = new Node("N", ui.Root);
        var tween = TweenPosition.Begin(node, 1, new Vector3(100, 0, 0));
        tween.Method = method;
        ui.Frame(frames);
        // Half-way, EaseIn gives 1 - cos 45°, or 0.29289, and EaseOut gives sin 45°, or 0.70711.
        // EaseInOut at a quarter gives half of EaseIn's value, 0.14645. The 90-frame case shows
        // that the value stays at its end.
        Assert.Equal(expectedX, node.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void A_finished_tween_disables_itself_and_calls_back_once()
    {
        var ui = new UiFixture();
        var node = new Node("N", ui.Root);
        var done = new List<Vector3>();
        var tween = TweenScale.Begin(node, 0.5f, new Vector3(2, 2, 1));
        tween.OnFinished.Add(() => done.Add(node.Transform.LocalScale));
        // A full second is twice the duration, so a callback repeated on later frames would show
        // up in the list.
        ui.Frame(60);
        Assert.Equal([new Vector3(2, 2, 1)], done);
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void Delay_holds_the_start_value()
    {
        var ui = new UiFixture();
        var w = ui.Widget<UISprite>("W", ui.Root, 0, 0, 10, 10);
        var tween = w.Node.AddComponent<TweenAlpha>();
        tween.From = 1;
        tween.To = 0;
        tween.Duration = 0.5f;
        tween.Delay = 0.5f;
        // The reset comes after the fields are set, so that the tween starts from the From,
        // Duration and Delay given here.
        tween.ResetToBeginning();
        tween.PlayForward();
        // 20 frames are a third of a second, short of the delay.
        ui.Frame(20);
        Assert.Equal(1, w.Alpha, 3);
        ui.Frame(25); // 0.75 s: a quarter second into the half-second fade
        Assert.Equal(0.5f, w.Alpha, 1);
    }

    [Fact]
    public void Ping_pong_goes_back_and_never_finishes()
    {
        var ui = new UiFixture();
        var w = ui.Widget<UISprite>("W", ui.Root, 0, 0, 10, 10);
        var tween = w.Node.AddComponent<TweenColor>();
        tween.From = Color.Black;
        tween.To = Color.White;
        tween.Style = TweenStyle.PingPong;
        var finished = false;
        tween.OnFinished.Add(() => finished = true);
        ui.Frame(90); // 1.5 s: on the way back, half-way
        Assert.Equal(0.5f, w.Color.R, 1);
        Assert.False(tween.IsForward);
        Assert.False(finished);
    }

    [Fact]
    public void Rotation_tween_turns_around_z_and_restarting_reuses_the_tween()
    {
        var ui = new UiFixture();
        var node = new Node("N", ui.Root);
        var first = TweenRotation.Begin(node, 1, Euler.ToQuaternion(new Vector3(0, 0, 90)));
        ui.Frame(60);
        Assert.Equal(90, node.Transform.LocalEulerAngles.Z, 1);
        // No start value is given, so the turn back begins at the current 90 degrees and is at 45
        // after half a second.
        var second = TweenRotation.Begin(node, 1, Quaternion.Identity);
        Assert.Same(first, second);
        ui.Frame(30);
        Assert.Equal(45, node.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Time_scale_is_ignored_unless_asked()
    {
        var ui = new UiFixture();
        // With the scale at 0, game time stands still, and only a tween that runs on real time can
        // move.
        ui.Engine.Time.TimeScale = 0;
        var a = new Node("A", ui.Root);
        var b = new Node("B", ui.Root);
        TweenPosition.Begin(a, 1, new Vector3(100, 0, 0));
        TweenPosition.Begin(b, 1, new Vector3(100, 0, 0)).IgnoreTimeScale = false;
        ui.Frame(30);
        Assert.Equal(50, a.Transform.LocalPosition.X, 1);
        Assert.Equal(0, b.Transform.LocalPosition.X, 1);
    }
}

public class TweenStartTests
{
    [Fact]
    public void Starting_from_a_value_sets_it_at_once_and_holds_it_through_the_delay()
    {
        var ui = new UiFixture();
        var node = new Node("N", ui.Root);
        TweenPosition.Begin<TweenPosition>(node, new Vector3(10, 0, 0), new Vector3(70, 0, 0), 1, 0.5f);
        // No frame has run yet, so the start value must have been set by Begin itself.
        Assert.Equal(10, node.Transform.LocalPosition.X);
        ui.Frame(30);
        Assert.Equal(10, node.Transform.LocalPosition.X, 3);
        // The first 30 frames used up the delay. These are half of the one-second move, and
        // half-way from 10 to 70 is 40.
        ui.Frame(30);
        Assert.Equal(40, node.Transform.LocalPosition.X, 1);
    }

    [Fact]
    public void A_second_start_takes_over_and_the_completion_comes_once_at_its_end()
    {
        var ui = new UiFixture();
        var node = new Node("N", ui.Root);
        var done = new List<float>();
        var first = TweenScale.Begin<TweenScale>(node, Vector3.One, new Vector3(2, 2, 1), 1, 0);
        first.OnFinished.Add(() => done.Add(node.Transform.LocalScale.X));
        ui.Frame(30);
        var second = TweenScale.Begin<TweenScale>(node, new Vector3(3, 3, 1), Vector3.Zero, 1, 0);
        Assert.Same(first, second);
        // 75 frames have passed since the first start, but only 45 of the second run's 60.
        ui.Frame(45); // past the first run's end
        Assert.Empty(done);
        ui.Frame(30);
        // The callback added to the first run is kept and sees the second run's end value, a scale
        // of 0.
        Assert.Equal([0f], done);
    }

    [Fact]
    public void A_zero_length_tween_with_a_delay_jumps_when_the_delay_ends()
    {
        var ui = new UiFixture();
        var w = ui.Widget<UISprite>("W", ui.Root, 0, 0, 10, 10);
        var finished = 0;
        // The arguments after the node are from, to, duration and delay. The delay of 0.25 s is 15
        // frames, so the checks after 10 and 20 frames fall on either side of it, and with no
        // duration there is no value in between.
        TweenAlpha.Begin<TweenAlpha>(w.Node, 1, 0, 0, 0.25f).OnFinished.Add(() => finished++);
        ui.Frame(10);
        Assert.Equal((1f, 0), (w.Alpha, finished));
        ui.Frame(10);
        Assert.Equal((0f, 1), (w.Alpha, finished));
    }
}

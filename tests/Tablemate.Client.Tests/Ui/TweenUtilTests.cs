/*
 * Runs TweenUtil calls as Lua text and checks where the node ends up and when onFinished is
 * reported. Each row of Operations feeds one theory: Scene builds the nodes, the Lua function
 * Start starts the tween, frames are stepped past its end and Read fetches the property to
 * compare. A separate test stops a tween halfway. The tests attach the event argument after
 * starting the tween and use the rig's recorded calls to see the end event.
 */
using System.Numerics;
using Tablemate.Client.Tests.Script;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Ui;

/// <summary>
/// Every tween operation called from a script on node <c>a</c> (under a parent at x = 100, so world and local
/// differ), beside node <c>b</c> at local (30, 60) with scale (2, 3, 1). Durations are 0.5 s and delays 0.25 s.
/// </summary>
public sealed class TweenUtilTests
{
    /// <summary>
    /// Picks the property of node a to compare. The parent at x = 100 separates Local from World:
    /// an end at world x 300 reads as 200 in Local.
    /// </summary>
    public enum Reading { Local, World, Scale, Euler, Alpha }

    /// <summary>
    /// The columns are the Lua expression, the property to read, the expected x, y and z, and the
    /// seconds until the end, which is duration plus delay: 0.5 + 0.25 = 0.75. Several rows read
    /// the space the call does not take, so a mix-up of the two shows: PositionLocalToWD moves to
    /// local x 7 and World reads 100 + 7 = 107. Scale calls that take just x and y end with z at 0.
    /// </summary>
    public static readonly TheoryData<string, Reading, float, float, float, float> Operations = new()
    {
        { "TweenUtil.BeginTweenPosition(a, {x=1,y=2,z=0}, {x=5,y=6,z=0}, false, 0.5, 0)", Reading.Local, 5, 6, 0, 0.5f },
        { "TweenUtil.BeginTweenPosition(a, {x=1,y=2,z=0}, {x=5,y=6,z=0}, true, 0.5, 0.25)", Reading.World, 5, 6, 0, 0.75f },
        { "TweenUtil.PositionWorld(a, 0, 0, 300, 40, 0.5)", Reading.World, 300, 40, 0, 0.5f },
        { "TweenUtil.PositionWorldWD(a, 0, 0, 300, 40, 0.5, 0.25)", Reading.Local, 200, 40, 0, 0.75f },
        { "TweenUtil.PositionLocal(a, 0, 0, 100, 50, 0.5)", Reading.Local, 100, 50, 0, 0.5f },
        { "TweenUtil.PositionLocalWD(a, 0, 0, 100, 50, 0.5, 0.25)", Reading.World, 200, 50, 0, 0.75f },
        { "TweenUtil.PositionWorldTo(a, 50, 50, 0.5)", Reading.Local, -50, 50, 0, 0.5f },
        { "TweenUtil.PositionWorldToWD(a, 50, 50, 0.5, 0.25)", Reading.World, 50, 50, 0, 0.75f },
        { "TweenUtil.PositionLocalTo(a, 7, 8, 0.5)", Reading.Local, 7, 8, 0, 0.5f },
        { "TweenUtil.PositionLocalToWD(a, 7, 8, 0.5, 0.25)", Reading.World, 107, 8, 0, 0.75f },
        { "TweenUtil.PositionWorldToObject(a, b, 0.5, 0)", Reading.World, 130, 60, 0, 0.5f },
        { "TweenUtil.PositionLocalToObject(a, b, 0.5, 0.25)", Reading.Local, 30, 60, 0, 0.75f },
        { "TweenUtil.BeginTweenScale(a, {x=1,y=1,z=1}, {x=2,y=2,z=2}, 0.5, 0)", Reading.Scale, 2, 2, 2, 0.5f },
        { "TweenUtil.ScaleToOne(a, 0.5)", Reading.Scale, 1, 1, 1, 0.5f },
        { "TweenUtil.ScaleToOneWD(a, 0.5, 0.25)", Reading.Scale, 1, 1, 1, 0.75f },
        { "TweenUtil.ScaleToZero(a, 0.5)", Reading.Scale, 0, 0, 0, 0.5f },
        { "TweenUtil.ScaleToZeroWD(a, 0.5, 0.25)", Reading.Scale, 0, 0, 0, 0.75f },
        { "TweenUtil.Scale(a, 1, 1, 2, 4, 0.5)", Reading.Scale, 2, 4, 0, 0.5f },
        { "TweenUtil.ScaleWD(a, 1, 1, 2, 4, 0.5, 0.25)", Reading.Scale, 2, 4, 0, 0.75f },
        { "TweenUtil.ScaleTo(a, 3, 2, 0.5)", Reading.Scale, 3, 2, 0, 0.5f },
        { "TweenUtil.ScaleToWD(a, 3, 2, 0.5, 0.25)", Reading.Scale, 3, 2, 0, 0.75f },
        { "TweenUtil.ScaleToObject(a, b, 0.5, 0.25)", Reading.Scale, 2, 3, 1, 0.75f },
        { "TweenUtil.BeginTweenAlpha(a, 1, 0.25, 0.5, 0.25)", Reading.Alpha, 0.25f, 0, 0, 0.75f },
        { "TweenUtil.BeginTweenRotation(a, {x=0,y=0,z=0,w=1}, {x=0,y=0,z=0.70710678,w=0.70710678}, 0.5, 0)", Reading.Euler, 0, 0, 90, 0.5f },
        { "TweenUtil.Rotation(a, 0, 0, 0, 0, 30, 0, 0.5)", Reading.Euler, 0, 30, 0, 0.5f },
        { "TweenUtil.RotationWD(a, 0, 0, 0, 20, 0, 0, 0.5, 0.25)", Reading.Euler, 20, 0, 0, 0.75f },
        { "TweenUtil.RotatioTo(a, 0, 0, 120, 0.5)", Reading.Euler, 0, 0, 120, 0.5f },
        { "TweenUtil.RotationXWD(a, 10, 60, 0.5, 0.25)", Reading.Euler, 60, 0, 0, 0.75f },
        { "TweenUtil.RotationXToWD(a, 30, 0.5, 0)", Reading.Euler, 30, 0, 0, 0.5f },
        { "TweenUtil.RotationYWD(a, 0, 45, 0.5, 0.25)", Reading.Euler, 0, 45, 0, 0.75f },
        { "TweenUtil.RotationYToWD(a, 90, 0.5, 0)", Reading.Euler, 0, 90, 0, 0.5f },
        { "TweenUtil.RotationZWD(a, 0, 45, 0.5, 0.25)", Reading.Euler, 0, 0, 45, 0.75f },
        { "TweenUtil.RotationZToWD(a, 200, 0.5, 0)", Reading.Euler, 0, 0, 200, 0.5f },
    };

    /// <summary>
    /// The caller must dispose the returned rig. Node b is not returned; the theory finds it by
    /// name below a's parent.
    /// </summary>
    static (ScriptRig Rig, Node A) Scene()
    {
        var rig = new ScriptRig();
        var parent = new Node("P", rig.UiRoot);
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        var a = new Node("A", parent);
        // Read's alpha branch needs a widget on this node, as it does not check for a missing one.
        a.AddComponent<UISprite>();
        var b = new Node("B", parent);
        b.Transform.LocalPosition = new Vector3(30, 60, 0);
        b.Transform.LocalScale = new Vector3(2, 3, 1);
        // Compiles the expression as a chunk whose arguments become the locals a and b, so a row
        // can name the nodes directly, and hands back the expression's value.
        rig.Lua.lua!.DoString("function Start(a, b, call) return load('local a, b = ...; return ' .. call)(a, b) end");
        return (rig, a);
    }

    /// <summary>
    /// Alpha is a single number, so the default arm puts it in x and leaves y and z at 0, as the
    /// Alpha row expects.
    /// </summary>
    static Vector3 Read(Node node, Reading what) => what switch
    {
        Reading.Local => node.Transform.LocalPosition,
        Reading.World => node.Transform.Position,
        Reading.Scale => node.Transform.LocalScale,
        Reading.Euler => node.Transform.LocalEulerAngles,
        _ => new Vector3(node.GetComponent<UISprite>()!.Alpha, 0, 0),
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_script_tween_reaches_its_end_state_and_reports_its_end_once(string call, Reading what, float x, float y, float z, float seconds)
    {
        var (rig, a) = Scene();
        using var _ = rig;
        var tween = rig.Lua.CallFunction("Start", a, a.Parent!.Find("B"), call)?[0];
        Assert.IsAssignableFrom<UITweener>(tween);
        var id = Tablemate.Client.Script.Api.UITools.AddEvtArg(a, "done", "onFinished");
        // Drops the calls recorded so far, so the checks below see just what the frames produce.
        rig.TakeCalls();
        // Counted at 60 frames a second, 0.5 s is 30 frames and 0.75 s is 45. No event may have
        // come after 27 or 42 frames, and it must be there after 33 or 48, a margin of three on
        // both sides.
        var frames = (int)MathF.Round(seconds * 60);
        for (var i = 0; i < frames - 3; i++) rig.Frame();
        Assert.DoesNotContain("UI.OnEvent", rig.TakeCalls());
        for (var i = 0; i < 6; i++) rig.Frame();
        // Compares the whole recorded text, so a second end event would fail here too.
        Assert.Equal($"UI.OnEvent({id},Node(UIRoot/P/A))", rig.TakeCalls());
        var at = Read(a, what);
        Assert.True(Vector3.Distance(at, new Vector3(x, y, z)) < 0.05f, $"{call}: {what} is {at}, expected ({x}, {y}, {z})");
    }

    [Fact]
    public void CleanAllTween_stops_a_tween_where_it_is_and_it_never_reports_an_end()
    {
        var (rig, a) = Scene();
        using var _ = rig;
        rig.Lua.CallFunction("Start", a, null, "TweenUtil.PositionLocal(a, 0, 0, 60, 0, 0.5)");
        Tablemate.Client.Script.Api.UITools.AddEvtArg(a, "done", "onFinished");
        // 15 of the tween's 30 frames bring x near the middle of 0 to 60; the range checked below
        // leaves room around 30.
        for (var i = 0; i < 15; i++) rig.Frame();
        rig.Lua.CallFunction("Start", a, null, "TweenUtil.CleanAllTween(a)");
        var stoppedAt = a.Transform.LocalPosition.X;
        // Together with the first 15, these frames go well past the 30 the tween needed, so a
        // tween still alive would have moved the node and reported its end.
        for (var i = 0; i < 40; i++) rig.Frame();
        Assert.InRange(stoppedAt, 20, 40);
        Assert.Equal(stoppedAt, a.Transform.LocalPosition.X);
        Assert.DoesNotContain("UI.OnEvent", rig.TakeCalls());
    }
}

/*
 * Checks the UI tools that scripts use to find, name, parent, place, tint and order nodes, and the
 * path moves of iTweenUtil. xUnit creates a new instance for each test, so each starts from a
 * fresh rig and the tree built in the constructor, and Dispose releases the rig. Some tests
 * evaluate Lua text through the Lua helper and so cover argument and result conversion as well;
 * others call Api.UITools directly. Results are read back from the nodes and components, and bad
 * input is recognised by its captured log line.
 */
using System.Numerics;
using Tablemate.Client.Tests.Script;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Ui;
using Api = Tablemate.Client.Script.Api;

namespace Tablemate.Client.Tests.Ui;

/// <summary>The UI tools on a screen "Screen/Box/Label" with an inactive "Screen/Hidden" below the rig's UI root.</summary>
public sealed class UiToolsTests : IDisposable
{
    readonly ScriptRig rig = new();
    /// <summary>
    /// The inactive node hidden is there to show that operations on a whole subtree reach inactive
    /// nodes too.
    /// </summary>
    readonly Node screen, box, hidden;
    readonly UILabel label;

    public UiToolsTests()
    {
        screen = new Node("Screen", rig.UiRoot);
        // Separates world from local coordinates: box at local (0, 0, 0) is at world (100, 50, 0).
        screen.Transform.LocalPosition = new Vector3(100, 50, 0);
        box = new Node("Box", screen);
        box.AddComponent<UISprite>().Depth = 2;
        label = new Node("Label", box).AddComponent<UILabel>();
        hidden = new Node("Hidden", screen);
        hidden.AddComponent<UISprite>();
        hidden.AddComponent<UIPanel>().Depth = -5;
        hidden.SetActive(false);
        screen.AddComponent<UIPanel>().Depth = 1;
        rig.Lua.lua!.DoString("function Call(a, b, call) return load('local a, b = ...; return ' .. call)(a, b) end");
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Evaluates one Lua expression with a and b bound to the given objects and returns its first
    /// result, or null when the call gives back no array.
    /// </summary>
    object? Lua(string call, object? a = null, object? b = null) => rig.Lua.CallFunction("Call", a, b, call)?[0];

    /// <summary>Bad input from a script: the Part's outcome and a log line, and the script goes on.</summary>
    [Theory]
    [InlineData("UITools.GetGameObject('Box//Label', a)", null, "Cascade Name  \"Box//Label\"  is  an  invalid node path.")]
    [InlineData("UITools.GetGameObject('Nowhere', a)", null, "Cascade Name  \"Nowhere\"  is  an  invalid node path.")]
    [InlineData("UITools.AddEvtArg(a, 'Box/Nowhere', 'x', 'onClick')", 0.0, "is  an  invalid node path")]
    [InlineData("UITools.SetGameObjectName(b, 'x')", null, "[SetGameObjectName]   obj is not GameObject  ")]
    [InlineData("UITools.SetGameObjectLayer(nil, 'UI')", null, "SetGameObjectLayer go is null, layer = UI")]
    [InlineData("UITools.SetGameObjectLayer(a, 'NoSuchLayer')", null, "there is no layer NoSuchLayer")]
    [InlineData("UITools.SetComponentEnable(a, true)", null, "obj can not  set Enable True")]
    [InlineData("UITools.SetWidgetDepth(a, 3)", null, "[UITools.SetWidgetDepth]The obj has not UIWidget Component!!")]
    [InlineData("UITools.AddNGUIDepth(nil, 1)", null, "UITools.AddNGUIDepth object is null")]
    [InlineData("UITools.SetParent(b, a)", null, "cannot parent")]
    [InlineData("UITools.ShowHide(42, true)", null, "[UITools.ShowHide] Double is not a live node")]
    [InlineData("TweenUtil.PositionLocal(nil, 0, 0, 1, 1, 1)", null, "[TweenUtil.PositionLocalWD] there is no node")]
    [InlineData("UITools.GetGameObjectPath(nil, false)", "", "[UITools.GetGameObjectPath] nil is not a live node")]
    public void A_bad_call_logs_and_yields_the_parts_outcome(string call, object? expected, string logged)
    {
        using var log = EngineLog.Capture();
        // Here a is the screen node and b is the label component, not its node. That makes
        // SetGameObjectName(b, ...) a call with the wrong type, and SetParent(b, a) an attempt to
        // put screen below its own descendant. Lua numbers arrive as double, so the expected id of
        // the failed AddEvtArg is written 0.0.
        Assert.Equal(expected, Lua(call, screen, label));
        Assert.True(log.Contains(logged), string.Join("\n", log.Entries.Select(e => e.Text)));
    }

    [Fact]
    public void A_tween_or_path_move_on_a_destroyed_node_or_a_short_path_does_nothing_and_says_why()
    {
        using var log = EngineLog.Capture();
        box.Destroy();
        // The log can still name the node after Destroy. ScaleTo reports under the name ScaleToWD,
        // so search for that name when tracing such a line.
        Assert.Null(Lua("TweenUtil.ScaleTo(a, 2, 2, 1)", box));
        Assert.True(log.Contains("[TweenUtil.ScaleToWD] the node Box is destroyed"));
        // The helper puts "return" before the text, so several calls must form one expression;
        // "or" goes on to the next call because the one before yields nil or false. Clearing first
        // leaves exactly one point, one short of the minimum.
        Lua("iTweenUtil.ClearITweenPathPoint() or iTweenUtil.AddITweenPathPoint({x=1,y=2,z=0})");
        Assert.Null(Lua("iTweenUtil.AddITweenMove(a, 1, 0, true, 21)", screen));
        Assert.True(log.Contains("a path needs at least two points, it has 1"));
        Assert.Null(screen.GetComponent<TweenPath>());
    }

    [Fact]
    public void A_path_move_from_a_script_follows_a_copy_of_the_points()
    {
        Lua("iTweenUtil.ClearITweenPathPoint() or iTweenUtil.AddITweenPathPoint({x=0,y=0,z=0}) or iTweenUtil.AddITweenPathPoint({x=60,y=0,z=0})");
        Assert.IsType<TweenPath>(Lua("iTweenUtil.AddITweenMove(a, 0.5, 0, true, 21)", box));
        // Empties the point list while the move is running. The move still covers x = 0 to 60,
        // which proves that it holds its own points: 15 of its 30 frames give 30, and 35 frames
        // are past the end.
        Lua("iTweenUtil.ClearITweenPathPoint()");
        for (var i = 0; i < 15; i++) rig.Frame();
        Assert.Equal(30, box.Transform.LocalPosition.X, 0);
        for (var i = 0; i < 20; i++) rig.Frame();
        Assert.Equal(new Vector3(60, 0, 0), box.Transform.LocalPosition);
    }

    [Fact]
    public void Finding_and_naming_nodes()
    {
        Assert.Same(screen, Lua("UITools.GetGameObject('', a)", screen));
        Assert.Same(label.Node, Lua("UITools.GetGameObject('Box/Label', a)", screen));
        Assert.Same(box, Lua("UITools.GetChildObject('Box', a)", screen));
        // GetGameObject follows a path such as Box/Label, but GetChildObject looks at direct
        // children, so Label, a grandchild of screen, is not found.
        Assert.Null(Lua("UITools.GetChildObject('Label', a)", screen));
        Assert.Same(box, Lua("UITools.GetGameObject(a)", box.GetComponent<UISprite>()));
        Assert.Equal("Screen/Box/Label", Lua("UITools.GetGameObjectPath(a, true)", label));
        Assert.Same(label, NodeLookup.GetUIComponent<UILabel>("Box/Label", screen));
        using var log = EngineLog.Capture();
        Assert.Null(NodeLookup.GetUIComponent<UIPanel>("Box", screen));
        Assert.True(log.Contains("Component UIPanel doesn't  found in GameObject  \"Box\""));
    }

    [Fact]
    public void Parenting_with_and_without_reset_cloning_and_layers()
    {
        var other = new Node("Other", rig.UiRoot) { Layer = 5 };
        other.Transform.LocalPosition = new Vector3(400, 0, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        // The parent is the first argument. Box keeps its world position although the new parent
        // is at x = 400, and it takes over layer 5 while its child label stays on 0.
        Api.UITools.SetParentNoReset(other, box);
        Assert.Equal(new Vector3(100, 50, 0), box.Transform.Position);
        Assert.Equal((5, 0), (box.Layer, label.Node.Layer));
        // This variant resets local position and scale; the scale of 2 set above makes that reset
        // visible.
        Api.UITools.SetParent(screen, box);
        Assert.Equal((Vector3.Zero, Vector3.One), (box.Transform.LocalPosition, box.Transform.LocalScale));

        // The source is off zero and inactive, so the copy's zero position and active state must
        // come from CloneGameObject.
        hidden.Transform.LocalPosition = new Vector3(9, 9, 0);
        var copy = Api.UITools.CloneGameObject(hidden, other, "Copy")!;
        Assert.Equal(("Copy", true, Vector3.Zero), (copy.Name, copy.ActiveSelf, copy.Transform.LocalPosition));
        Assert.Same(other, copy.Parent);

        // A layer can be given by name or by number. "UI" is layer 5, and 3.0 is a double because
        // Lua numbers arrive that way. Both calls reach the inactive hidden node.
        Api.UITools.SetGameObjectLayer(screen, "UI");
        Assert.All(screen.SelfAndDescendants(), n => Assert.Equal(5, n.Layer));
        Api.UITools.SetGameObjectLayer(screen, 3.0);
        Assert.Equal(3, hidden.Layer);
    }

    [Fact]
    public void Widgets_and_panels_below_a_node_inactive_ones_included()
    {
        Api.UITools.SetAlphaVal(screen, 0.5f);
        Assert.Equal(0.5f, hidden.GetComponent<UISprite>()!.Alpha);
        // Adds to the widget depths below the node: box goes from 2 to 5 and label from 0 to 3.
        // Panels are left alone, or the 11 checked below would come out higher.
        Api.UITools.AddNGUIDepth(screen, 3);
        Assert.Equal((5, 3), (box.GetComponent<UISprite>()!.Depth, label.Depth));
        Api.UITools.SetWidgetDepth(box, 9);
        Assert.Equal(9, box.GetComponent<UISprite>()!.Depth);
        Api.UITools.SetUIWidgetSize(box, 30, 40);
        Assert.Equal(new Vector2(30, 40), box.GetComponent<UISprite>()!.Size);
        // The size went to the given node alone; its child label keeps its own.
        Assert.Equal(new Vector2(100, 100), label.Size);

        // The constructor adds hidden's panel before screen's, yet screen comes first, so the list
        // does not follow the order of creation.
        Assert.Equal([screen.GetComponent<UIPanel>()!, hidden.GetComponent<UIPanel>()!], Api.UITools.GetPanelList(screen));
        // The results fit a return value of the highest new panel depth, but at least 0. Adding 10
        // gives 1 + 10 = 11 and -5 + 10 = 5, so 11; adding -20 then gives -9 and -15, reported as
        // 0.
        Assert.Equal(11, Api.UITools.ChangePanelDepth(screen, 10));
        Assert.Equal(0, Api.UITools.ChangePanelDepth(screen, -20));
        Assert.Equal(0, Api.UITools.ChangePanelDepth(hidden, 1));
    }

    [Fact]
    public void Placement_by_value_and_by_object()
    {
        var target = new Node("Target", rig.UiRoot);
        target.Transform.LocalPosition = new Vector3(7, 8, 0);
        target.Transform.LocalScale = new Vector3(3, 3, 1);
        // Takes world coordinates: with screen at (100, 50), world (150, 60) is local (50, 10).
        Api.UITools.SetPosition2(box, 150, 60);
        Assert.Equal(new Vector3(50, 10, 0), box.Transform.LocalPosition);
        // The target sits directly below the UI root, so its local and world positions are both
        // (7, 8, 0). The two calls apply it to box first as a local, then as a world position.
        Api.UITools.SetLocalPositionByObject(box, target);
        Assert.Equal(new Vector3(7, 8, 0), box.Transform.LocalPosition);
        Api.UITools.SetPositionByObject(box, target);
        Assert.Equal(new Vector3(7, 8, 0), box.Transform.Position);
        Api.UITools.SetScale2(box, 2, 4);
        // The z scale reads 1 after a call with just x and y, unlike TweenUtil.Scale, which ends
        // with z at 0.
        Assert.Equal(new Vector3(2, 4, 1), box.Transform.LocalScale);
        Api.UITools.SetScaleByObject(box, target);
        Assert.Equal(new Vector3(3, 3, 1), box.Transform.LocalScale);
        Api.UITools.SetRotation3(box, 0, 0, 90);
        Assert.Equal(90, box.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Fixed_tints_fade_the_roots_widget_over_one_second()
    {
        var sprite = box.GetComponent<UISprite>()!;
        Api.UITools.SetRootDarkFixed(box);
        // Red goes from 1 to 0.6, so 30 of 60 frames give 0.8. The next 35 frames pass the end of
        // the second, which allows an exact comparison with the final color.
        for (var i = 0; i < 30; i++) rig.Frame();
        Assert.Equal(0.8f, sprite.Color.R, 2);
        for (var i = 0; i < 35; i++) rig.Frame();
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f), sprite.Color);
        // The tint goes to the given node's own widget; the label below it stays white.
        Assert.Equal(Color.White, label.Color);
        Api.UITools.SetRootNorFixed(box);
        for (var i = 0; i < 65; i++) rig.Frame();
        Assert.Equal(Color.White, sprite.Color);
    }
}

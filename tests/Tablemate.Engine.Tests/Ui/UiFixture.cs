/*
 * Gives UI tests a small engine without a window and a pointer they control. The constructor sets
 * up graphics, the root node and the event camera; the helpers then add widgets and panels under
 * that root. Pointer methods first change the engine's input state and then run a frame, and the
 * engine turns the change into events during that frame. Recorder components write those events
 * into the fixture's Log, one list for all recorded nodes, so that tests can check the order
 * between nodes.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Ui;

/// <summary>A headless engine with a 1:1 UI root and an event camera, and a pointer to drive it frame by frame.</summary>
sealed class UiFixture
{
    public GameEngine Engine { get; } = new(new Platform.EnginePaths("/nonexistent", Path.GetTempPath()));
    public Node Root { get; }
    public UICamera Camera { get; }
    public List<string> Log { get; } = [];

    public UiFixture()
    {
        // The screen size is part of what tests expect: a root with a manual height of 300 gets
        // two pixels a unit from these 600.
        Graphics.Install(Engine, new HeadlessGraphics(800, 600));
        // The root has no parent, so it is given the engine directly; nodes below it are created
        // with just a parent.
        Root = new Node("UIRoot", null, Engine);
        Root.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
        Camera = Root.AddComponent<UICamera>();
    }

    public void Frame(int count = 1)
    {
        // Time advances by a fixed 1/60 second a frame, so Frame(120) is two seconds of UI time
        // however fast the test runs.
        for (var i = 0; i < count; i++) Engine.RunFrame(1f / 60);
    }

    /// <summary>
    /// Position is relative to the parent. Pass events: false for captions and fills that should
    /// let the pointer through to what lies behind.
    /// </summary>
    public T Widget<T>(string name, Node parent, float x, float y, float w, float h, int depth = 0, bool events = true) where T : UIWidget, new()
    {
        var widget = UiNodes.Add<T>(parent, name, new Vector2(x, y), new Vector2(w, h), depth);
        widget.AcceptsEvents = events;
        return widget;
    }

    /// <summary>A 300 × 40 text field at (0, y): a sprite that takes events, a label over it and the input.</summary>
    public (UIInput Input, UILabel Label) TextField(string name, float y = 0)
    {
        var box = Widget<UISprite>(name, Root, 0, y, 300, 40);
        var label = Widget<UILabel>("Label", box.Node, 0, 0, 300, 40, 1, events: false);
        return (box.Node.AddComponent<UIInput>(), label);
    }

    public UIPanel Panel(string name, Node parent, int depth, Rect? clip = null)
    {
        var node = new Node(name, parent);
        var panel = node.AddComponent<UIPanel>();
        panel.Depth = depth;
        if (clip is { } c)
        {
            panel.Clipping = PanelClipping.SoftClip;
            panel.SetRect(c.X, c.Y, c.Width, c.Height);
        }
        return panel;
    }

    /// <summary>Records every message the node receives, as "node:Message(arg)".</summary>
    public void Record(Node node) => node.AddComponent<Recorder>().Log = Log;

    public void Move(float x, float y)
    {
        Engine.Input.SetPointer(new Vector2(x, y));
        Frame();
    }

    /// <summary>
    /// Position and button change in the same frame, so a press on a new place can bring both its
    /// hover and its press.
    /// </summary>
    public void Press(float x, float y)
    {
        Engine.Input.SetPointer(new Vector2(x, y));
        Engine.Input.SetPointerButton(0, true);
        Frame();
    }

    /// <summary>
    /// Lets go wherever the pointer was last put, so a drag ends at the position of the last Move.
    /// </summary>
    public void Release()
    {
        Engine.Input.SetPointerButton(0, false);
        Frame();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }
}

/// <summary>
/// The On… methods are private and no code here calls them: they are message handlers matched by
/// name, so renaming one silently ends its log entries. Tests compare the resulting text exactly,
/// for example "W:Press(True)".
/// </summary>
sealed class Recorder : Behaviour
{
    /// <summary>
    /// Starts as a list of its own; Record replaces it with the fixture's shared one.
    /// </summary>
    public List<string> Log = [];

    void Add(string what) => Log.Add($"{Name}:{what}");
    void OnClick() => Add("Click");
    void OnPress(bool down) => Add($"Press({down})");
    void OnHover(bool over) => Add($"Hover({over})");
    void OnSelect(bool selected) => Add($"Select({selected})");
    void OnDragStart() => Add("DragStart");
    void OnDrag(Vector2 delta) => Add($"Drag({delta.X},{delta.Y})");
    void OnDragEnd() => Add("DragEnd");
    void OnDrop(Node dragged) => Add($"Drop({dragged.Name})");
    void OnScroll(float delta) => Add($"Scroll({delta})");
}

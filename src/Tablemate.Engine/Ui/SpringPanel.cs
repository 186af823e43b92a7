using System.Numerics;

namespace Tablemate.Engine.Ui;

/// <summary>
/// Glides a scroll view's panel to <see cref="Target"/> (a local position) with a spring, keeping the clip window
/// in place, then disables itself and calls <see cref="onFinished"/>.
/// </summary>
public sealed class SpringPanel : Behaviour
{
    public Vector3 Target { get; set; }
    /// <summary>How stiff the spring is, per second.</summary>
    public float Strength { get; set; } = 10;

    public List<Action> onFinished { get; } = [];

    protected internal override void Update()
    {
        var panel = Node.GetComponent<UIPanel>();
        if (panel == null) return;
        var now = Transform.LocalPosition;
        var step = (Target - now) * (1 - MathF.Exp(-Strength * Engine.Time.UnscaledDeltaTime));
        var done = Vector3.DistanceSquared(now + step, Target) < 0.01f;
        if (done) step = Target - now;
        panel.MoveClip(new Vector2(step.X, step.Y));
        if (!done) return;
        Enabled = false;
        foreach (var h in onFinished.ToArray()) h();
    }

    /// <summary>Starts (or retargets) the node's spring towards <paramref name="target"/>.</summary>
    public static SpringPanel Begin(Node panelNode, Vector3 target, float strength = 10)
    {
        var spring = panelNode.GetComponent<SpringPanel>() ?? panelNode.AddComponent<SpringPanel>();
        spring.Target = target;
        spring.Strength = strength;
        spring.Enabled = true;
        return spring;
    }
}

/// <summary>
/// Put on the content node of a scroll view (often a grid): when a drag ends, the child nearest to the centre of
/// the clip window springs to it; <see cref="onCenter"/> names that child and <see cref="onFinished"/> follows
/// when the spring has arrived.
/// </summary>
public sealed class UICenterOnChild : Behaviour
{
    UIScrollView? scrollView;

    public float SpringStrength { get; set; } = 8;
    public Node? CenteredObject { get; private set; }

    public List<Action<Node>> onCenter { get; } = [];
    public List<Action> onFinished { get; } = [];

    protected internal override void Start()
    {
        scrollView = Node.GetComponentInParent<UIScrollView>();
        scrollView?.onDragFinished.Add(Recenter);
    }

    protected internal override void OnDestroy() => scrollView?.onDragFinished.Remove(Recenter);

    /// <summary>Springs the child nearest to the window's centre into the centre.</summary>
    public void Recenter()
    {
        if (scrollView == null) return;
        var panel = scrollView.Panel;
        var window = panel.FinalClipRect.Center;
        var toPanel = UiMath.WorldToLocal(panel.Node);
        Node? best = null;
        var bestDistance = float.MaxValue;
        var bestOffset = Vector2.Zero;
        foreach (var child in Node.Children)
        {
            if (!child.ActiveInHierarchy) continue;
            var p = Vector2.Transform(UiMath.To2D(child.Transform.LocalToWorld).Translation, toPanel);
            var offset = window - p;
            var d = offset.LengthSquared();
            if (d >= bestDistance) continue;
            (best, bestDistance, bestOffset) = (child, d, offset);
        }
        if (best == null) return;
        CenterOn(best, bestOffset);
    }

    void CenterOn(Node child, Vector2 offset)
    {
        var restricted = scrollView!.Movement switch
        {
            ScrollMovement.Horizontal => offset with { Y = 0 },
            ScrollMovement.Vertical => offset with { X = 0 },
            _ => offset,
        };
        CenteredObject = child;
        scrollView.StopMomentum();
        var spring = SpringPanel.Begin(scrollView.Node, scrollView.Transform.LocalPosition + new Vector3(restricted, 0), SpringStrength);
        spring.onFinished.Remove(Finished);
        spring.onFinished.Add(Finished);
        foreach (var h in onCenter.ToArray()) h(child);
    }

    void Finished()
    {
        foreach (var h in onFinished.ToArray()) h();
    }
}

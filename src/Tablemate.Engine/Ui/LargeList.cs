using System.Numerics;

namespace Tablemate.Engine.Ui;

/// <summary>
/// A grid for long scrolling lists: it lays its rows out once, then keeps active only the rows within one cell of
/// its panel's clipping window, switching them as the panel's clip moves. A row the pointer is pressing keeps its
/// state, so a drag never loses the row under the finger.
/// </summary>
public class UIGridForLargeList : UIGrid
{
    bool initialised;

    /// <summary>The grid's own node.</summary>
    public Transform? mTrans;
    /// <summary>The scroll view of the nearest panel above the grid.</summary>
    public UIScrollView? mScroll;
    /// <summary>The scroll view moves horizontally (else vertically).</summary>
    public bool mHorizontal;
    public bool cullContent = true;

    UIPanel? panel;
    UICamera? camera;

    public void Init()
    {
        CacheScrollView();
        onReposition.Add(CullContent);
        panel?.OnClipMove.Add(OnMove);
        initialised = true;
        HideInactive = false;
    }

    /// <summary>Finds the scroll view of the nearest panel above; false when there is none or it moves both ways.</summary>
    public bool CacheScrollView()
    {
        mTrans = Transform;
        panel = Node.GetComponentInParent<UIPanel>();
        mScroll = panel?.Node.GetComponent<UIScrollView>();
        if (mScroll == null) return false;
        switch (mScroll.Movement)
        {
            case ScrollMovement.Horizontal:
                mHorizontal = true;
                return true;
            case ScrollMovement.Vertical:
                mHorizontal = false;
                return true;
            default:
                return false;
        }
    }

    protected internal override void Start()
    {
        if (!initialised) Init();
        var smooth = AnimateSmoothly;
        AnimateSmoothly = false;
        Reposition();
        AnimateSmoothly = smooth;
        // The rows keep their cells; only culling changes them from now on.
        Enabled = false;
    }

    public void OnMove(UIPanel moved)
    {
        if (cullContent) CullContent();
    }

    /// <summary>Activates exactly the rows within one cell of the clipping window, except a row being pressed.</summary>
    public void CullContent()
    {
        if (panel == null || mScroll == null || Node.IsDestroyed) return;
        // The clipping window in the grid's own space; rows sit at their cells' positions there.
        var toGrid = UiMath.WorldToLocal(Node);
        Span<Vector2> corners = stackalloc Vector2[4];
        var world = panel.WorldCorners;
        for (var i = 0; i < 4; i++) corners[i] = Vector2.Transform(world[i], toGrid);
        var window = UiMath.BoundsOf(corners);
        var (min, max, margin) = mHorizontal ? (window.X, window.XMax, CellWidth) : (window.Y, window.YMax, CellHeight);
        if (camera is not { Enabled: true, IsDestroyed: false }) camera = UICamera.Find(Engine);
        var pressed = camera?.Pressed;
        var children = GetChildList();
        foreach (var child in children)
        {
            if (pressed != null && IsWithin(pressed, child)) continue;
            var at = mHorizontal ? child.Transform.LocalPosition.X : child.Transform.LocalPosition.Y;
            var visible = at > min - margin && at < max + margin;
            if (child.ActiveSelf != visible) child.SetActive(visible);
        }
    }

    static bool IsWithin(Node node, Node ancestor)
    {
        for (var n = node; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }
}

/// <summary>
/// A scroll view whose content bounds are measured once, over every widget below it (inactive ones included), so
/// rows switched off by a <see cref="UIGridForLargeList"/> do not shrink the area that can be scrolled.
/// </summary>
public class UIScrollViewForLargeList : UIScrollView
{
    Rect? bounds;
    bool measured;

    public override Rect? Bounds
    {
        get
        {
            if (!measured)
            {
                bounds = UiMath.RelativeBounds(Node, Node, includeInactive: true);
                measured = true;
            }
            return bounds;
        }
    }
}

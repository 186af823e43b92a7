using System.Numerics;

namespace Tablemate.Engine.Ui;

public enum GridArrangement { Horizontal, Vertical }
public enum GridSorting { None, Alphabetic }

/// <summary>
/// Lays its children out in cells of <see cref="CellWidth"/> × <see cref="CellHeight"/>: along a row
/// (Horizontal) or a column (Vertical), wrapping after <see cref="MaxPerLine"/> when that is above 0.
/// It lays out when it starts and whenever <see cref="RepositionNow"/> is set.
/// </summary>
public class UIGrid : Behaviour
{
    public GridArrangement Arrangement { get; set; } = GridArrangement.Horizontal;
    public float CellWidth { get; set; } = 200;
    public float CellHeight { get; set; } = 200;
    public int MaxPerLine { get; set; }
    /// <summary>Inactive children take no cell.</summary>
    public bool HideInactive { get; set; } = true;
    public GridSorting Sorting { get; set; } = GridSorting.None;
    /// <summary>Moves children to their cells over a short time instead of at once.</summary>
    public bool AnimateSmoothly { get; set; }
    public bool RepositionNow { get; set; }

    /// <summary>Called in order after each layout.</summary>
    public List<Action> onReposition { get; } = [];

    protected internal override void Start() => Reposition();

    protected internal override void Update()
    {
        if (!RepositionNow) return;
        RepositionNow = false;
        Reposition();
    }

    /// <summary>The children that take cells, in layout order.</summary>
    public virtual List<Node> GetChildList()
    {
        var list = Node.Children.Where(c => !c.IsDestroyed && (!HideInactive || c.ActiveSelf)).ToList();
        if (Sorting == GridSorting.Alphabetic) list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    public virtual void Reposition()
    {
        var children = GetChildList();
        for (var i = 0; i < children.Count; i++)
        {
            var (line, along) = MaxPerLine > 0 ? (i / MaxPerLine, i % MaxPerLine) : (0, i);
            var (x, y) = Arrangement == GridArrangement.Horizontal ? (along * CellWidth, line * CellHeight) : (line * CellWidth, along * CellHeight);
            var target = new Vector3(x, y, children[i].Transform.LocalPosition.Z);
            if (AnimateSmoothly) TweenPosition.Begin(children[i], 0.15f, target).Method = TweenMethod.EaseOut;
            else children[i].Transform.LocalPosition = target;
        }
        foreach (var h in onReposition.ToArray()) h();
    }
}

/// <summary>
/// Lays its children out in rows of <see cref="Columns"/> (one row when 0), each cell as large as the largest
/// child in its row and column (by the children's widget bounds), separated by <see cref="Padding"/>.
/// </summary>
public sealed class UITable : Behaviour
{
    public int Columns { get; set; }
    public Vector2 Padding { get; set; }
    public bool HideInactive { get; set; } = true;
    public GridSorting Sorting { get; set; } = GridSorting.None;
    public bool RepositionNow { get; set; }

    public List<Action> onReposition { get; } = [];

    protected internal override void Start() => Reposition();

    protected internal override void Update()
    {
        if (!RepositionNow) return;
        RepositionNow = false;
        Reposition();
    }

    public List<Node> GetChildList()
    {
        var list = Node.Children.Where(c => !c.IsDestroyed && (!HideInactive || c.ActiveSelf)).ToList();
        if (Sorting == GridSorting.Alphabetic) list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    public void Reposition()
    {
        var children = GetChildList();
        var bounds = children.Select(c => UiMath.RelativeBounds(c, c) ?? new Rect(0, 0, 0, 0)).ToArray();
        var cols = Columns > 0 ? Columns : Math.Max(1, children.Count);
        var rows = (children.Count + cols - 1) / cols;
        var colWidth = new float[cols];
        var rowHeight = new float[Math.Max(rows, 1)];
        for (var i = 0; i < children.Count; i++)
        {
            colWidth[i % cols] = Math.Max(colWidth[i % cols], bounds[i].Width);
            rowHeight[i / cols] = Math.Max(rowHeight[i / cols], bounds[i].Height);
        }
        for (var i = 0; i < children.Count; i++)
        {
            var (col, row) = (i % cols, i / cols);
            var x = Padding.X + colWidth.Take(col).Sum() + col * Padding.X * 2;
            var y = Padding.Y + rowHeight.Take(row).Sum() + row * Padding.Y * 2;
            // Place the child's bounds' top-left corner at the cell's.
            var z = children[i].Transform.LocalPosition.Z;
            children[i].Transform.LocalPosition = new Vector3(x - bounds[i].X, y - bounds[i].Y, z);
        }
        foreach (var h in onReposition.ToArray()) h();
    }
}

using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>Alpha, depth, size and colour states of the widgets and panels of a screen.</summary>
public static class WidgetEdits
{
    /// <summary>How long the fixed colour changes take, in seconds.</summary>
    public const float FixedTintSeconds = 1;

    static IReadOnlyList<UIWidget> WidgetsBelow(Node root) => root.GetComponentsInChildren<UIWidget>(includeInactive: true);

    public static void SetAlpha(Node root, float alpha)
    {
        foreach (var w in WidgetsBelow(root)) w.Alpha = alpha;
    }

    public static void AddDepth(Node root, int value)
    {
        foreach (var w in WidgetsBelow(root)) w.Depth += value;
    }

    public static void SetSize(Node node, float width, float height)
    {
        foreach (var w in node.GetComponents<UIWidget>()) (w.Width, w.Height) = (width, height);
    }

    /// <summary>The panels of the node, then of each child and those below it in order (inactive ones included).</summary>
    public static IReadOnlyList<UIPanel> GetPanelList(Node node) => node.GetComponentsInChildren<UIPanel>(includeInactive: true);

    /// <summary>Adds <paramref name="depth"/> to every panel's depth; the largest result, or 0 when none is above 0.</summary>
    public static int ChangePanelDepth(Node node, int depth)
    {
        var largest = 0;
        foreach (var panel in GetPanelList(node))
        {
            panel.Depth += depth;
            largest = Math.Max(largest, panel.Depth);
        }
        return largest;
    }

    /// <summary>Tints the root's own widget to <paramref name="color"/> over <see cref="FixedTintSeconds"/>.</summary>
    public static void TintOverTime(Node root, Color color) => TweenColor.Begin(root, FixedTintSeconds, color);
}

using System.Numerics;

namespace Tablemate.Engine.Ui;

/// <summary>2D geometry shared by widgets, panels, layouts and the event camera.</summary>
public static class UiMath
{
    /// <summary>The XY part of a node matrix (row vectors, as System.Numerics uses them).</summary>
    public static Matrix3x2 To2D(Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Screen pixels to the node's local UI units. Computed in 2D, so a flattened Z scale does not matter.</summary>
    public static Matrix3x2 WorldToLocal(Node node) =>
        Matrix3x2.Invert(To2D(node.Transform.LocalToWorld), out var inverse) ? inverse : Matrix3x2.Identity;

    /// <summary>Whether a point lies in a convex quad given corner by corner (either winding).</summary>
    public static bool InsideQuad(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) % 4];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    public static Rect BoundsOf(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The rectangle a node offers as an anchor target, in its own space: a widget, a clipping panel or the UI root.</summary>
    public static Rect? RectOf(Node node)
    {
        if (node.GetComponent<UIWidget>() is { } w) return w.LocalRect;
        if (node.GetComponent<UIPanel>() is { Clipping: not PanelClipping.None } p) return p.FinalClipRect;
        if (node.GetComponent<UIRoot>() is { } root) return new Rect(0, 0, root.ActiveSize.X, root.ActiveSize.Y);
        return null;
    }

    /// <summary>
    /// The bounds of every widget at or below <paramref name="root"/>, in <paramref name="relativeTo"/>'s space;
    /// null when there is none.
    /// </summary>
    public static Rect? RelativeBounds(Node relativeTo, Node root, bool includeInactive = false)
    {
        var toLocal = WorldToLocal(relativeTo);
        Span<Vector2> corners = stackalloc Vector2[4];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        foreach (var w in root.GetComponentsInChildren<UIWidget>(includeInactive))
        {
            if (!includeInactive && !w.Enabled) continue;
            var r = w.LocalRect;
            var m = w.WorldMatrix * toLocal;
            corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
            corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
            corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            foreach (var c in corners)
            {
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }
            any = true;
        }
        return any ? new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y) : null;
    }

    /// <summary>A screen point in a node's local space.</summary>
    public static Vector2 ScreenToLocal(Node node, Vector2 screen) => Vector2.Transform(screen, WorldToLocal(node));
}

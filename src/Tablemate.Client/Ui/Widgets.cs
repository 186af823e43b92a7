using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>Widgets built in code rather than from a template.</summary>
public static class Widgets
{
    /// <summary>A new child node of <paramref name="parent"/> with one widget, placed by its top-left corner.</summary>
    public static T Add<T>(Node parent, string name, Vector2 position, Vector2 size, int depth) where T : UIWidget, new()
    {
        var node = new Node(name, parent) { Transform = { LocalPosition = new Vector3(position, 0) } };
        var widget = node.AddComponent<T>();
        widget.Pivot = Pivot.TopLeft;
        widget.Size = size;
        widget.Depth = depth;
        return widget;
    }
}

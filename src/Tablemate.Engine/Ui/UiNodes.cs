using System.Numerics;

namespace Tablemate.Engine.Ui;

/// <summary>Widgets made in code, for the screens that cannot come from a template: a top-left placed sprite or label node.</summary>
public static class UiNodes
{
    /// <summary>A new child node of <paramref name="parent"/> with one widget, placed by its top-left corner.</summary>
    public static T Add<T>(Node parent, string name, Vector2 position, Vector2 size, int depth) where T : UIWidget, new()
    {
        var node = new Node(name, parent);
        node.Transform.LocalPosition = new Vector3(position, 0);
        var widget = node.AddComponent<T>();
        widget.Pivot = Pivot.TopLeft;
        widget.Size = size;
        widget.Depth = depth;
        return widget;
    }

    public static UISprite Sprite(Node parent, string name, Vector2 position, Vector2 size, Color color, int depth)
    {
        var sprite = Add<UISprite>(parent, name, position, size, depth);
        sprite.Color = color;
        return sprite;
    }

    /// <summary>A label <paramref name="width"/> wide that grows downwards with its lines.</summary>
    public static UILabel Label(Node parent, string name, string text, Vector2 position, int size, Color color, int depth,
        float width = 320, TextAlignment alignment = TextAlignment.Left)
    {
        var label = Add<UILabel>(parent, name, position, new Vector2(width, size), depth);
        label.Overflow = LabelOverflow.ResizeHeight;
        label.FontSize = size;
        label.Text = text;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }
}

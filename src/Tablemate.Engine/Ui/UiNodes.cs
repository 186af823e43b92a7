using System.Numerics;

namespace Tablemate.Engine.Ui;

/// <summary>Widgets made in code, for the screens that cannot come from a template: a top-left placed sprite or label node.</summary>
public static class UiNodes
{
    public static UISprite Sprite(Node parent, string name, Vector2 position, Vector2 size, Color color, int depth)
    {
        var node = new Node(name, parent);
        node.Transform.LocalPosition = new Vector3(position, 0);
        var sprite = node.AddComponent<UISprite>();
        sprite.Pivot = Pivot.TopLeft;
        sprite.Size = size;
        sprite.Color = color;
        sprite.Depth = depth;
        return sprite;
    }

    /// <summary>A label <paramref name="width"/> wide that grows downwards with its lines.</summary>
    public static UILabel Label(Node parent, string name, string text, Vector2 position, int size, Color color, int depth,
        float width = 320, TextAlignment alignment = TextAlignment.Left)
    {
        var node = new Node(name, parent);
        node.Transform.LocalPosition = new Vector3(position, 0);
        var label = node.AddComponent<UILabel>();
        label.Pivot = Pivot.TopLeft;
        label.Overflow = LabelOverflow.ResizeHeight;
        label.Size = new Vector2(width, size);
        label.FontSize = size;
        label.Text = text;
        label.Color = color;
        label.Depth = depth;
        label.Alignment = alignment;
        return label;
    }
}

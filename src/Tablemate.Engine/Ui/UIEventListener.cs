using System.Numerics;

namespace Tablemate.Engine.Ui;

/// <summary>
/// Per-node event callbacks for code that does not want its own behaviour: <c>UIEventListener.Get(node).onClick = n => ...</c>.
/// Getting a listener makes the node's widgets accept events.
/// </summary>
public sealed class UIEventListener : Behaviour
{
    public Action<Node>? onClick, onDoubleClick, onDragStart, onDragEnd;
    public Action<Node, bool>? onHover, onPress, onSelect;
    public Action<Node, float>? onScroll;
    public Action<Node, Vector2>? onDrag;
    public Action<Node, Node>? onDragOver, onDragOut, onDrop;
    public Action<Node, KeyCode>? onKey;

    /// <summary>The node's listener, added when missing.</summary>
    public static UIEventListener Get(Node node)
    {
        foreach (var w in node.GetComponents<UIWidget>()) w.AcceptsEvents = true;
        return node.GetComponent<UIEventListener>() ?? node.AddComponent<UIEventListener>();
    }

    void OnClick() => onClick?.Invoke(Node);
    void OnDoubleClick() => onDoubleClick?.Invoke(Node);
    void OnHover(bool isOver) => onHover?.Invoke(Node, isOver);
    void OnPress(bool isPressed) => onPress?.Invoke(Node, isPressed);
    void OnSelect(bool selected) => onSelect?.Invoke(Node, selected);
    void OnScroll(float delta) => onScroll?.Invoke(Node, delta);
    void OnDragStart() => onDragStart?.Invoke(Node);
    void OnDrag(Vector2 delta) => onDrag?.Invoke(Node, delta);
    void OnDragOver(Node dragged) => onDragOver?.Invoke(Node, dragged);
    void OnDragOut(Node dragged) => onDragOut?.Invoke(Node, dragged);
    void OnDragEnd() => onDragEnd?.Invoke(Node);
    void OnDrop(Node dragged) => onDrop?.Invoke(Node, dragged);
    void OnKey(KeyCode key) => onKey?.Invoke(Node, key);
}

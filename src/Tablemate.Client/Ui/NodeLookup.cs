using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>Finding the scene nodes of a screen by name and by path, and naming them back.</summary>
public static class NodeLookup
{
    /// <summary>The first direct child of <paramref name="widget"/> named exactly <paramref name="name"/>, or null.</summary>
    public static Node? GetChildObject(string name, Node? widget)
    {
        if (widget == null) return null;
        foreach (var child in widget.Children)
            if (!child.IsDestroyed && child.Name == name) return child;
        return null;
    }

    /// <summary>The node at <paramref name="cascadePath"/> below <paramref name="fromRoot"/>; the root itself for an empty path.</summary>
    public static Node? GetGameObject(string? cascadePath, Node? fromRoot) =>
        string.IsNullOrEmpty(cascadePath) ? fromRoot : Descend(fromRoot, cascadePath);

    /// <summary>One child per part of the "/"-separated path; a missing part (an empty one included) is logged and yields null.</summary>
    public static Node? Descend(Node? root, string path)
    {
        var node = root;
        foreach (var part in path.Split('/'))
        {
            node = GetChildObject(part, node);
            if (node != null) continue;
            Logger.Error(string.Format("Cascade Name  \"{0}\"  is  an  invalid node path.", path));
            return null;
        }
        return node;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the node at the path (no empty-path shortcut), or null with the reason logged.</summary>
    public static T? GetUIComponent<T>(string cascadePath, Node? fromRoot) where T : class
    {
        if (Descend(fromRoot, cascadePath ?? "") is not { } node) return null;
        if (node.GetComponent<T>() is { } found) return found;
        Logger.Error(string.Format("Component {0} doesn't  found in GameObject  \"{1}\"", typeof(T).Name, node.Name));
        return null;
    }

    /// <summary>The node a script object stands for: a live node itself, or the node of a live component; otherwise null.</summary>
    public static Node? NodeOf(object? obj) => obj switch
    {
        Node { IsDestroyed: false } node => node,
        Component { IsDestroyed: false } component when !component.Node.IsDestroyed => component.Node,
        _ => null,
    };

    /// <summary>"Parent/Child/Node" up to, not including, the UI root or the UI camera node (or up to the top of the tree).</summary>
    public static string GetGameObjectPath(Node node)
    {
        var path = node.Name;
        for (var up = node.Parent; up != null && !IsUiTop(up); up = up.Parent) path = up.Name + "/" + path;
        return path;
    }

    static bool IsUiTop(Node node) => node.GetComponent<UIRoot>() != null || node.GetComponent<UICamera>() != null;
}

using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.Ui;

/// <summary>Showing, moving in the tree, copying, naming, layering and placing scene nodes.</summary>
public static class NodeEdits
{
    /// <summary>Moves <paramref name="child"/> under <paramref name="parent"/> keeping its world placement, and gives the child alone the parent's layer.</summary>
    public static Node? SetParentNoReset(Node parent, Node child)
    {
        try
        {
            child.SetParent(parent, keepWorldPosition: true);
        }
        catch (InvalidOperationException e)
        {
            Logger.Error($"[UITools.SetParent] {e.Message}");
            return null;
        }
        child.Layer = parent.Layer;
        return child;
    }

    /// <summary><see cref="SetParentNoReset"/>, then the child sits at the parent's origin, unturned, at scale 1.</summary>
    public static Node? SetParent(Node parent, Node child)
    {
        if (SetParentNoReset(parent, child) == null) return null;
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        child.Transform.LocalScale = Vector3.One;
        return child;
    }

    /// <summary>An active copy named <paramref name="name"/>; under <paramref name="root"/> at its origin and scale 1 when one is given.</summary>
    public static Node CloneGameObject(Node source, Node? root, string name)
    {
        var copy = source.Clone(root);
        copy.Name = name;
        copy.SetActive(true);
        if (root != null)
        {
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalScale = Vector3.One;
        }
        return copy;
    }

    /// <summary>The node and every descendant, inactive ones included, on the layer named or numbered by <paramref name="layer"/>.</summary>
    public static void SetLayer(Node node, object? layer)
    {
        var number = layer switch
        {
            string name => Layers.NameToLayer(name),
            double or float or int or long => Convert.ToInt32(layer, System.Globalization.CultureInfo.InvariantCulture),
            _ => -1,
        };
        if (number is < 0 or >= Layers.Count)
        {
            Logger.Warning($"[UITools.SetGameObjectLayer] there is no layer {layer}; {node.Name} keeps its layer");
            return;
        }
        foreach (var n in node.SelfAndDescendants()) n.Layer = number;
    }

    /// <summary>Enables or disables a behaviour (colliders included); anything else is refused with a warning.</summary>
    public static void SetComponentEnable(object? obj, bool value)
    {
        if (obj is Behaviour { IsDestroyed: false } behaviour) behaviour.Enabled = value;
        else Logger.Warning("obj can not  set Enable " + (value ? "True" : "False"));
    }
}

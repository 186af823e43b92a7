/*
 * Clones a panel under a new root and checks what the copy holds. The source tree has a button
 * with a collider, an inactive child and a Probe whose fields point both inside the tree and at a
 * node outside it. After the clone, references into the tree must lead to the copied objects,
 * while the outside one must still lead to the same object. Lists are copied by value.
 */
using System.Numerics;
using Tablemate.Engine.Physics;
using Tablemate.Engine.Tests.Assets;

namespace Tablemate.Engine.Tests.Scene;

public class NodeClonerTests
{
    [Fact]
    public void A_copy_has_its_own_tree_with_inner_references_pointing_at_the_copies()
    {
        var engine = new GameEngine();
        var outside = new Node("outside");
        var panel = new Node("Panel");
        panel.Layer = 5;
        var button = new Node("Button", panel);
        button.Transform.LocalPosition = new Vector3(1, 2, 0);
        var hidden = new Node("Hidden", panel);
        hidden.SetActive(false);
        button.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 1);
        var probe = panel.AddComponent<Probe>();
        probe.Count = 4;
        probe.Target = button;
        probe.TargetTransform = outside.Transform;
        probe.TargetBox = button.GetComponent<BoxCollider>();
        probe.Numbers = [1, 2];
        var root = new Node("Root");

        var copy = panel.Clone(root);

        Assert.Equal("Panel(Clone)", copy.Name);
        Assert.Same(root, copy.Parent);
        Assert.Equal(5, copy.Layer);
        var copiedButton = copy.Find("Button")!;
        Assert.Equal(new Vector3(1, 2, 0), copiedButton.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 1, 1), copiedButton.GetComponent<BoxCollider>()!.Size);
        Assert.False(copy.Find("Hidden")!.ActiveSelf);
        var copiedProbe = copy.GetComponent<Probe>()!;
        // The string joins the copied Count, the target's name and the new parent's name, so
        // fields and parent must be in place before the copy records it.
        Assert.Equal("4:Button:Root", copiedProbe.AwakeSaw);
        Assert.Same(copiedButton, copiedProbe.Target);
        Assert.Same(copiedButton.GetComponent<BoxCollider>(), copiedProbe.TargetBox);
        Assert.Same(outside.Transform, copiedProbe.TargetTransform);
        Assert.Equal([1, 2], copiedProbe.Numbers);
        Assert.NotSame(probe.Numbers, copiedProbe.Numbers);
        // Remapping must write only to the copy; the source still points at its own button.
        Assert.Same(button, probe.Target);
    }
}

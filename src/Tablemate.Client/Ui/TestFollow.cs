using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.Ui;

/// <summary>Keeps its node on another node, optionally at an offset in the coordinates of that node's parent.</summary>
[LuaClass("TestFollow")]
public sealed class TestFollow : Behaviour
{
    Transform? aimTransform;

    public Vector3 offset { get; set; }

    public Transform? aim
    {
        get => aimTransform;
        set
        {
            aimTransform = value;
            if (value != null) Transform.Position = value.Position;
        }
    }

    protected override void LateUpdate()
    {
        if (aimTransform == null) return;
        if (aimTransform.Node.IsDestroyed)
        {
            aimTransform = null;
            return;
        }
        if (offset == Vector3.Zero)
        {
            Transform.Position = aimTransform.Position;
            return;
        }
        // An aim without a parent counts its local position (plus the offset) as world coordinates.
        var local = aimTransform.LocalPosition + offset;
        Transform.Position = aimTransform.Parent is { } parent ? Vector3.Transform(local, parent.LocalToWorld) : local;
    }
}

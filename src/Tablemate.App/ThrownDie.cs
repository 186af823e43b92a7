using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Physics;

namespace Tablemate.App;

/// <summary>Puts its die back at the throwing pose with the throwing velocities; physics does the rest.</summary>
public sealed class ThrownDie : Behaviour
{
    public Vector3 StartPosition { get; set; }
    /// <summary>Euler angles in degrees at the throw.</summary>
    public Vector3 StartRotation { get; set; }
    public Vector3 Velocity { get; set; }
    /// <summary>Radians per second about each axis at the throw.</summary>
    public Vector3 Spin { get; set; }

    protected override void Start() => Throw();

    public void Throw()
    {
        Transform.Position = StartPosition;
        Transform.EulerAngles = StartRotation;
        if (GetComponent<Rigidbody>() is not { } body) return;
        body.Velocity = Velocity;
        body.AngularVelocity = Spin;
        body.WakeUp();
    }
}

using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Physics;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// A die of the live-physics table. Its face markers are named by color; it is thrown from a force table by level and,
/// in test mode, reports its end color to "Client" once it has rested for 1.5 s.
/// </summary>
public sealed class LiveDie : Behaviour
{
    public const string ClientNode = "Client";

    public bool IsTestMode;
    public Rigidbody? rd;
    public string EndColor = "";
    public bool OneTestEnd;
    public bool CollisionFloor;
    public float CurForce;
    public Vector3 ResetPos;
    public float endTime;

    protected override void Awake()
    {
        rd = GetComponent<Rigidbody>();
        ResetPos = Transform.LocalPosition;
    }

    public void ChangeToTestMode() => IsTestMode = true;

    public void RestartGame() => OneTestEnd = false;

    public void OnCollisionFloor() => CollisionFloor = true;

    public void ResetCubePos(Quaternion rotation)
    {
        PlaceAtReset(rotation);
        CollisionFloor = false;
        Engine.SendMessage(ClientNode, "ResetCubeFinish", Name);
    }

    public void ResetCubeInfo(InfoItem info)
    {
        PlaceAtReset(Tablemate.Engine.Euler.ToQuaternion(info.Rotation.EulerDegrees));
        CurForce = info.AddForce;
    }

    void PlaceAtReset(Quaternion rotation)
    {
        endTime = 0;
        if (rd != null) DiceTableLayout.Hold(rd);
        Transform.LocalPosition = ResetPos;
        Transform.LocalRotation = rotation;
    }

    public void ApplyForce(float force)
    {
        if (rd == null) return;
        DiceTableLayout.Release(rd);
        AddCubeForce(force);
    }

    public void DoStart() => ApplyForce(CurForce);

    public void AddCubeForce(float force) => rd?.AddForce(LiveDiceRules.ForceVector(Name, force) * 2, ForceMode.Impulse);

    /// <summary>The ray the live table reads its dice with: towards (x, 1000, z) of the body's own world x and z.</summary>
    Vector3 TopRayDirection(Vector3 p) => new(p.X, 1000, p.Z);

    Vector3 BodyPosition => rd?.Position ?? Transform.Position;

    public string GetTopColor()
    {
        var p = BodyPosition;
        return DiceTableLayout.RaysOf(Engine)(p, TopRayDirection(p), float.PositiveInfinity)?.NodeName ?? "";
    }

    public int GetEndAngle()
    {
        var p = BodyPosition;
        return DiceReading.EndAngle(DiceTableLayout.RaysOf(Engine), p, TopRayDirection(p), float.PositiveInfinity);
    }

    public void RunTest() => Engine.SendMessage(ClientNode, "RunTestTopColor", $"{Name},{GetTopColor()}");

    protected override void FixedUpdate()
    {
        if (!IsTestMode || OneTestEnd || !CollisionFloor) return;
        if (DiceTableLayout.Speed(Node) > 0) return;
        var now = (float)Engine.Time.Time;
        if (endTime == 0)
        {
            endTime = now;
            return;
        }
        if (now - endTime <= LiveDiceRules.SettleSeconds) return;
        EndColor = GetTopColor();
        Engine.SendMessage(ClientNode, "RecordCubeEndColor", LiveDiceRules.EndReport(Name, EndColor, GetEndAngle()));
        OneTestEnd = true;
        endTime = 0;
    }
}

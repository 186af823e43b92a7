using System.Numerics;
using Tablemate.Engine;

/// <summary>
/// A die of the live-physics table. Its face markers are named by color; it is thrown from a force table by level and,
/// in test mode, reports its end color to "Client" once it has rested for 1.5 s.
/// </summary>
public sealed class cube : Behaviour
{
    public const string ClientNode = "Client";

    public bool IsTestMode;
    public TableBody? rd;
    public string EndColor = "";
    public bool OneTestEnd;
    public bool CollisionFloor;
    public float CurForce;
    public Vector3 ResetPos;
    public float endTime;

    protected override void Awake()
    {
        rd = GetComponent<TableBody>();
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
        if (rd == null) return;
        endTime = 0;
        rd.UseGravity = false;
        rd.SetLocalPose(ResetPos, rotation);
    }

    public void ApplyForce(float force)
    {
        if (rd == null) return;
        rd.UseGravity = true;
        AddCubeForce(force);
    }

    public void DoStart() => ApplyForce(CurForce);

    public void AddCubeForce(float force) => rd?.AddImpulse(LiveDiceRules.ForceVector(Name, force) * 2);

    /// <summary>The ray the live table reads its dice with: towards (x, 1000, z) of the body's own world x and z.</summary>
    Vector3 TopRayDirection(Vector3 p) => new(p.X, 1000, p.Z);

    public string GetTopColor()
    {
        if (rd == null) return "";
        var p = rd.WorldPosition;
        return rd.Physics.RayCast(p, TopRayDirection(p), float.PositiveInfinity, rd)?.NodeName ?? "";
    }

    public int GetEndAngle()
    {
        if (rd == null) return 0;
        var p = rd.WorldPosition;
        return DiceReading.EndAngle((o, d, m) => rd.Physics.RayCast(o, d, m, rd), p, TopRayDirection(p), float.PositiveInfinity);
    }

    public void RunTest() => Engine.SendMessage(ClientNode, "RunTestTopColor", $"{Name},{GetTopColor()}");

    protected override void FixedUpdate()
    {
        if (!IsTestMode || OneTestEnd || !CollisionFloor || rd == null) return;
        if (rd.Speed > 0) return;
        var now = rd.Physics.Time;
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

using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>The rail of a dice table: flips about the world x axis for a little over 0.3 s when a throw starts.</summary>
public sealed class DiceTableRail : Behaviour
{
    public const float TurnSeconds = 0.3f;
    public const float DegreesPerSecond = 360f;

    public Vector3 originPos;
    public Quaternion originRotate = Quaternion.Identity;
    public float countTime;
    public bool isBeginRotate;

    /// <summary>The pose is remembered when the rail is made, so a throw started in the same frame resets to it.</summary>
    protected override void Awake()
    {
        originPos = Transform.LocalPosition;
        originRotate = Transform.LocalRotation;
    }

    public void ResetPostion()
    {
        Transform.LocalPosition = originPos;
        Transform.LocalRotation = originRotate;
    }

    public void OnStart()
    {
        isBeginRotate = true;
        countTime = 0;
    }

    protected override void Update()
    {
        if (!isBeginRotate) return;
        if (countTime > TurnSeconds)
        {
            isBeginRotate = false;
            return;
        }
        var deltaTime = Engine.Time.DeltaTime;
        countTime += deltaTime;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deltaTime * DegreesPerSecond * MathF.PI / 180f);
        Transform.Rotation = turn * Transform.Rotation;
    }
}

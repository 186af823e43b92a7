/*
 * Steers by chasing a moving aim point instead of following a precomputed curve. Trace stores the
 * end points and resets the state of a flight; FixedUpdate then calls Step, which places the aim
 * point, turns the node towards it, moves it forward and checks the remaining distance. The
 * heading is kept in the node's own rotation between steps, so changing that rotation from
 * elsewhere changes the path. End closes the flight, and the node can fly again through Trace
 * unless it was destroyed.
 */
using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.Ui;

/// <summary>
/// Flies its node from a start to a target along a curved path that bends less as it closes in, speeding up every
/// physics step; reports 1 once near the target and 0 when the flight ends (arrived, or an end point was destroyed).
/// </summary>
[LuaClass("TargetTrace")]
public sealed class TargetTrace : Behaviour
{
    public float startSpeed { get; set; } = 5;
    public float aSpeed { get; set; } = 1.02f;
    public float minNotifyDis { get; set; } = 0.12f;
    public float minDestroyDis { get; set; } = 0.1f;
    public float minAngleFactor { get; set; } = 0.005f;
    public float heightFactor { get; set; } = 0.3f;
    public Action<int>? onFinish { get; set; }

    public Transform? startTF, animTF;
    public float mPointDis, mStartSpeed, mShadowDis, t, a = 1.02f;
    public Node? mTargetGO;
    public Vector3 mTargetPos, mDisVec, mTarget;
    public int mDirect;
    public bool mIsCallBack, mIsAutoDestroy;
    bool flying;

    /// <summary>
    /// Created without a parent, so it does not go with this node and OnDestroy has to destroy it.
    /// </summary>
    protected override void Awake() => mTargetGO = new Node("targetGO", null, Engine);

    protected override void OnDestroy() => mTargetGO?.Destroy();

    public void Trace(Transform _startTF, Transform _animTF, bool isAutoDestroy)
    {
        startTF = _startTF;
        animTF = _animTF;
        mIsAutoDestroy = isAutoDestroy;
        mStartSpeed = startSpeed / 10;
        mPointDis = Vector3.Distance(_startTF.Position, _animTF.Position);
        Transform.Position = _startTF.Position;
        Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        // Puts the aim point above a target that lies below y = 0, and below any other target.
        mDirect = _animTF.Position.Y < 0 ? 1 : -1;
        mIsCallBack = false;
        a = aSpeed;
        flying = true;
        Node.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        if (flying) Step(Engine.Time.FixedDeltaTime);
    }

    /// <summary>One flight step of <paramref name="delta"/> seconds.</summary>
    public void Step(float delta)
    {
        if (startTF == null || animTF == null || startTF.Node.IsDestroyed || animTF.Node.IsDestroyed)
        {
            End();
            return;
        }
        var target = animTF.Position;
        var own = Transform.Position;
        mDisVec = new Vector3(own.X, own.Y, startTF.Position.Z);
        mShadowDis = Vector3.Distance(mDisVec, target);
        // The offsets shrink with the remaining distance, which straightens the path. With a
        // distance of 4, heightFactor 0.3 and mDirect 1, the aim lies 2.4 above the target at z =
        // -1.2.
        mTargetPos = new Vector3(target.X, target.Y + mShadowDis * mDirect * heightFactor * 2, -(mShadowDis * heightFactor));
        if (mTargetGO != null) mTargetGO.Transform.Position = mTargetPos;
        var toAim = mTargetPos - own;
        mTarget = toAim.LengthSquared() > 0 ? Vector3.Normalize(toAim) : Transform.Forward;
        var forward = Transform.Forward;
        if (Vector3.Dot(forward, mTarget) < 1 - 1e-7f)
        {
            var ratio = mPointDis > 0 ? (mPointDis - mShadowDis) / mPointDis : 1;
            // The turn grows with the share of the distance covered: by default 0.005 * 1.02 * 3 =
            // 0.0153 at the start, while at half way 1.53 is clamped to 1 in Slerp and the node
            // faces the aim point directly.
            t = Math.Max(minAngleFactor, ratio) * a * 3;
            forward = Vector3.Normalize(Slerp(forward, mTarget, t));
            Transform.LookAt(own + forward, Transform.Up);
        }
        // Grows per step, whatever delta is: at 1.02 the speed doubles in about 35 steps.
        mStartSpeed *= a;
        Transform.Position = own + forward * mStartSpeed * delta;
        var d = Vector3.Distance(target, Transform.Position);
        if (d > minNotifyDis) return;
        if (onFinish != null && !mIsCallBack)
        {
            mIsCallBack = true;
            onFinish(1);
        }
        if (d > minDestroyDis) return;
        End();
    }

    void End()
    {
        // Cleared before the callback; the node is deactivated or destroyed only after it, so the
        // listener still finds it.
        flying = false;
        onFinish?.Invoke(0);
        Node.SetActive(false);
        if (mIsAutoDestroy) Node.Destroy();
    }

    /// <summary>Spherical interpolation between two unit directions, <paramref name="t"/> clamped to 0..1.</summary>
    static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0, 1);
        // Rounding can push the dot product just past 1, where Acos returns NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to), -1, 1);
        var angle = MathF.Acos(dot);
        if (angle < 1e-4f) return Vector3.Lerp(from, to, t);
        if (MathF.PI - angle < 1e-4f)
        {
            // Opposite directions: turn about any axis across them.
            var axis = Vector3.Normalize(Vector3.Cross(from, MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY));
            return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(axis, angle * t));
        }
        var s = MathF.Sin(angle);
        return from * (MathF.Sin((1 - t) * angle) / s) + to * (MathF.Sin(t * angle) / s);
    }
}

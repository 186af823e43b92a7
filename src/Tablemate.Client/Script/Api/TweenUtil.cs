/*
 * Gives scripts tween calls that turn an object and plain numbers into the node, vectors and
 * quaternions that NodeTweens takes. Every call goes through On, which resolves the object and
 * then either runs the starting lambda or logs a warning and yields null. The start value is given
 * by the caller or, in the forms that tween towards a value or another object, read from the
 * node's transform during the call. The short forms pass a delay of 0 to their WD form, except
 * RotatioTo, which has none. The class keeps no state; NodeTweens starts and clears the tweens.
 */
using System.Numerics;
using Tablemate.Client.Ui;
using Tablemate.Engine;
using Tablemate.Engine.Ui;
using Tablemate.Lua;

namespace Tablemate.Client.Script.Api;

/// <summary>
/// One-call tweens of a node's position, scale, alpha and rotation. Each returns the node's tween of that kind, so
/// a script can set its easing or listen for its end; nothing when the object is not a live node.
/// </summary>
[LuaClass("TweenUtil")]
public static class TweenUtil
{
    /// <summary>
    /// Runs start only with a node that NodeLookup.NodeOf has resolved, so the lambdas below can
    /// read its transform without checks of their own. The operation is the method name shown in
    /// the warning; a short form that delegates is therefore logged under its WD name, for example
    /// PositionWorld as PositionWorldWD.
    /// </summary>
    static T? On<T>(object? go, string operation, Func<Node, T> start) where T : class
    {
        if (NodeLookup.NodeOf(go) is { } node) return start(node);
        // A destroyed node is named in the message, to tell it from an argument that has no node
        // at all; both cases return null to the script.
        Logger.Warning($"[TweenUtil.{operation}] {(go is Node { IsDestroyed: true } n ? $"the node {n.Name} is destroyed" : "there is no node")}; nothing tweens");
        return null;
    }

    /// <summary>
    /// Sets z to 0, so a tween that starts at the node's current value also changes z: from (10,
    /// 20, 5) to x 30, y 40 it ends at (30, 40, 0).
    /// </summary>
    static Vector3 Flat(float x, float y) => new(x, y, 0);
    /// <summary>
    /// Converts the angles before the tween starts, so NodeTweens receives two orientations rather
    /// than angles; 0 and 360 degrees about one axis are the same orientation.
    /// </summary>
    static Quaternion Turn(float x, float y, float z) => Euler.ToQuaternion(new Vector3(x, y, z));

    /// <summary>
    /// The lambda returns the node only because On needs a result of a class type; the value is
    /// dropped.
    /// </summary>
    public static void CleanAllTween(object? go) => On(go, nameof(CleanAllTween), node =>
    {
        NodeTweens.CleanAll(node);
        return node;
    });

    // Position

    public static TweenPosition? BeginTweenPosition(object? go, Vector3 from, Vector3 to, bool isWorld, float duration, float delay) =>
        On(go, nameof(BeginTweenPosition), n => NodeTweens.Position(n, from, to, isWorld, duration, delay));

    public static TweenPosition? PositionWorld(object? go, float x1, float y1, float x2, float y2, float duration) => PositionWorldWD(go, x1, y1, x2, y2, duration, 0);
    public static TweenPosition? PositionWorldWD(object? go, float x1, float y1, float x2, float y2, float duration, float delay) =>
        On(go, nameof(PositionWorldWD), n => NodeTweens.Position(n, Flat(x1, y1), Flat(x2, y2), true, duration, delay));

    public static TweenPosition? PositionLocal(object? go, float x1, float y1, float x2, float y2, float duration) => PositionLocalWD(go, x1, y1, x2, y2, duration, 0);
    public static TweenPosition? PositionLocalWD(object? go, float x1, float y1, float x2, float y2, float duration, float delay) =>
        On(go, nameof(PositionLocalWD), n => NodeTweens.Position(n, Flat(x1, y1), Flat(x2, y2), false, duration, delay));

    public static TweenPosition? PositionWorldTo(object? go, float x, float y, float duration) => PositionWorldToWD(go, x, y, duration, 0);
    /// <summary>
    /// The start is read when the script calls, not when the delay has passed. If something else
    /// moves the node during the delay, the start value passed here stays the old one.
    /// </summary>
    public static TweenPosition? PositionWorldToWD(object? go, float x, float y, float duration, float delay) =>
        On(go, nameof(PositionWorldToWD), n => NodeTweens.Position(n, n.Transform.Position, Flat(x, y), true, duration, delay));

    public static TweenPosition? PositionLocalTo(object? go, float x, float y, float duration) => PositionLocalToWD(go, x, y, duration, 0);
    /// <summary>
    /// Start and end are both relative to the node's parent, hence LocalPosition together with the
    /// false for isWorld; the two have to change together.
    /// </summary>
    public static TweenPosition? PositionLocalToWD(object? go, float x, float y, float duration, float delay) =>
        On(go, nameof(PositionLocalToWD), n => NodeTweens.Position(n, n.Transform.LocalPosition, Flat(x, y), false, duration, delay));

    /// <summary>
    /// The target is resolved first. If it has no live node, On is called with the target itself,
    /// just to log the warning and return null; its lambda is not reached, since the same lookup
    /// has already failed. The target's position is copied once, so the tween does not follow a
    /// target that moves later.
    /// </summary>
    public static TweenPosition? PositionWorldToObject(object? go, object? to, float duration, float delay) =>
        NodeLookup.NodeOf(to) is { } target
            ? On(go, nameof(PositionWorldToObject), n => NodeTweens.Position(n, n.Transform.Position, target.Transform.Position, true, duration, delay))
            : On<TweenPosition>(to, nameof(PositionWorldToObject), _ => null!);

    /// <summary>
    /// Copies the target's local numbers, which are relative to the target's own parent. The node
    /// ends on the target only if both parents have the same position, rotation and scale, as
    /// siblings do; otherwise PositionWorldToObject fits.
    /// </summary>
    public static TweenPosition? PositionLocalToObject(object? go, object? to, float duration, float delay) =>
        NodeLookup.NodeOf(to) is { } target
            ? On(go, nameof(PositionLocalToObject), n => NodeTweens.Position(n, n.Transform.LocalPosition, target.Transform.LocalPosition, false, duration, delay))
            : On<TweenPosition>(to, nameof(PositionLocalToObject), _ => null!);

    // Scale

    public static TweenScale? BeginTweenScale(object? go, Vector3 from, Vector3 to, float duration, float delay) =>
        On(go, nameof(BeginTweenScale), n => NodeTweens.Scale(n, from, to, duration, delay));

    /// <summary>
    /// Shared by the scale calls that start from the node's current local scale. The caller passes
    /// its own name, so that a warning points at the method the script used and not at this helper.
    /// </summary>
    static TweenScale? ScaleFromHere(object? go, string operation, Vector3 to, float duration, float delay) =>
        On(go, operation, n => NodeTweens.Scale(n, n.Transform.LocalScale, to, duration, delay));

    public static TweenScale? ScaleToOne(object? go, float duration) => ScaleToOneWD(go, duration, 0);
    public static TweenScale? ScaleToOneWD(object? go, float duration, float delay) => ScaleFromHere(go, nameof(ScaleToOneWD), Vector3.One, duration, delay);

    public static TweenScale? ScaleToZero(object? go, float duration) => ScaleToZeroWD(go, duration, 0);
    public static TweenScale? ScaleToZeroWD(object? go, float duration, float delay) => ScaleFromHere(go, nameof(ScaleToZeroWD), Vector3.Zero, duration, delay);

    public static TweenScale? Scale(object? go, float x1, float y1, float x2, float y2, float duration) => ScaleWD(go, x1, y1, x2, y2, duration, 0);
    public static TweenScale? ScaleWD(object? go, float x1, float y1, float x2, float y2, float duration, float delay) =>
        On(go, nameof(ScaleWD), n => NodeTweens.Scale(n, Flat(x1, y1), Flat(x2, y2), duration, delay));

    public static TweenScale? ScaleTo(object? go, float x, float y, float duration) => ScaleToWD(go, x, y, duration, 0);
    public static TweenScale? ScaleToWD(object? go, float x, float y, float duration, float delay) => ScaleFromHere(go, nameof(ScaleToWD), Flat(x, y), duration, delay);

    /// <summary>
    /// Uses the target's local scale at the time of the call, so the scales of the parents are not
    /// taken into account. A missing target is logged through On, as in PositionWorldToObject.
    /// </summary>
    public static TweenScale? ScaleToObject(object? go, object? to, float duration, float delay) =>
        NodeLookup.NodeOf(to) is { } target
            ? ScaleFromHere(go, nameof(ScaleToObject), target.Transform.LocalScale, duration, delay)
            : On<TweenScale>(to, nameof(ScaleToObject), _ => null!);

    // Alpha

    public static TweenAlpha? BeginTweenAlpha(object? go, float from, float to, float duration, float delay) =>
        On(go, nameof(BeginTweenAlpha), n => NodeTweens.Alpha(n, from, to, duration, delay));

    // Rotation (Euler angles in degrees)

    public static TweenRotation? BeginTweenRotation(object? go, Quaternion from, Quaternion to, float duration, float delay) =>
        On(go, nameof(BeginTweenRotation), n => NodeTweens.Rotation(n, from, to, duration, delay));

    /// <summary>
    /// Starts from the current local rotation, the counterpart of ScaleFromHere. The end is a whole
    /// orientation, not an amount to add to the current one.
    /// </summary>
    static TweenRotation? RotationFromHere(object? go, string operation, Quaternion to, float duration, float delay) =>
        On(go, operation, n => NodeTweens.Rotation(n, n.Transform.LocalRotation, to, duration, delay));

    public static TweenRotation? Rotation(object? go, float x1, float y1, float z1, float x2, float y2, float z2, float duration) =>
        RotationWD(go, x1, y1, z1, x2, y2, z2, duration, 0);
    public static TweenRotation? RotationWD(object? go, float x1, float y1, float z1, float x2, float y2, float z2, float duration, float delay) =>
        On(go, nameof(RotationWD), n => NodeTweens.Rotation(n, Turn(x1, y1, z1), Turn(x2, y2, z2), duration, delay));

    public static TweenRotation? RotatioTo(object? go, float x2, float y2, float z2, float duration) => RotationFromHere(go, nameof(RotatioTo), Turn(x2, y2, z2), duration, 0);

    /// <summary>
    /// The single-axis forms hold the other two angles at 0 at both ends, replacing any turn the
    /// node had about them.
    /// </summary>
    public static TweenRotation? RotationXWD(object? go, float x1, float x2, float duration, float delay) => RotationWD(go, x1, 0, 0, x2, 0, 0, duration, delay);
    /// <summary>
    /// Only the end is given, and its y and z angles are 0: a node turned to (0, 0, 90) and sent to
    /// x 45 ends at (45, 0, 0), not at (45, 0, 90).
    /// </summary>
    public static TweenRotation? RotationXToWD(object? go, float x2, float duration, float delay) => RotationFromHere(go, nameof(RotationXToWD), Turn(x2, 0, 0), duration, delay);
    public static TweenRotation? RotationYWD(object? go, float y1, float y2, float duration, float delay) => RotationWD(go, 0, y1, 0, 0, y2, 0, duration, delay);
    /// <summary>
    /// Despite its name, x2 is the angle about the y axis here.
    /// </summary>
    public static TweenRotation? RotationYToWD(object? go, float x2, float duration, float delay) => RotationFromHere(go, nameof(RotationYToWD), Turn(0, x2, 0), duration, delay);
    public static TweenRotation? RotationZWD(object? go, float z1, float z2, float duration, float delay) => RotationWD(go, 0, 0, z1, 0, 0, z2, duration, delay);
    public static TweenRotation? RotationZToWD(object? go, float z2, float duration, float delay) => RotationFromHere(go, nameof(RotationZToWD), Turn(0, 0, z2), duration, delay);
}

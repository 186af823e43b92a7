using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>
/// Starts the node's one tween of each kind from a value to a value after a delay. A second start on a running
/// tween takes it over: the earlier run is cancelled without completing, and the tween's finished callbacks come
/// once, at the end of the later run.
/// </summary>
public static class NodeTweens
{
    public static TweenPosition Position(Node node, Vector3 from, Vector3 to, bool isWorld, float duration, float delay) =>
        TweenPosition.Begin<TweenPosition>(node, from, to, duration, delay, t => t.WorldSpace = isWorld);

    public static TweenScale Scale(Node node, Vector3 from, Vector3 to, float duration, float delay) =>
        TweenScale.Begin<TweenScale>(node, from, to, duration, delay);

    public static TweenAlpha Alpha(Node node, float from, float to, float duration, float delay) =>
        TweenAlpha.Begin<TweenAlpha>(node, from, to, duration, delay);

    public static TweenRotation Rotation(Node node, Quaternion from, Quaternion to, float duration, float delay) =>
        TweenRotation.Begin<TweenRotation>(node, from, to, duration, delay, t => t.EulerLerp = false);

    /// <summary>Stops every tween on the node where it is.</summary>
    public static void CleanAll(Node node)
    {
        foreach (var tween in node.GetComponents<UITweener>()) tween.Enabled = false;
    }
}

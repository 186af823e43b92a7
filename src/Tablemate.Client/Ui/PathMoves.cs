using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>The scripts' path under construction, and moves of nodes along a copy of it.</summary>
public static class PathMoves
{
    // Per engine thread, as the nodes that move along it.
    [ThreadStatic] static List<Vector3>? path;

    public static List<Vector3> Path => path ??= [];

    /// <summary>Moves the node along a smooth curve through the points of <see cref="Path"/>; fewer than two points are refused with an error.</summary>
    public static TweenPath? Move(Node node, float duration, float delay, bool isLocal, int easeType)
    {
        if (Path.Count < 2)
        {
            Logger.Error($"[iTweenUtil.AddITweenMove] a path needs at least two points, it has {Path.Count}; {node.Name} does not move");
            return null;
        }
        var ease = Enum.IsDefined(typeof(PathEase), easeType) ? (PathEase)easeType : PathEase.Linear;
        if ((int)ease != easeType) Logger.Warning($"[iTweenUtil.AddITweenMove] unknown ease type {easeType}; moving linearly");
        return TweenPath.Begin(node, [.. Path], duration, delay, ease, isLocal);
    }
}

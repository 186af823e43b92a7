using System.Numerics;
using Tablemate.Client.Ui;
using Tablemate.Engine.Ui;
using Tablemate.Lua;

namespace Tablemate.Client.Script.Api;

/// <summary>Builds a path point by point and moves a node along a smooth curve through it (ease types by number, see <see cref="PathEase"/>).</summary>
[LuaClass("iTweenUtil")]
public static class iTweenUtil
{
    public static void AddITweenPathPoint(Vector3 point) => PathMoves.Path.Add(point);

    public static void ClearITweenPathPoint() => PathMoves.Path.Clear();

    /// <summary>Starts the move; the path is kept for the caller to clear. Nothing moves without a node or with fewer than two points.</summary>
    public static TweenPath? AddITweenMove(object? moveObject, float duration, float delayTime, bool isLocal, int itEaseType)
    {
        if (NodeLookup.NodeOf(moveObject) is { } node) return PathMoves.Move(node, duration, delayTime, isLocal, itEaseType);
        Logger.Warning("[iTweenUtil.AddITweenMove] there is no node to move");
        return null;
    }
}

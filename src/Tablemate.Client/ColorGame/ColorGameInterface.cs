/*
 * Finds the table's nodes by name in the current engine, then drives them by message:
 * DoRestartGame hands each die its start setting, DelayStart sets rail and dice going, and
 * IsCubeMoveEnd is polled until they rest.
 */
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>The scripts' driver of the live-physics table: throws real physics from a stored start setting.</summary>
[LuaClass("ColorGameInterface")]
public sealed class ColorGameInterface
{
    Node? cube, cube1, cube2, handDrail;

    GameEngine Engine { get; } = GameEngine.Current;

    public void DoRestartGame(string result)
    {
        // A node is looked up until found, then kept for later calls.
        cube ??= Engine.Find("cube");
        cube1 ??= Engine.Find("cube1");
        cube2 ??= Engine.Find("cube2");
        handDrail ??= Engine.Find("boxlb");
        InfoListItem setting;
        try
        {
            setting = InfoListItem.Parse(result ?? "");
        }
        catch (FormatException e)
        {
            Logger.Error($"[ColorGameInterface.DoRestartGame] {e.Message}");
            // Nothing has been sent yet, so a malformed setting leaves the dice as they were.
            return;
        }
        cube?.SendMessage("ResetCubeInfo", setting.InfoItems[0]);
        cube1?.SendMessage("ResetCubeInfo", setting.InfoItems[1]);
        cube2?.SendMessage("ResetCubeInfo", setting.InfoItems[2]);
        handDrail?.SendMessage("ResetPostion");
    }

    /// <summary>
    /// Uses the nodes DoRestartGame found; before that call it reaches nothing.
    /// </summary>
    public void DelayStart()
    {
        handDrail?.SendMessage("OnStart");
        cube?.SendMessage("DoStart");
        cube1?.SendMessage("DoStart");
        cube2?.SendMessage("DoStart");
    }

    public bool IsCubeMoveEnd() =>
        new[] { cube, cube1, cube2 }.All(n => DiceTableLayout.Speed(n) <= 0);
}

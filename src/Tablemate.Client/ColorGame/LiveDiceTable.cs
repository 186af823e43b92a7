using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Builds the live-physics table: dice "cube", "cube1", "cube2" with color-named face markers, the rail "boxlb", the
/// floor "Floor", on the engine's physics, and the node "Client" that the test runs sit on.
/// </summary>
public static class LiveDiceTable
{
    public static readonly IReadOnlyList<Vector3> DiePositions =
    [
        new(-1.6f, DiceTableLayout.StartHeight, -2f),
        new(0, DiceTableLayout.StartHeight, -2f),
        new(1.6f, DiceTableLayout.StartHeight, -2f),
    ];

    public static Node Build(Node? parent = null, GameEngine? engine = null)
    {
        var root = new Node("LiveDiceTable", parent, engine);
        DiceTableLayout.AddFloorAndWalls(root, "Floor").AddComponent<LiveTableFloor>();
        DiceTableLayout.AddRail(root, "boxlb");
        for (var i = 0; i < LiveDiceRules.DieNames.Count; i++)
        {
            var body = DiceTableLayout.AddDie(root, LiveDiceRules.DieNames[i], DiePositions[i], ColorOrientationTable.UnturnedColor);
            body.Node.AddComponent<LiveDie>();
        }
        new Node(LiveDie.ClientNode, root);
        return root;
    }
}

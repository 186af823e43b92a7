using System.Numerics;
using Tablemate.Engine;

/// <summary>One die standing free above a table in an engine of its own, for reading faces without a throw.</summary>
sealed class DiceFixture
{
    public static readonly Vector3 Place = new(0, 5, 0);

    public DiceFixture()
    {
        Engine = new GameEngine();
        var root = new Node("table", null, Engine);
        DiceTableLayout.AddFloorAndWalls(root, "Floor");
        var body = DiceTableLayout.AddDie(root, "leftObj", Place, p => p.ToString());
        Cube = new ColorGameDie { childModel = new Node("model", body.Node) };
        body.Node.AddComponent(Cube);
    }

    public GameEngine Engine { get; }
    public ColorGameDie Cube { get; }

    public void Pose(Quaternion rotation) => Cube.DoReAni(Place, rotation);

    /// <summary>The color of the model face that points at the sky, from the node poses alone.</summary>
    public static string ColorOnTop(ColorGameDie cube)
    {
        var modelWorld = cube.childModel!.Transform.Rotation;
        return ColorOrientationTable.ModelFaceColor(Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(modelWorld)));
    }
}

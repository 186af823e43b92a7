using System.Numerics;
using Tablemate.Engine;

/// <summary>A table with one die standing free in its own physics world, for reading faces without a throw.</summary>
sealed class DiceFixture
{
    public DiceFixture()
    {
        Engine = new GameEngine();
        var root = new Node("table", null, Engine);
        Physics = new TablePhysics { SteppedByEngine = false };
        root.AddComponent(Physics);
        var body = DiceTableLayout.AddDie(Physics, root, "leftObj", new Vector3(0, 5, 0), p => p.ToString());
        Cube = new ColorGameCube { childModel = new Node("model", body.Node) };
        body.Node.AddComponent(Cube);
    }

    public GameEngine Engine { get; }
    public TablePhysics Physics { get; }
    public ColorGameCube Cube { get; }

    public void Pose(Quaternion rotation) => Cube.rigidbody!.SetLocalPose(new Vector3(0, 5, 0), rotation);

    /// <summary>The color of the model face that points at the sky, from the node poses alone.</summary>
    public static string ColorOnTop(ColorGameCube cube)
    {
        var modelWorld = WorldPose.RotationOf(cube.childModel!.Transform);
        return ColorOrientationTable.ModelFaceColor(Vector3.Transform(Vector3.UnitY, Quaternion.Inverse(modelWorld)));
    }
}

using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Physics;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// A die of the color game scene. Its body carries face markers "1" to "6"; its visible model (<see cref="childModel"/>)
/// can be turned inside the body so that any color shows on any panel without touching the motion.
/// </summary>
public sealed class ColorGameDie : Behaviour
{
    readonly ContactMark mark = new();

    public Rigidbody? rigidbody;
    public Vector3 OriginPos;
    public Node? childModel;
    /// <summary>Key "c0,c1,c2" (colors on panels 3, 1, 2) to the model's Euler angles.</summary>
    public Dictionary<string, int[]> colorRotate = [];

    public float eventTimeLimit { get => mark.eventTimeLimit; set => mark.eventTimeLimit = value; }
    public bool isCollision { get => mark.isCollision; set => mark.isCollision = value; }

    protected override void Awake()
    {
        rigidbody = GetComponent<Rigidbody>();
        colorRotate = ColorOrientationTable.Rows.ToDictionary(r => r.Key, r => new[] { r.X, r.Y, r.Z });
    }

    protected override void OnCollisionEnter(Collision collision) => mark.OnContact(collision.Node.Name, (float)Engine.Time.Time);

    public void ResetToOrigin()
    {
        if (rigidbody != null) DiceTableLayout.Hold(rigidbody);
        Transform.LocalPosition = OriginPos;
        Transform.LocalRotation = Quaternion.Identity;
    }

    public void StartGame(Vector3 force)
    {
        if (rigidbody == null) return;
        DiceTableLayout.Release(rigidbody);
        AddForce(force);
    }

    public void AddForce(Vector3 force) => rigidbody?.AddForce(force * 2, ForceMode.Impulse);

    public void DoReAni(Vector3 pos, Quaternion rotation)
    {
        Transform.LocalPosition = pos;
        Transform.LocalRotation = rotation;
    }

    public bool IsStopped() => DiceTableLayout.Speed(Node) <= 0;

    Vector3 BodyPosition => rigidbody?.Position ?? Transform.Position;

    public int GetEndAngle() => DiceReading.EndAngle(DiceTableLayout.RaysOf(Engine), BodyPosition, Vector3.UnitY, DiceReading.FlatRayLength);

    public bool IsCorrectEnd() => IsStopped() && GetEndAngle() == 90;

    public int GetEndTopPanel() => DiceReading.TopPanel(DiceTableLayout.RaysOf(Engine), BodyPosition);

    public void ResetCubeModel(string color, int topPanel)
    {
        if (!DiceColors.IsColor(color))
            Logger.Error($"[ColorGameDie.ResetCubeModel] '{color}' is not a die color; {Name} keeps its unturned model");
        if (childModel != null) childModel.Transform.LocalRotation = GetColorRotation(color, topPanel);
    }

    public string GetAcrossColor(string color) => DiceColors.Across(color);

    public Quaternion GetColorRotation(string color, int topPanel) =>
        ColorOrientationTable.GetColorRotation(color, topPanel, Random.Shared);

    /// <summary>Takes the solid hull away for good (the face markers stay), so a replayed die meets nothing.</summary>
    public void RemoveHull()
    {
        if (rigidbody != null) DiceTableLayout.Hold(rigidbody);
        foreach (var hull in Node.GetComponents<BoxCollider>().Where(b => !b.IsTrigger).ToArray()) hull.Destroy();
    }
}

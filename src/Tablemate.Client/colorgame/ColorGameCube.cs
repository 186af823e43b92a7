/*
 * Drives one die through a throw: contacts are noted during physics steps, and the end state is
 * read back by ray casts. Awake binds the body on the same node, and without one the motion calls
 * do nothing or fall back to the bare node. ResetToOrigin parks the die with gravity off until
 * StartGame switches it on and pushes. Once IsStopped holds, GetEndAngle and GetEndTopPanel
 * describe how it lies.
 */
using System.Numerics;
using Tablemate.Engine;

/// <summary>
/// A die of the color game scene. Its body carries face markers "1" to "6"; its visible model (<see cref="childModel"/>)
/// can be turned inside the body so that any color shows on any panel without touching the motion.
/// </summary>
public sealed class ColorGameCube : Behaviour
{
    readonly ContactMark mark = new();

    public TableBody? rigidbody;
    /// <summary>
    /// Local to the parent node, since ResetToOrigin hands it to SetLocalPose.
    /// </summary>
    public Vector3 OriginPos;
    public Node? childModel;
    /// <summary>Key "c0,c1,c2" (colors on panels 3, 1, 2) to the model's Euler angles.</summary>
    public Dictionary<string, int[]> colorRotate = [];

    public float eventTimeLimit { get => mark.eventTimeLimit; set => mark.eventTimeLimit = value; }
    public bool isCollision { get => mark.isCollision; set => mark.isCollision = value; }

    protected override void Awake()
    {
        rigidbody = GetComponent<TableBody>();
        colorRotate = ColorOrientationTable.Rows.ToDictionary(r => r.Key, r => new[] { r.X, r.Y, r.Z });
        if (rigidbody != null) rigidbody.ContactBegan += OnContact;
    }

    void OnContact(Node other) => mark.OnContact(other.Name, rigidbody!.Physics.Time);

    public void ResetToOrigin()
    {
        if (rigidbody == null) return;
        rigidbody.UseGravity = false;
        rigidbody.SetLocalPose(OriginPos, Quaternion.Identity);
    }

    public void StartGame(Vector3 force)
    {
        if (rigidbody == null) return;
        rigidbody.UseGravity = true;
        AddForce(force);
    }

    /// <summary>
    /// The impulse is twice the argument, so at DiceTableLayout's mass of 8 a force of (0, 4, 0)
    /// adds 8 / 8 = 1 m/s upward.
    /// </summary>
    public void AddForce(Vector3 force) => rigidbody?.AddImpulse(force * 2);

    public void DoReAni(Vector3 pos, Quaternion rotation)
    {
        // Going through the body moves node and rigid body together; an awake dynamic body would
        // otherwise overwrite a pose set on the node alone.
        if (rigidbody != null) rigidbody.SetLocalPose(pos, rotation);
        else
        {
            Transform.LocalPosition = pos;
            Transform.LocalRotation = rotation;
        }
    }

    /// <summary>
    /// The exact zero works because Speed reads zero while the body sleeps; spin isn't counted.
    /// </summary>
    public bool IsStopped() => (rigidbody?.Speed ?? 0) <= 0;

    public int GetEndAngle() =>
        rigidbody == null ? 0 : DiceReading.EndAngle(RayCast, rigidbody.WorldPosition, Vector3.UnitY, DiceReading.FlatRayLength);

    public bool IsCorrectEnd() => IsStopped() && GetEndAngle() == 90;

    public int GetEndTopPanel() => rigidbody == null ? -1 : DiceReading.TopPanel(RayCast, rigidbody.WorldPosition);

    public void ResetCubeModel(string color, int topPanel)
    {
        if (!DiceColors.IsColor(color))
            Logger.Error($"[ColorGameCube.ResetCubeModel] '{color}' is not a die color; {Name} keeps its unturned model");
        if (childModel != null) childModel.Transform.LocalRotation = GetColorRotation(color, topPanel);
    }

    public string GetAcrossColor(string color) => DiceColors.Across(color);

    public Quaternion GetColorRotation(string color, int topPanel) =>
        ColorOrientationTable.GetColorRotation(color, topPanel, Random.Shared);

    /// <summary>
    /// Callers must check rigidbody for null first.
    /// </summary>
    RayHit? RayCast(Vector3 origin, Vector3 direction, float maxDistance) =>
        rigidbody!.Physics.RayCast(origin, direction, maxDistance, rigidbody);
}

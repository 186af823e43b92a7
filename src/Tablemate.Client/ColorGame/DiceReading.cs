using System.Numerics;

namespace Tablemate.Client.ColorGame;

/// <summary>What a ray met: the collider's node name and that node's world position.</summary>
public readonly record struct RayHit(string NodeName, Vector3 NodePosition);

/// <summary>Casts a ray (direction need not be unit length) up to a distance; null when it meets nothing.</summary>
public delegate RayHit? RayCaster(Vector3 origin, Vector3 direction, float maxDistance);

/// <summary>Reads a resting die through rays cast from its centre: which face marker is on top, and whether it lies flat.</summary>
public static class DiceReading
{
    public const float FlatRayLength = 100f;
    static readonly Vector3 WorldForward = Vector3.UnitZ;

    /// <summary>Panel number of the marker straight above the body, or -1 when the ray meets nothing or no panel.</summary>
    public static int TopPanel(RayCaster rayCast, Vector3 bodyPosition)
    {
        var hit = rayCast(bodyPosition, Vector3.UnitY, float.PositiveInfinity);
        return hit is { } h && int.TryParse(h.NodeName, out var panel) ? panel : -1;
    }

    /// <summary>90 when the marker hit by <paramref name="direction"/> lies straight above the centre within half a degree, else 0.</summary>
    public static int EndAngle(RayCaster rayCast, Vector3 bodyPosition, Vector3 direction, float maxDistance)
    {
        if (rayCast(bodyPosition, direction, maxDistance) is not { } hit) return 0;
        var v = bodyPosition - hit.NodePosition;
        var a = AngleDegrees(WorldForward, v);
        var b = AngleDegrees(Vector3.UnitY, v);
        return a is >= 89.5f and <= 90.5f && b is >= 179.5f and <= 180f ? 90 : 0;
    }

    /// <summary>Unsigned angle between two vectors in degrees; 0 when either is zero.</summary>
    public static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f) return 0;
        var cos = Math.Clamp(Vector3.Dot(a, b) / denominator, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }
}

using System.Numerics;

namespace Tablemate.Client.ColorGame;

/// <summary>The three die poses a replay shows at one moment.</summary>
public readonly record struct DicePoses(Vector3 Left, Vector3 Mid, Vector3 Right, Quaternion LeftRotation, Quaternion MidRotation, Quaternion RightRotation)
{
    public static DicePoses Of(AnimFrame f) => new(f.lp, f.mp, f.rp, f.lr, f.mr, f.rr);

    public Vector3 Position(int die) => die switch { 0 => Left, 1 => Mid, _ => Right };
    public Quaternion Rotation(int die) => die switch { 0 => LeftRotation, 1 => MidRotation, _ => RightRotation };

    public static DicePoses Blend(AnimFrame a, AnimFrame b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(
            Vector3.Lerp(a.lp, b.lp, t), Vector3.Lerp(a.mp, b.mp, t), Vector3.Lerp(a.rp, b.rp, t),
            Quaternion.Lerp(a.lr, b.lr, t), Quaternion.Lerp(a.mr, b.mr, t), Quaternion.Lerp(a.rr, b.rr, t));
    }
}

public enum ReplayStep
{
    /// <summary>Elapsed time passed the last frame: the replay is over.</summary>
    Finished,
    /// <summary>No frame lies ahead of the cursor yet.</summary>
    Waiting,
    /// <summary>New poses are ready.</summary>
    Moved,
}

/// <summary>
/// Walks a record by elapsed time, interpolating between the frames around it. Pure data: it never asks the physics,
/// so a record replays the same anywhere.
/// </summary>
public sealed class ThrowReplay
{
    public const int MinimumFrames = 2;

    public ThrowReplay(PhysicsAnimData data)
    {
        if (data.frames.Count < MinimumFrames)
            throw new ArgumentException($"a record needs at least {MinimumFrames} frames to replay, this one has {data.frames.Count}");
        Data = data;
        data.frames[0].used = true;
    }

    public PhysicsAnimData Data { get; }

    /// <summary>Index of the frame the replay is heading for.</summary>
    public int Index { get; private set; }

    public DicePoses First => DicePoses.Of(Data.frames[0]);

    public DicePoses Last => DicePoses.Of(Data.frames[^1]);

    /// <summary>Moves to <paramref name="elapsed"/> seconds. <paramref name="cue"/> is true once per recorded contact.</summary>
    public ReplayStep Advance(float elapsed, out DicePoses poses, out bool cue)
    {
        poses = default;
        cue = false;
        var frames = Data.frames;
        if (elapsed > frames[^1].time) return ReplayStep.Finished;
        var k = Math.Max(Index, 1);
        while (k < frames.Count && !(elapsed < frames[k].time)) k++;
        if (k >= frames.Count) return ReplayStep.Waiting;
        var before = frames[k - 1];
        var next = frames[k];
        var span = next.time - before.time;
        poses = DicePoses.Blend(before, next, span > 0 ? (elapsed - before.time) / span : 1f);
        Index = k;
        if (next.isCollision)
        {
            next.isCollision = false;
            cue = true;
        }
        return ReplayStep.Moved;
    }
}

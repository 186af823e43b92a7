using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tablemate.Client.ColorGame;

/// <summary>One recorded physics step: the local poses of the left, middle and right die.</summary>
public sealed class AnimFrame
{
    public float time;
    public Vector3 lp, mp, rp;
    public Quaternion lr, mr, rr;
    /// <summary>Set on the first frame when a replay of the record begins.</summary>
    public bool used;
    /// <summary>A counted contact happened since the previous frame; a replay clears it when it sounds the cue.</summary>
    public bool isCollision;

    public Vector3 Position(int die) => die switch { 0 => lp, 1 => mp, _ => rp };
    public Quaternion Rotation(int die) => die switch { 0 => lr, 1 => mr, _ => rr };
}

/// <summary>One recorded throw: its frames and the panel on top of each die at the end (0 until it ends correctly).</summary>
public sealed class PhysicsAnimData
{
    public List<AnimFrame> frames = [];
    public int[] top = [0, 0, 0];

    /// <summary>The text summary for logs and the server: top panels, then time and middle-die position per frame.</summary>
    public string ToFrameText()
    {
        var text = new StringBuilder(1024);
        text.Append("ColorGameFrames={\t");
        text.Append("top=").Append(top[0]).Append(top[1]).Append(top[2]).Append('\n');
        foreach (var f in frames)
            text.AppendFormat(CultureInfo.InvariantCulture, "{0},{1}\n", f.time.ToString("G7", CultureInfo.InvariantCulture), FormatPosition(f.mp));
        text.Append('}');
        return text.ToString();
    }

    static string FormatPosition(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");
}

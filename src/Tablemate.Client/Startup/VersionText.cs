using System.Globalization;

namespace Tablemate.Client.Startup;

/// <summary>Versions and transfer speeds as the update flow compares and shows them.</summary>
public static class VersionText
{
    /// <summary>1, -1 or 0 comparing dotted decimal versions part by part; missing parts count as 0.</summary>
    public static int Compare(string versionA, string versionB)
    {
        var a = versionA.Split('.');
        var b = versionB.Split('.');
        for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            var x = i < a.Length ? ParsePart(a[i], versionA) : 0;
            var y = i < b.Length ? ParsePart(b[i], versionB) : 0;
            if (x != y) return x > y ? 1 : -1;
        }
        return 0;
    }

    static int ParsePart(string part, string version) =>
        int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"version '{version}' has a part '{part}' that is not a decimal integer");

    /// <summary>The speed of <paramref name="distance"/> megabytes in <paramref name="time"/> seconds as "1.5MB/s", "512KB/s" or "0B/s".</summary>
    public static string TransferSpeed(float distance, float time)
    {
        var speed = distance / time;
        // No time passed, or a negative distance: nothing measurable, rather than "∞MB/s".
        if (!float.IsFinite(speed) || speed < 0) speed = 0;
        if (speed > 1) return (MathF.Truncate(speed * 10f) / 10f).ToString(CultureInfo.InvariantCulture) + "MB/s";
        if (speed > 0.001f) return ((int)(speed * 1024)).ToString(CultureInfo.InvariantCulture) + "KB/s";
        return ((int)(speed * 1024 * 1024)).ToString(CultureInfo.InvariantCulture) + "B/s";
    }
}

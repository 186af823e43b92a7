using System.Numerics;

namespace Tablemate.Client.ColorGame;

/// <summary>The fixed numbers of the live-physics table: throw vectors by force level and the end-report texts.</summary>
public static class LiveDiceRules
{
    public const float SettleSeconds = 1.5f;
    public static readonly IReadOnlyList<string> DieNames = ["cube", "cube1", "cube2"];

    /// <summary>The throw vector (before doubling) of the named die at a force level.</summary>
    public static Vector3 ForceVector(string dieName, float force)
    {
        var x = dieName switch { "cube1" => -1.5f, "cube2" => 2f, _ => -5f };
        return force switch
        {
            >= 5 and < 10 => new(x + 1, -9, 17),
            >= 10 and < 15 => new(x - 1, -9, 17),
            >= 15 and < 20 => new(x, -9, 16),
            >= 20 and < 30 => new(x, -9, 17),
            > 0 => new(x, -9.5f, 17),
            _ => new(x, -9, 17),
        };
    }

    /// <summary>"name,color[angle": what a die reports when it has come to rest.</summary>
    public static string EndReport(string dieName, string color, int angle) => $"{dieName},{color}[{angle}";

    /// <summary>Splits an end report; false for a text that does not follow "name,color[angle".</summary>
    public static bool TryParseEndReport(string? text, out string dieName, out string color, out bool flat)
    {
        dieName = color = "";
        flat = false;
        if (text == null) return false;
        var comma = text.IndexOf(',');
        if (comma < 0) return false;
        var bracket = text.IndexOf('[', comma + 1);
        if (bracket < 0) return false;
        dieName = text[..comma];
        color = text[(comma + 1)..bracket];
        flat = text[(bracket + 1)..] == "90";
        return true;
    }
}

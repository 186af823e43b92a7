namespace Tablemate.Formats.Scripts;

/// <summary>The module paths whose script files ship unscrambled.</summary>
public class LuaZIPConfig
{
    static LuaZIPConfig? instance;

    public static readonly string[] NoEncryptionZIPPath =
    [
        "Game.Logic.Data", "Game.Logic.Data.Config", "Game.Common.Localizable", "Game.Logic.GameUI.Quick",
        "Game.Logic.GameUI.Room", "Game.Logic.GameUI.Tongits", "Game.Logic.GameUI.Club", "Game.Common.Localizable",
        "Game.Logic.GameUI.MatchInfo", "Game.Logic.GameState",
    ];

    /// <summary>Each listed path with '/' separators, then with '\' separators.</summary>
    public readonly List<string> NoEncryptPaths = NoEncryptionZIPPath
        .SelectMany(p => new[] { p.Replace('.', '/'), p.Replace('.', '\\') })
        .ToList();

    public static LuaZIPConfig Instance() => instance ??= new LuaZIPConfig();

    /// <summary>Whether a script file at this path is stored without scrambling.</summary>
    public bool IsPlain(string path) => NoEncryptPaths.Any(p => path.Contains(p, StringComparison.Ordinal));
}

namespace Tablemate.Client.Core;

/// <summary>The installed build: the built-in record "Data/Channel".</summary>
public class LocalChannelData
{
    public string ChannelID { get; set; } = string.Empty;
    public string Version { get; set; } = string.Empty;
    public string Branch { get; set; } = string.Empty;
    public int Svn { get; set; }
    public float LuaVersion { get; set; }
    public int LuaSvnVersion { get; set; }
    public int ModuleCtl { get; set; }
    public string AppName { get; set; } = string.Empty;

    public static LocalChannelData FromJson(string? json, string source = "Data/Channel") => JsonRecords.Parse<LocalChannelData>(json, source);

    /// <summary><see cref="ChannelID"/> as a number; 0 with an error log when it is none.</summary>
    public int GetVersionType()
    {
        if (int.TryParse(ChannelID, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var id)) return id;
        Logger.Error($"[LocalChannelData.GetVersionType]ChannelID '{ChannelID}' is not a number");
        return 0;
    }

    public override string ToString() =>
        $"ChannelID:{ChannelID}\nVersion:{Version}\nBranch:{Branch}\nSvn:{Svn}\nLuaVersion:{LuaVersion}\n" +
        $"LuaSvnVersion:{LuaSvnVersion}\nModuleCtl:{ModuleCtl}\nAppName:{AppName}";
}

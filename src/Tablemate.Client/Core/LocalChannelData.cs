using Tablemate.Formats.Versions;

namespace Tablemate.Client.Core;

/// <summary>The installed build: the built-in record "Data/Channel".</summary>
[LuaClass("LocalChannelData")]
public class LocalChannelData : ChannelRecord
{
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

namespace Tablemate.Formats.Versions;

/// <summary>The build's channel record ("Data/Channel"): which build of which channel this package is.</summary>
public class ChannelRecord
{
    public string ChannelID { get; set; } = string.Empty;
    public string Version { get; set; } = string.Empty;
    public string Branch { get; set; } = string.Empty;
    public int Svn { get; set; }
    public float LuaVersion { get; set; }
    public int LuaSvnVersion { get; set; }
    public int ModuleCtl { get; set; }
    public string AppName { get; set; } = string.Empty;
}

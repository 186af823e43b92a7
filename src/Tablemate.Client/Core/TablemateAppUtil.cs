using Tablemate.Formats.Updates;

namespace Tablemate.Client.Core;

public static class TablemateAppUtil
{
    /// <summary>Platform folder name in package and server paths.</summary>
    public static string osDir = UpdateTreeNames.Platform;
}

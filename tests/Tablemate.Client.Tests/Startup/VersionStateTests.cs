/*
 * Checks how the installed version is judged against the update information, and where the
 * signature of an update file is looked for. Each version row fills the static AppData records and
 * then calls CheckGameVersion, which takes no arguments. Dispose clears both records so that later
 * tests do not inherit them.
 */
using Tablemate.Formats.Updates;
namespace Tablemate.Client.Tests.Startup;

// The comparison reads the process-wide records.
[Collection(ClientStatics.Name)]
public sealed class VersionStateTests : IDisposable
{
    public void Dispose()
    {
        AppData.ChannelData = null;
        AppData.HotUpdateData = null;
    }

    /// <summary>
    /// Versions are judged before svn numbers: 1.3 is above the newest 1.2 and needs nothing, even
    /// with svn 100 against 200. When the versions are equal, 80 is below the minimum 90 and must
    /// update, 95 lies between 90 and 100 and may, and 120 is above the server's 100 and must.
    /// </summary>
    [Theory]
    [InlineData("1.0", 100, "1.1", "1.2", 90, 100, AppVersionState.MustUpdateAPP)]
    [InlineData("1.1.5", 100, "1.1", "1.2", 90, 100, AppVersionState.HaveNewerApp)]
    [InlineData("1.3", 100, "1.0", "1.2", 90, 200, AppVersionState.NotHotUpdate)]
    [InlineData("1.2.0", 100, "1.1", "1.2", 90, 100, AppVersionState.NotHotUpdate)]
    [InlineData("1.2.0", 80, "1.1", "1.2", 90, 100, AppVersionState.MustHotUpdateData)]
    [InlineData("1.2", 95, "1.1", "1.2", 90, 100, AppVersionState.HaveNewerData)]
    [InlineData("1.2", 120, "1.1", "1.2", 90, 100, AppVersionState.MustHotUpdateData)]
    public void The_first_matching_rule_decides(string version, int svn, string minVersion, string newest, int minSvn, int serverSvn, AppVersionState expected)
    {
        AppData.ChannelData = new LocalChannelData { Version = version, Svn = svn };
        AppData.HotUpdateData = new HotUpdateData { MinVersion = minVersion, Version = newest, MinSvnVersion = minSvn, SvnVersion = serverSvn };

        Assert.Equal(expected, AppUpdateState.CheckGameVersion());
    }

    /// <summary>
    /// The suffix goes on the path, before the question mark, so the query still reaches the server
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("http://h/p/info", "http://h/p/info.sig")]
    [InlineData("http://h/p/info?channel=1_demo", "http://h/p/info.sig?channel=1_demo")]
    public void A_signature_lies_beside_its_file_with_the_query_kept(string url, string expected) =>
        Assert.Equal(expected, UpdateSignatures.UrlOf(url));
}

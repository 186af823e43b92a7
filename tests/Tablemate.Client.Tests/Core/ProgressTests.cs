namespace Tablemate.Client.Tests.Core;

[Collection(GlobalSwitches.Name)]
public class ProgressTests
{
    [Fact]
    public void Reports_reach_every_listener_and_the_short_forms_fill_in_the_rest()
    {
        var heard = new List<string>();
        TablemateDelegates.UpdateProgressDelegate listener = (info, progress, isDownload, size, speed) =>
            heard.Add($"{info}|{progress}|{isDownload}|{size}|{speed}");
        PokerClient.updateProgress += listener;
        try
        {
            PokerClient.UpdateProgress("Checking", -1);
            PokerClient.UpdateProgress("Updating", 0.5f, true, "1.00MB/2.00MB", "1KB/s");
            PokerClient.UpdateProgress(0.75f, true, "1.50MB/2.00MB", "");
        }
        finally
        {
            PokerClient.updateProgress -= listener;
        }
        PokerClient.UpdateProgress("nobody listens", 1);

        Assert.Equal(["Checking|-1|False||", "Updating|0.5|True|1.00MB/2.00MB|1KB/s", "Updating|0.75|True|1.50MB/2.00MB|"], heard);
        Assert.Equal("nobody listens", PokerClient.lastInfo);
    }
}

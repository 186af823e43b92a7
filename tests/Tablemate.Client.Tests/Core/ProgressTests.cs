/*
 * Checks that progress reports reach a subscribed listener and that shorter Update calls fill in
 * the missing values.
 */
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
        ClientServices.Current.Progress.Listeners += listener;
        try
        {
            ClientServices.Current.Progress.Update("Checking", -1);
            ClientServices.Current.Progress.Update("Updating", 0.5f, true, "1.00MB/2.00MB", "1KB/s");
            // This overload takes no info text, so the "Updating" of the previous report is
            // carried over.
            ClientServices.Current.Progress.Update(0.75f, true, "1.50MB/2.00MB", "");
        }
        finally
        {
            // Progress is shared through ClientServices.Current, so the listener must come off
            // even when a call throws.
            ClientServices.Current.Progress.Listeners -= listener;
        }
        // Updating without listeners must not fail, and LastInfo is still recorded.
        ClientServices.Current.Progress.Update("nobody listens", 1);

        Assert.Equal(["Checking|-1|False||", "Updating|0.5|True|1.00MB/2.00MB|1KB/s", "Updating|0.75|True|1.50MB/2.00MB|"], heard);
        Assert.Equal("nobody listens", ClientServices.Current.Progress.LastInfo);
    }
}

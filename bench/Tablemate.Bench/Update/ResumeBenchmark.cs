/*
 * Measures how long the downloader needs to finish a half-complete file. It first produces a
 * genuine interrupted download by making the server stall halfway and cancelling there, then saves
 * the partial file and its tag. One resumed attempt is checked for offset, byte count and content.
 * The timed turns then restore the saved state each time and alternate with a complete download of
 * a separate file of half the size, so both sides transfer 25 MiB.
 */
using Tablemate.Bench.Packs;
using Tablemate.DevServer.Http;

namespace Tablemate.Bench.Update;

/// <summary>
/// A 50 MiB download from the dev server that broke off at half: the resumed attempt, which must ask for and get
/// only the rest, against a fresh download of a file half as large with the same downloader.
/// </summary>
public sealed class ResumeBenchmark : IBenchmark
{
    /// <summary>
    /// 50 x 1,048,576 = 52,428,800 bytes, so the cut falls at exactly 26,214,400.
    /// </summary>
    const long Size = 50L << 20;

    public string Name => "update resume";

    public IEnumerable<Measure> Run()
    {
        using var data = new BenchData();
        var served = data.PathOf("served");
        Directory.CreateDirectory(served);
        File.Move(data.MakeRandomFile("whole.bin", Size), Path.Combine(served, "whole.bin"));
        File.Move(data.MakeRandomFile("half.bin", Size / 2), Path.Combine(served, "half.bin"));
        var server = HttpDevServer.StartAsync(served).GetAwaiter().GetResult();
        try
        {
            var whole = server.BaseUrl + "/whole.bin";
            var target = data.PathOf("got/whole.bin");
            var idle = TimeSpan.FromSeconds(30);
            // The state a cut-off download leaves: the first half in the partial file, with its validator.
            server.SetFault("/whole.bin", HttpFault.StallAfter(Size / 2));
            var cut = new ResumableDownload(whole, target, idle).Start();
            while (cut.BytesOnDisk < Size / 2) Thread.Sleep(5);
            // Cancelled only once the whole first half is on disk, and waited for so that the
            // partial files are no longer being written when they are copied below.
            cut.Cancel();
            cut.Wait();
            // The resumed attempts request the same path, so the stall has to be lifted before
            // they start.
            server.ClearFaults();
            var interrupted = data.PathOf("interrupted");
            Directory.CreateDirectory(interrupted);
            foreach (var suffix in new[] { ResumableDownload.PartSuffix, ResumableDownload.TagSuffix })
                File.Copy(target + suffix, Path.Combine(interrupted, suffix), overwrite: true);

            var half = data.PathOf("got/half.bin");
            // A completed attempt leaves a finished target, so each turn needs the finished files
            // removed and the saved partial pair put back. Deleting a file that is not there is no
            // error, which covers the first call.
            void Reset()
            {
                File.Delete(target);
                File.Delete(half);
                foreach (var suffix in new[] { ResumableDownload.PartSuffix, ResumableDownload.TagSuffix })
                    File.Copy(Path.Combine(interrupted, suffix), target + suffix, overwrite: true);
            }
            Reset();
            var resumed = new ResumableDownload(whole, target, idle).Start();
            resumed.Wait();
            // Starting at 0 would also end in a correct file, so the offset and the transferred
            // count are what prove that only the second half was fetched.
            if (resumed.Error != null || resumed.ResumedFrom != Size / 2 || resumed.BytesTransferred != Size - Size / 2)
                throw new InvalidOperationException($"the resumed download did not fetch only the rest: from {resumed.ResumedFrom}, {resumed.BytesTransferred} bytes, error {resumed.Error}");
            // The right number of bytes can still be joined wrongly, which only comparing the
            // content reveals.
            if (Util.md5file(target) != Util.md5file(Path.Combine(served, "whole.bin"))) throw new InvalidOperationException("the resumed file differs from the served one");
            var resume = Measuring.SideBySideMs(
                () => new ResumableDownload(whole, target, idle).Start().Wait(),
                () => new ResumableDownload(server.BaseUrl + "/half.bin", half, idle).Start().Wait(),
                runs: 5, reset: Reset);
            yield return new Measure("resumed 50 MiB download cut at half", resume.Value, "ms", resume.Baseline, "fresh download of 25 MiB", "<= 1.10x").Timed(resume);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}

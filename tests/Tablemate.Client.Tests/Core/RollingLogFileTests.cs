/*
 * Tests RollingLogFile against a temporary folder: rolling by size, appending after a reopen, and
 * listening to Logger as an installed sink. The log is disposed before its files are read, so the
 * content is complete and the folder can be deleted.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Core;

public sealed class RollingLogFileTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tablemate-log-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Directory.Delete throws if the folder is missing, so every test here has to open a log in
    /// it.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Lines_roll_over_by_size_and_only_the_newest_generations_are_kept()
    {
        using (var log = new RollingLogFile(folder, maxBytes: 200, keep: 2))
        {
            // The Chinese characters take three bytes each in UTF-8, so a limit counted in
            // characters would overshoot. A line is about 45 bytes, so four fit into 200 and 20
            // lines fill five files, of which the current one and two older ones stay.
            for (var i = 0; i < 20; i++) log.Write(new LogEntry(LogSeverity.Warning, $"line {i:00} 二十"));
        }

        Assert.Equal(["tablemate.1.log", "tablemate.2.log", "tablemate.log"],
            Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        var current = File.ReadAllLines(Path.Combine(folder, "tablemate.log"));
        Assert.EndsWith("warn  line 19 二十", current[^1]);
        var older = File.ReadAllLines(Path.Combine(folder, "tablemate.1.log"));
        Assert.All(Directory.GetFiles(folder), f => Assert.True(new FileInfo(f).Length <= 200));
        // Higher numbers are older, so .2, .1 and the current file give the lines in written
        // order. With 12 kept, they must be 8 to 19.
        var kept = File.ReadAllLines(Path.Combine(folder, "tablemate.2.log")).Concat(older).Concat(current)
            .Select(l => int.Parse(l.Split("line ")[1][..2])).ToList();
        Assert.Equal(Enumerable.Range(20 - kept.Count, kept.Count), kept); // contiguous, nothing lost inside the kept window
    }

    [Fact]
    public void A_reopened_log_appends_to_the_current_file()
    {
        using (var log = new RollingLogFile(folder)) log.Write(new LogEntry(LogSeverity.Info, "first run"));
        using (var log = new RollingLogFile(folder)) log.Write(new LogEntry(LogSeverity.Error, "second run"));

        var lines = File.ReadAllLines(Path.Combine(folder, RollingLogFile.FileName));
        Assert.Equal(2, lines.Length);
        // The severity is padded to five characters, hence two spaces after "info" but one after
        // "error".
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} info  first run$", lines[0]);
        Assert.EndsWith("error second run", lines[1]);
    }

    [Fact]
    public void Installed_as_a_sink_it_hears_the_logger_until_disposed()
    {
        // Logger is global, so a unique marker keeps other messages from affecting the result.
        var marker = Guid.NewGuid().ToString("N");
        var installed = RollingLogFile.Install(folder);
        Logger.Error("before " + marker);
        installed.Dispose();
        Logger.Error("after " + marker);

        var text = File.ReadAllText(Path.Combine(folder, RollingLogFile.FileName));
        Assert.Contains("before " + marker, text);
        Assert.DoesNotContain("after " + marker, text);
    }
}

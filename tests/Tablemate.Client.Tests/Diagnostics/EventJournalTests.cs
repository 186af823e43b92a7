/*
 * Checks how the event journal gathers lines into timed batches in a day file, and how its index
 * maps each hour to the byte offset of that hour's first batch. Uploads depend on that index,
 * since GetTimeInterval turns it into the part of the file to send. The rig holds the clock, the
 * folder and the current journal; its Batch writes lines at a given time and returns the offset
 * where they begin. The last tests cover a folder that cannot be used and an index that cannot be
 * read.
 */
using System.Text;
using System.Text.Json;
using Tablemate.Client.Diagnostics;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Diagnostics;

public sealed class EventJournalTests : IDisposable
{
    readonly JournalRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Lines_of_two_seconds_go_to_the_day_file_as_one_batch_under_its_time_line()
    {
        rig.Now = new DateTime(2026, 12, 24, 10, 0, 1);
        // Three ticks make 0.9 s, so no file exists yet; the 1.2 s tick below brings the sum to
        // 2.1 s and writes the batch.
        foreach (var line in new[] { "a", "b", "中文" })
        {
            rig.Journal.Add(line);
            rig.Journal.Tick(0.3f);
        }
        Assert.False(File.Exists(rig.DayFile));
        rig.Journal.Tick(1.2f);
        Assert.Equal("10:00:01\na\nb\n中文\n", File.ReadAllText(rig.DayFile, Encoding.UTF8));

        // The count starts again after a batch: nothing more is written before another two seconds.
        rig.Journal.Add("d");
        rig.Journal.Tick(1.9f);
        // The 0.1 s left over from the first batch is not carried along, or 1.9 s would already
        // reach the two seconds.
        Assert.Equal(["d"], rig.Journal.Pending);
    }

    [Fact]
    public void The_index_records_where_each_hour_began_across_a_change_of_hour_and_of_day()
    {
        Assert.Equal(0, rig.Batch(9, 59, "late"));
        var ten = rig.Batch(10, 0, "early");
        // Hour 10 already has its offset, so this batch leaves the index unchanged.
        rig.Batch(10, 30, "more");
        Assert.Equal($$$"""{"20261224":{"9":0,"10":{{{ten}}}}}""", rig.Index);

        // The next day's first batch begins its day file; an hour equal to the last batch's still counts.
        rig.Now = rig.Now.AddDays(1);
        rig.Batch(10, 40, "next day");
        Assert.Equal($$$"""{"20261224":{"9":0,"10":{{{ten}}}},"20261225":{"10":0}}""", rig.Index);
    }

    [Fact]
    public void A_restart_within_the_hour_keeps_the_hour_s_first_offset()
    {
        rig.Batch(9, 10, "before");
        var index = rig.Index;
        // A new journal on the same folder acts as the restart and has to pick the index up from
        // disk.
        rig.Journal = rig.NewJournal();
        rig.Batch(9, 20, "after restart");
        Assert.Equal(index, rig.Index);
        Assert.Equal("09:10:00\nbefore\n09:20:00\nafter restart\n", File.ReadAllText(rig.DayFile));
    }

    /// <summary>Batches at the given times (HH:mm), then the range for an upload at <paramref name="at"/>:
    /// the batch the range starts at and the one it ends before (-1 for the end of the file).</summary>
    [Theory]
    [InlineData("09:30 10:01 10:05", "10:08", 0, -1)]
    [InlineData("09:30 10:20 11:05", "10:20", 1, 2)]
    [InlineData("10:01", "10:05", 0, -1)]
    [InlineData("09:30 10:01", "10:10", 0, -1)]
    [InlineData("09:30 10:01", "10:11", 1, -1)]
    [InlineData("08:30 10:01", "10:05", 1, -1)]
    [InlineData("00:05 01:00", "00:05", 0, 1)]
    public void The_range_covers_the_hour_and_early_in_an_hour_the_one_before(string batches, string at, int from, int to)
    {
        // Up to ten minutes past the hour the range also takes in the previous hour: 10:10 starts
        // at the 09:30 batch, 10:11 at the 10:01 one. An hour further back does not count, so
        // 08:30 is left out at 10:05.
        var starts = batches.Split(' ').Select(t => rig.Batch(int.Parse(t[..2]), int.Parse(t[3..]), "line " + t)).ToList();
        var moment = rig.Now.Date + TimeSpan.Parse(at);
        Assert.True(rig.Journal.GetTimeInterval(rig.Day, moment, out var start, out var end));
        Assert.Equal(starts[from], start);
        // The range ends where the next recorded hour begins, or at the file's length when there
        // is none.
        Assert.Equal(to < 0 ? new FileInfo(rig.DayFile).Length : starts[to], end);
    }

    [Theory]
    [InlineData("20261224", "12:00", "GetTimeInterval error. not found hour=12")]
    [InlineData("20261223", "09:40", "GetTimeInterval error. not found hour=9")]
    public void An_hour_or_a_day_without_a_record_has_no_range(string day, string at, string warning)
    {
        // One batch serves both cases: hour 12 is missing on a known day, and hour 9 exists but
        // under another day.
        rig.Batch(9, 30, "x");
        using var log = EngineLog.Capture();
        Assert.False(rig.Journal.GetTimeInterval(day, rig.Now.Date + TimeSpan.Parse(at), out _, out _));
        Assert.True(log.Contains(LogSeverity.Warning, warning));
    }

    [Fact]
    public void An_unwritable_folder_disables_the_journal_with_one_error()
    {
        // A file stands where the folder's parent should be, so creating the folder fails whatever
        // the user's rights.
        var blocker = Path.Combine(rig.Folder, "file");
        File.WriteAllText(blocker, "");
        using var log = EngineLog.Capture();
        var journal = new EventJournal(blocker + "/LogicLog/", new LogUploader(rig.Http.Client), () => rig.Now);
        journal.Start();
        journal.Add("lost");
        journal.Tick(3);
        Assert.False(journal.IsEnabled);
        Assert.Empty(journal.Pending);
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Error);
    }

    [Fact]
    public void A_damaged_index_is_kept_aside_and_rebuilt_from_the_day_files()
    {
        // The second line begins like a time line. Taking it for one would give hour 10 a wrong
        // offset in the rebuilt index.
        rig.Batch(9, 30, "a", "10:00:00 looks like a time but is a line");
        var ten = rig.Batch(10, 5, "b");
        rig.Batch(10, 6, "c");
        var good = rig.Index;
        File.WriteAllText(rig.Folder + EventJournal.IndexFileName, """{"20261224":{"9":""");

        using var log = EngineLog.Capture();
        rig.Journal = rig.NewJournal();
        // The index is whole again as soon as the new journal is up, before any further batch.
        Assert.Equal(good, rig.Index);
        Assert.Equal($$$"""{"20261224":{"9":0,"10":{{{ten}}}}}""", good);
        Assert.Equal("""{"20261224":{"9":""", File.ReadAllText(rig.Folder + EventJournal.IndexFileName + ".damaged"));
        Assert.True(log.Contains(LogSeverity.Error, "damaged"));
        Assert.True(rig.Journal.IsEnabled);
    }
}

using Tablemate.Client.Tests.Net;
using Tablemate.Client.Diagnostics;
using Tablemate.Engine;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.Tests.Diagnostics;

/// <summary>An event journal in a throw-away folder on a clock the test sets, with an HTTP rig for its uploads.</summary>
sealed class JournalRig : IDisposable
{
    public readonly string Folder = Directory.CreateTempSubdirectory("tm-journal-").FullName + "/";
    public readonly HttpRig Http = new();
    public DateTime Now = new(2026, 12, 24, 9, 30, 0);
    public EventJournal Journal;

    public JournalRig() => Journal = NewJournal();

    public string Day => Now.ToString("yyyyMMdd");
    public string DayFile => Folder + Day;
    public string Index => File.ReadAllText(Folder + EventJournal.IndexFileName);

    /// <summary>A journal on the same folder, as after a restart.</summary>
    public EventJournal NewJournal()
    {
        var journal = new EventJournal(Folder, new LogUploader(Http.Client), () => Now, TimeZoneInfo.Utc);
        journal.Start();
        return journal;
    }

    /// <summary>One batch of <paramref name="lines"/> at <paramref name="hour"/>:<paramref name="minute"/>; returns where it began.</summary>
    public long Batch(int hour, int minute, params string[] lines)
    {
        Now = Now.Date.AddHours(hour).AddMinutes(minute);
        var before = File.Exists(DayFile) ? new FileInfo(DayFile).Length : 0;
        foreach (var line in lines) Journal.Add(line);
        Journal.Tick(2.5f);
        return before;
    }

    public long Unix(int hour, int minute) =>
        new DateTimeOffset(Now.Date.AddHours(hour).AddMinutes(minute), TimeSpan.Zero).ToUnixTimeSeconds();

    public void Dispose() => Directory.Delete(Folder, true);
}

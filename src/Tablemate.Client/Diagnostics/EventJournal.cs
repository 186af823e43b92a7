using System.Globalization;
using System.Text;
using System.Text.Json;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Formats.IO;

namespace Tablemate.Client.Diagnostics;

/// <summary>
/// The local journal of the events scripts report: lines wait in memory and go to the day's file ("yyyyMMdd")
/// in batches every two seconds, each batch headed by its "HH:mm:ss" line. The index "AllLogFileRecord" keeps,
/// per day and hour, the byte offset where that hour's first batch began, so an hour can be cut out of a day
/// file without reading it. The clock and time zone are injectable; everything runs on the main thread.
/// </summary>
public sealed class EventJournal : IEventLogService
{
    public const string FolderName = "LogicLog/";
    public const string IndexFileName = "AllLogFileRecord";
    public const string UploadRequestId = "SendLog";
    public const string UploadField = "txt";
    const string DayFormat = "yyyyMMdd";
    const float BatchSeconds = 2;
    const int EarlyMinutes = 10;

    readonly LogUploader uploader;
    readonly Func<DateTime> now;
    readonly TimeZoneInfo zone;
    readonly List<string> caches = [];
    Dictionary<string, SortedDictionary<short, int>> fileRecords = new(StringComparer.Ordinal);
    string lastDay = "";
    short lastHour = -1;
    float passtime;
    bool writeFailing;

    /// <param name="basePath">The journal folder, ending in a separator; asked for at <see cref="Start"/>.</param>
    /// <param name="now">Local time now (tests step it).</param>
    /// <param name="zone">The zone upload time stamps are read in; the machine's by default.</param>
    public EventJournal(Func<string> basePath, LogUploader uploader, Func<DateTime>? now = null, TimeZoneInfo? zone = null)
    {
        this.basePath = basePath;
        this.uploader = uploader;
        this.now = now ?? (() => DateTime.Now);
        this.zone = zone ?? TimeZoneInfo.Local;
    }

    public EventJournal(string basePath, LogUploader uploader, Func<DateTime>? now = null, TimeZoneInfo? zone = null)
        : this(() => basePath, uploader, now, zone)
    {
    }

    readonly Func<string> basePath;
    string? startedPath;

    public string BasePath => startedPath ?? basePath();
    public string RecordFilePath => BasePath + IndexFileName;

    /// <summary>Whether lines are kept: true once the folder proved writable; scripts may switch it.</summary>
    public bool IsEnabled { get; set; }

    /// <summary>Upload address template: {0} the user id, {1} the day.</summary>
    public string LogUrl { get; set; } = "";

    /// <summary>True between <see cref="Start"/> and <see cref="Stop"/>.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>Lines waiting for the next batch.</summary>
    public IReadOnlyList<string> Pending => caches;

    public void AttachTo(Node clientNode) => clientNode.AddComponent(new EventJournalPump(this));

    /// <summary>Tests the folder with a probe file, then loads the index (or rebuilds a damaged one).</summary>
    public void Start()
    {
        startedPath = basePath();
        IsRunning = true;
        try
        {
            Directory.CreateDirectory(BasePath);
            var probe = RecordFilePath + "_t";
            using (new FileStream(probe, FileMode.Create, FileAccess.Write)) { }
            File.Delete(probe);
            IsEnabled = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Logger.Error($"event log disabled: the folder {BasePath} cannot be written ({e.Message})");
            IsEnabled = false;
            return;
        }
        fileRecords = LoadIndex();
    }

    /// <summary>Writes what waits; the journal keeps no more lines after this.</summary>
    public void Stop()
    {
        WriteBatch();
        IsRunning = false;
    }

    public void Add(string content)
    {
        if (IsEnabled) caches.Add(content ?? "");
    }

    /// <summary>The per-frame step: a batch once more than two seconds have passed since the last.</summary>
    public void Tick(float unscaledDelta)
    {
        passtime += unscaledDelta;
        if (passtime <= BatchSeconds) return;
        WriteBatch();
        passtime = 0;
    }

    public void WriteBatch()
    {
        if (caches.Count == 0) return;
        var time = now();
        var day = time.ToString(DayFormat, CultureInfo.InvariantCulture);
        var hour = (short)time.Hour;
        try
        {
            using var file = new FileStream(BasePath + day, FileMode.Append, FileAccess.Write, FileShare.Read);
            if (day != lastDay)
            {
                lastDay = day;
                // A new day starts its hours afresh, even at the hour the previous batch had.
                lastHour = -1;
                if (!fileRecords.ContainsKey(day))
                {
                    fileRecords[day] = new SortedDictionary<short, int>();
                    SaveIndex();
                }
            }
            if (hour != lastHour)
            {
                lastHour = hour;
                fileRecords[day].TryAdd(hour, checked((int)file.Length));
                SaveIndex();
            }
            var text = new StringBuilder(time.ToString("HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
            foreach (var line in caches) text.Append(line).Append('\n');
            file.Write(Encoding.UTF8.GetBytes(text.ToString()));
            file.Flush();
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OverflowException)
        {
            // One report per run of failures, not one per batch.
            if (!writeFailing) Logger.Error($"event log batch lost: {BasePath + day} cannot be written ({e.Message})");
            writeFailing = true;
        }
        caches.Clear();
    }

    /// <summary>Byte length of a file in the journal folder.</summary>
    public int FileLength(string file) => checked((int)new FileInfo(BasePath + file).Length);

    /// <summary>
    /// The byte range of the day file <paramref name="filename"/> for the hour of <paramref name="moment"/>: from that
    /// hour's offset (or the previous hour's, within the first ten minutes) to the next recorded hour or the file's end.
    /// </summary>
    public bool GetTimeInterval(string filename, DateTime moment, out int startPos, out int endPos)
    {
        startPos = endPos = 0;
        var hour = (short)moment.Hour;
        fileRecords.TryGetValue(filename, out var hours);
        var startHour = hour;
        if (moment.Minute <= EarlyMinutes && hours != null && hours.ContainsKey((short)(hour - 1))) startHour = (short)(hour - 1);
        if (hours == null || !hours.TryGetValue(startHour, out startPos))
        {
            EngineLog.Warning("GetTimeInterval error. not found hour=" + startHour);
            return false;
        }
        foreach (var (h, offset) in hours)
        {
            if (h <= hour) continue;
            endPos = offset;
            return true;
        }
        var path = BasePath + filename;
        if (!File.Exists(path))
        {
            EngineLog.Warning($"GetTimeInterval error. the day file {path} is missing");
            return false;
        }
        endPos = FileLength(filename);
        return true;
    }

    /// <summary>Uploads the hour of the journal around <paramref name="timestamp"/> (Unix seconds) for <paramref name="uid"/>.</summary>
    public void SendSegmentLogFile(string uid, long timestamp)
    {
        DateTime moment;
        try
        {
            moment = TimeZoneInfo.ConvertTimeFromUtc(DateTime.UnixEpoch.AddSeconds(timestamp), zone);
        }
        catch (ArgumentOutOfRangeException)
        {
            Logger.Error("SendSegmentLog Error, not found time=" + timestamp);
            return;
        }
        // Lines still waiting for their batch belong to this hour too.
        WriteBatch();
        var day = moment.ToString(DayFormat, CultureInfo.InvariantCulture);
        if (!GetTimeInterval(day, moment, out var startPos, out var endPos))
        {
            Logger.Error("SendSegmentLog Error, not found time=" + moment.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            return;
        }
        if (string.IsNullOrEmpty(LogUrl))
        {
            Logger.Error("SendSegmentLog Error, logUrl is empty: the scripts set ADLocalLog.logUrl first");
            return;
        }
        var url = LogUrl.Replace("{0}", Uri.EscapeDataString(uid ?? ""), StringComparison.Ordinal)
            .Replace("{1}", day, StringComparison.Ordinal);
        EngineLog.Warning(url);
        if (!uploader.SendSegment(UploadRequestId, url, BasePath + day, startPos, endPos, UploadField))
            Logger.Error("send log error. local error.");
    }

    public bool SendFile(string id, string url, string filepath, string fieldname) =>
        uploader.SendFile(id, url, filepath, fieldname);

    public bool SendFileSegment(string id, string url, string filepath, int start, int end, string fieldname) =>
        uploader.SendSegment(id, url, filepath, start, end, fieldname);

    Dictionary<string, SortedDictionary<short, int>> LoadIndex()
    {
        if (!File.Exists(RecordFilePath)) return new(StringComparer.Ordinal);
        try
        {
            return ParseIndex(File.ReadAllText(RecordFilePath));
        }
        catch (Exception e) when (e is JsonException or FormatException or OverflowException or InvalidOperationException or IOException)
        {
            var aside = RecordFilePath + ".damaged";
            File.Move(RecordFilePath, aside, overwrite: true);
            var rebuilt = IndexRebuild.FromDayFiles(BasePath);
            fileRecords = rebuilt;
            SaveIndex();
            Logger.Error($"event log index {RecordFilePath} was damaged ({e.Message}); kept as {aside} and rebuilt from {rebuilt.Count} day files");
            return rebuilt;
        }
    }

    static Dictionary<string, SortedDictionary<short, int>> ParseIndex(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var records = new Dictionary<string, SortedDictionary<short, int>>(StringComparer.Ordinal);
        foreach (var day in doc.RootElement.EnumerateObject())
        {
            var hours = new SortedDictionary<short, int>();
            foreach (var hour in day.Value.EnumerateObject())
            {
                var h = short.Parse(hour.Name, NumberStyles.None, CultureInfo.InvariantCulture);
                if (h > 23) throw new FormatException($"hour {h} of day {day.Name}");
                hours[h] = hour.Value.GetInt32();
            }
            records[day.Name] = hours;
        }
        return records;
    }

    void SaveIndex()
    {
        var json = JsonSerializer.Serialize(fileRecords.ToDictionary(
            d => d.Key, d => d.Value.ToDictionary(h => h.Key.ToString(CultureInfo.InvariantCulture), h => h.Value)));
        AtomicFile.WriteAllText(RecordFilePath, json);
    }
}

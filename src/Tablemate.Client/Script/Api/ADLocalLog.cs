/*
 * Gives the scripts a thin entry to the event journal, which is looked up through the current
 * client services at each use, so no journal is held here. Most members are static and forward
 * directly. GetTimeInterval needs an object, which scripts get from Instance and must check for
 * null, since none is offered while the journal is not running.
 */
using Tablemate.Lua;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' view of the event journal.</summary>
[LuaClass("ADLocalLog")]
public sealed class ADLocalLog
{
    static ADLocalLog? instance;

    static EventJournal Journal => ClientServices.Current.Journal;

    /// <summary>The journal's object while it runs; none before it started or after it stopped.</summary>
    public static ADLocalLog? Instance
    {
        // The running check comes before the field, so a stopped journal gives null although the
        // object is kept; a later run hands out that same object.
        get => Journal.IsRunning ? instance ??= new ADLocalLog() : null;
        // After a null is set, the next read during a run makes a new object.
        set => instance = value;
    }

    public static bool isEnable
    {
        get => Journal.IsEnabled;
        set => Journal.IsEnabled = value;
    }

    public static string logUrl
    {
        get => Journal.LogUrl;
        // A null from a script is turned into an empty text before it reaches the journal.
        set => Journal.LogUrl = value ?? "";
    }

    public static bool IsCanLog() => Journal.IsEnabled;
    public static void AddLog(string content) => Journal.Add(content);
    public static int GetFileLength(string file) => Journal.FileLength(file);

    public static bool SendFileToServer(string id, string url, string filepath, string fieldname) =>
        Journal.SendFile(id, url, filepath, fieldname);

    public static bool SendFileSegmentToServer(string id, string url, string filepath, int start, int end, string fieldname) =>
        Journal.SendFileSegment(id, url, filepath, start, end, fieldname);

    public static void SendSegmentLogFile(string uid, long timestamp) => Journal.SendSegmentLogFile(uid, timestamp);

    public bool GetTimeInterval(string filename, DateTime moment, out int startPos, out int endPos) =>
        Journal.GetTimeInterval(filename, moment, out startPos, out endPos);
}

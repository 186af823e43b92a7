/*
 * Hands every script call on log files straight to the GameLogFiles of the current client services
 * and returns its answer unchanged. No state is held here: Logs is looked up on each call, so path
 * rules, open files and failures are a matter for GameLogFiles.
 */
using Tablemate.Lua;

namespace Tablemate.Client.Script.Api;

/// <summary>The scripts' view of their own log files.</summary>
[LuaClass("GameLogUtil")]
public sealed class GameLogUtil
{
    static GameLogFiles Logs => ClientServices.Current.GameLogs;

    public static string RootPath
    {
        // A script's nil arrives as null and is stored as the empty string, so GameLogFiles does
        // not receive null from here. There is no getter: scripts can set the root but not read it
        // back.
        set => Logs.RootPath = value ?? "";
    }

    public static void FileMove(string oldP, string newP) => Logs.FileMove(oldP, newP);
    public static void FileDelete(string path) => Logs.FileDelete(path);
    public static bool FileExists(string path) => Logs.FileExists(path);
    public static void DirectoryCreate(string path) => Logs.DirectoryCreate(path);
    public static void DirectoryDelete(string path, bool recursive) => Logs.DirectoryDelete(path, recursive);
    public static bool DirectoryExist(string path) => Logs.DirectoryExist(path);
    public static long DirectorySize(string path) => Logs.DirectorySize(path);
    public static void Write(string file, string content) => Logs.Write(file, content);
    public static int GetFileLength(string file) => Logs.GetFileLength(file);
    public static void CloseLogFile() => Logs.CloseLogFile();

    public static bool SendFileToServer(string id, string url, string filepath, string fieldname) =>
        Logs.SendFileToServer(id, url, filepath, fieldname);

    public static bool SendFileSegmentToServer(string id, string url, string filepath, int start, int end, string fieldname) =>
        Logs.SendFileSegmentToServer(id, url, filepath, start, end, fieldname);
}

using System.Text;

namespace Tablemate.Client.Diagnostics;

/// <summary>
/// The scripts' own log files: one open file at a time, appended line by line and flushed at once, plain file
/// and folder operations, and uploads of a whole file or a byte range. Names given to <see cref="Write"/> are
/// joined to <see cref="RootPath"/> by plain concatenation; a path that is still relative after that is taken
/// inside the data folder, never beside the program.
/// </summary>
public sealed class GameLogFiles(LogUploader uploader, Func<string> dataFolder)
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    FileStream? mLogFile;
    StreamWriter? mLogWriter;
    string? mLastFileName = "";

    /// <summary>Folder prefix of log file names.</summary>
    public string RootPath { get; set; } = "";

    /// <summary>Name (under the root path) of the open log file, or none.</summary>
    public string? OpenFileName => mLogFile == null ? null : mLastFileName;

    public string Resolve(string path) => Path.IsPathRooted(path) ? path : Path.Combine(dataFolder(), path);

    public void FileMove(string oldP, string newP) => File.Move(Resolve(oldP), Resolve(newP));
    public void FileDelete(string path) => File.Delete(Resolve(path));
    public bool FileExists(string path) => File.Exists(Resolve(path));
    public void DirectoryCreate(string path) => Directory.CreateDirectory(Resolve(path));
    public void DirectoryDelete(string path, bool recursive)
    {
        var full = Resolve(path);
        if (Directory.Exists(full)) Directory.Delete(full, recursive);
    }
    public bool DirectoryExist(string path) => Directory.Exists(Resolve(path));
    public long DirectorySize(string path) => new DirectoryInfo(Resolve(path)).EnumerateFiles().Sum(f => f.Length);

    /// <summary>Appends <paramref name="content"/> and a line break to the log file <paramref name="file"/>, on disk when this returns.</summary>
    public void Write(string file, string content)
    {
        if (mLogFile == null || file != mLastFileName)
        {
            CloseLogFile();
            var path = Resolve(RootPath + file);
            mLogFile = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            mLogWriter = new StreamWriter(mLogFile, Utf8NoBom);
            mLastFileName = file;
        }
        mLogWriter!.Write(content);
        mLogWriter.Write('\n');
        mLogWriter.Flush();
    }

    public int GetFileLength(string file) => checked((int)(mLogFile != null && file == mLastFileName
        ? mLogFile.Length
        : new FileInfo(Resolve(RootPath + file)).Length));

    public void CloseLogFile()
    {
        if (mLogFile == null) return;
        try
        {
            mLogWriter?.Dispose();
            mLogFile.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Logger.Error(e.Message);
        }
        mLogFile = null;
        mLogWriter = null;
        mLastFileName = null;
    }

    public bool SendFileToServer(string id, string url, string filepath, string fieldname) =>
        uploader.SendFile(id, url, Resolve(filepath), fieldname, CloseIfOpen);

    public bool SendFileSegmentToServer(string id, string url, string filepath, int start, int end, string fieldname) =>
        uploader.SendSegment(id, url, Resolve(filepath), start, end, fieldname, CloseIfOpen);

    /// <summary>The upload must hold every line, and the next Write reopens the file in append mode.</summary>
    void CloseIfOpen(string fullPath)
    {
        if (mLogFile == null) return;
        if (Path.GetFileName(fullPath) == mLastFileName || Path.GetFullPath(fullPath) == Path.GetFullPath(mLogFile.Name))
            CloseLogFile();
    }
}

using Tablemate.Engine.Web;

namespace Tablemate.Client.Diagnostics;

/// <summary>
/// Uploads a log file, whole or a byte range of it, as a multipart form with one file part, through the HTTP
/// client's request task, so the answer reaches the scripts under the request id like any other response.
/// </summary>
public sealed class LogUploader(TablemateHttpClient http)
{
    public const string SegmentRangeError = "SendFileSegmentToServer error: start is less then 0 or end start more than end.";
    public const string SegmentFileMissing = "SendFileSegmentToServer error: File not found.";
    public const string SegmentPastEnd = "SendFileSegmentToServer error: endindex more than file length.";
    public const string SegmentSent = "send log success";
    const string FileMissing = "SendFileToServer error: File not found.";
    const string PartContentType = "multipart/form-data";

    /// <summary>Starts the upload of the whole file; false (logged) when it cannot be read. <paramref name="release"/> runs before reading.</summary>
    public bool SendFile(string id, string url, string filepath, string fieldname, Action<string>? release = null)
    {
        if (!File.Exists(filepath))
        {
            Logger.Error($"{FileMissing} {filepath}");
            return false;
        }
        release?.Invoke(filepath);
        byte[] content;
        try
        {
            content = File.ReadAllBytes(filepath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"SendFileToServer error: {e.Message}");
            return false;
        }
        Start(id, url, filepath, fieldname, content);
        return true;
    }

    /// <summary>Starts the upload of the bytes from <paramref name="start"/> up to, not including, <paramref name="end"/>.</summary>
    public bool SendSegment(string id, string url, string filepath, int start, int end, string fieldname, Action<string>? release = null)
    {
        if (start < 0 || start >= end)
        {
            Logger.Error(SegmentRangeError);
            return false;
        }
        if (!File.Exists(filepath))
        {
            Logger.Error(SegmentFileMissing);
            return false;
        }
        release?.Invoke(filepath);
        var content = new byte[end - start];
        try
        {
            using var file = new FileStream(filepath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (file.Length < end)
            {
                Logger.Error(SegmentPastEnd);
                return false;
            }
            try
            {
                file.Seek(start, SeekOrigin.Begin);
                file.ReadAtLeast(content, content.Length, throwOnEndOfStream: false);
            }
            catch (IOException e)
            {
                // What was read goes up; the rest of the range stays zero.
                Logger.Error(e.Message);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"SendFileSegmentToServer error: {e.Message}");
            return false;
        }
        Logger.Infor(SegmentSent);
        Start(id, url, filepath, fieldname, content);
        return true;
    }

    void Start(string id, string url, string filepath, string fieldname, byte[] content)
    {
        var form = new WebForm().AddBinaryData(fieldname, content, Path.GetFileName(filepath).Trim(), PartContentType);
        CoroutineManager.AddCoroutine(http.request(id, WebRequest.Post(url, form), isByte: false));
    }
}

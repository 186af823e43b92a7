using System.Globalization;
using System.Reflection;
using System.Text;
using Tablemate.Formats.IO;
using Tablemate.Engine.Web;

namespace Tablemate.Client.Diagnostics;

/// <summary>
/// Crash files in the data folder's "crashes/": an unhandled exception leaves one (its stack trace, the version,
/// the settings without secrets and the last log lines); the next start offers to send each to the upload
/// address and removes it once the server took it.
/// </summary>
public sealed class CrashFiles(Func<string> folder, RecentLogLines recent, Func<string> settingsWithoutSecrets)
{
    public const string FolderName = "crashes";
    public const string DialogId = "CrashReport";
    const string Prefix = "crash-";
    const string Extension = ".txt";
    const string UploadField = "crash";
    static int installed;

    public string Folder => folder();

    /// <summary>Writes a crash file for every exception nothing caught, from here on; the first call in a process wins.</summary>
    public void InstallHandler()
    {
        if (Interlocked.Exchange(ref installed, 1) != 0) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception) TryWrite(exception);
        };
    }

    /// <summary>The crash file for <paramref name="exception"/>, or none when it could not be written (said on the console).</summary>
    public string? TryWrite(Exception exception)
    {
        try
        {
            return Write(exception, DateTimeOffset.Now);
        }
        catch (Exception e)
        {
            // The process is going down; the console is all that is left to tell.
            Console.Error.WriteLine($"crash file not written: {e.Message}");
            return null;
        }
    }

    public string Write(Exception exception, DateTimeOffset time)
    {
        var text = new StringBuilder()
            .Append("Tablemate crash report\n")
            .Append(CultureInfo.InvariantCulture, $"time: {time:yyyy-MM-dd HH:mm:ss zzz}\n")
            .Append("version: ").Append(Version()).Append('\n')
            .Append("\nexception:\n").Append(LogRedaction.Redact(exception.ToString())).Append('\n')
            .Append("\nsettings:\n").Append(settingsWithoutSecrets()).Append('\n')
            .Append("\nlast log lines:\n");
        foreach (var line in recent.Lines) text.Append(line).Append('\n');
        var path = Path.Combine(Folder, $"{Prefix}{time:yyyyMMdd-HHmmss-fff}{Extension}");
        AtomicFile.WriteAllText(path, text.ToString());
        return path;
    }

    /// <summary>Crash files left by earlier runs, oldest first.</summary>
    public IReadOnlyList<string> Pending() => Directory.Exists(Folder)
        ? Directory.GetFiles(Folder, Prefix + "*" + Extension).Order(StringComparer.Ordinal).ToList()
        : [];

    /// <summary>Asks once whether to send the crash files of earlier runs; each is removed when the server took it.</summary>
    public void OfferPending(ITipsDialogs dialogs, TablemateHttpClient http, string uploadUrl)
    {
        var pending = Pending();
        if (pending.Count == 0) return;
        Logger.Warning($"{pending.Count} crash file(s) from earlier runs in {Folder}");
        var question = pending.Count == 1
            ? "The app closed unexpectedly last time. Send the crash report to support?"
            : $"The app closed unexpectedly {pending.Count} times. Send the crash reports to support?";
        dialogs.Push(DialogId, question, () => Send(pending, http, uploadUrl), null, "Send", "Not now");
    }

    /// <summary>Uploads each file as a multipart form; a file stays when its upload fails.</summary>
    public void Send(IEnumerable<string> files, TablemateHttpClient http, string uploadUrl)
    {
        foreach (var file in files)
        {
            byte[] content;
            try
            {
                content = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Logger.Error($"crash file {file} cannot be read: {e.Message}");
                continue;
            }
            var form = new WebForm().AddBinaryData(UploadField, content, Path.GetFileName(file), "text/plain");
            http.request(WebRequest.Post(uploadUrl, form), _ => Sent(file), www => Logger.Warning($"crash file {Path.GetFileName(file)} not sent: {www.Error}; kept for the next start"));
        }
    }

    static void Sent(string file)
    {
        File.Delete(file);
        Logger.Log($"crash file {Path.GetFileName(file)} sent and removed");
    }

    static string Version()
    {
        var client = typeof(CrashFiles).Assembly;
        var informational = client.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        return $"{ShellNames.AppName} {informational ?? client.GetName().Version?.ToString() ?? "?"} on .NET {Environment.Version}, {Environment.OSVersion}";
    }
}

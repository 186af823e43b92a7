using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Platform.Desktop;

/// <summary>
/// Opens web and mail addresses with the desktop's opener. Only http, https and mailto pass: any other scheme
/// (file, javascript, a program's own) could run or reveal local things, so it is refused with a log line.
/// </summary>
public sealed class UrlOpener(ProcessRunner? runner = null, string opener = "xdg-open")
{
    static readonly string[] Allowed = ["http", "https", "mailto"];
    readonly ProcessRunner runner = runner ?? ProcessRunner.Default;

    /// <summary>The address when it may be opened, else null with the reason logged.</summary>
    public static Uri? Check(string? address)
    {
        if (!Uri.TryCreate(address?.Trim(), UriKind.Absolute, out var uri))
        {
            EngineLog.Warning($"not opened, not an absolute address: '{address}'");
            return null;
        }
        if (!Allowed.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            EngineLog.Warning($"not opened, the scheme '{uri.Scheme}' is not one of http, https, mailto: '{address}'");
            return null;
        }
        return uri;
    }

    /// <summary>True when the opener was started for the address.</summary>
    public bool Open(string? address)
    {
        if (Check(address) is not { } uri) return false;
        if (runner.Find(opener) is not { } program)
        {
            EngineLog.Warning($"not opened, no desktop opener ({opener}) is installed: {uri.AbsoluteUri}");
            return false;
        }
        EngineLog.Info($"opening {uri.AbsoluteUri}");
        return runner.Start(program, uri.AbsoluteUri);
    }
}

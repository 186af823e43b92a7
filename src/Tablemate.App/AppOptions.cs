/*
 * Turns the argument array into an immutable options record, or throws a UsageException that names
 * the offending option. Parse walks the arguments once, with two local helpers that consume an
 * option's value and check its range. Rules that involve several options are checked after the
 * loop, so the order on the command line does not matter.
 */
using System.Globalization;
using Tablemate.Engine.Platform;

namespace Tablemate.App;

/// <summary>The executable's command line.</summary>
public sealed record AppOptions
{
    public const string Usage = """
        usage: tablemate [options]
          --headless              run without a window (no display needed)
          --frames N              stop after N frames; the clock then advances 1/60 s a frame, so runs repeat
          --screenshot FILE       save a PNG of the last frame (or of --screenshot-frame K)
          --screenshot-frame K    the frame to save, counting from 1
          --data-dir DIR          the writable data folder (default $XDG_DATA_HOME/tablemate)
          --package-dir DIR       the read-only package folder (default: "package" beside the program)
          --width W, --height H   window size (default 1280 x 720)
          --help                  this text
        """;

    public bool Headless { get; init; }
    /// <summary>
    /// Zero means the option was not given, since Parse accepts only 1 and above; the same holds
    /// for ScreenshotFrame.
    /// </summary>
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public int ScreenshotFrame { get; init; }
    public string? DataDir { get; init; }
    public string? PackageDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Help { get; init; }

    public static AppOptions Parse(string[] args)
    {
        var o = new AppOptions();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Moves i onto the value, so the loop's own step then passes it: for "--frames 120" at
            // i = 0, i becomes 1 here and 2 next. Whatever follows is taken as the value, even
            // text that starts with dashes.
            string Value() => i + 1 < args.Length ? args[++i] : throw new UsageException($"{a} needs a value");
            int Count(int min)
            {
                var text = Value();
                // NumberStyles.None admits digits only, so "-5", "+5", " 5" and "1,000" are
                // refused, as is a number too large for an int.
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new UsageException($"{a} needs a whole number of at least {min}, not '{text}'");
                return n;
            }
            // Only the matching arm runs, so a value is consumed just for options that take one.
            // When an option is repeated, the last one wins.
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Count(1) },
                "--screenshot" => o with { Screenshot = Value() },
                "--screenshot-frame" => o with { ScreenshotFrame = Count(1) },
                "--data-dir" => o with { DataDir = Value() },
                "--package-dir" => o with { PackageDir = Value() },
                "--width" => o with { Width = Count(64) },
                "--height" => o with { Height = Count(64) },
                "--help" or "-h" => o with { Help = true },
                _ => throw new UsageException($"unknown option '{a}'"),
            };
        }
        if (o.ScreenshotFrame > 0 && o.Screenshot == null) throw new UsageException("--screenshot-frame needs --screenshot");
        // Without --frames there is no known last frame to compare with. Equal numbers pass: frame
        // 5 of 5 is valid, 6 of 5 is not.
        if (o.ScreenshotFrame > 0 && o.Frames > 0 && o.ScreenshotFrame > o.Frames)
            throw new UsageException($"--screenshot-frame {o.ScreenshotFrame} comes after the last frame ({o.Frames})");
        return o;
    }
}

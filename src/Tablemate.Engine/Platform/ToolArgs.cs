/*
 * Parses a command's arguments and runs its server loop. Parse sorts each argument into values,
 * flags or Positional, and Value, Flag and Int read the result afterwards. RunUntilCancelled
 * stands apart from parsing and turns the end of a server task into an exit code.
 */
using System.Globalization;

namespace Tablemate.Engine.Platform;

/// <summary>The options of one command: "--name value" pairs, bare flags and positional arguments.</summary>
public sealed class ToolArgs
{
    /// <summary>
    /// Keys keep their leading dashes, so lookups must pass "--port", not "port".
    /// </summary>
    readonly Dictionary<string, string> values = new();
    readonly HashSet<string> flags = new();

    public List<string> Positional { get; } = [];

    /// <summary>Parses <paramref name="args"/>; an unknown option or a missing value is a <see cref="UsageException"/>.</summary>
    public static ToolArgs Parse(string[] args, IReadOnlyCollection<string> valueOptions, IReadOnlyCollection<string>? flagOptions = null)
    {
        var result = new ToolArgs();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                result.Positional.Add(a);
                continue;
            }
            if (valueOptions.Contains(a))
            {
                if (i + 1 >= args.Length) throw new UsageException($"{a} needs a value");
                // The next argument is taken whatever it looks like, even with leading dashes, and
                // a repeated option keeps its last value. "--port 8080 in.txt" stores 8080 under
                // "--port" and leaves "in.txt" positional.
                result.values[a] = args[++i];
            }
            else if (flagOptions?.Contains(a) == true) result.flags.Add(a);
            else throw new UsageException($"unknown option {a}");
        }
        return result;
    }

    public string? Value(string name) => values.GetValueOrDefault(name);

    public bool Flag(string name) => flags.Contains(name);

    public int Int(string name, int defaultValue)
    {
        // The default covers only an absent option; text that is no int, or is out of its range,
        // throws.
        if (!values.TryGetValue(name, out var text)) return defaultValue;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new UsageException($"{name} takes a whole number, not '{text}'");
    }

    /// <summary>Runs a server until Ctrl-C (or SIGTERM); returns the exit code, 1 when it cannot listen (a port in use).</summary>
    public static int RunUntilCancelled(Func<CancellationToken, Task> serve)
    {
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            // Suppresses the immediate end of the process, so serve can wind down through its
            // token.
            e.Cancel = true;
            stop.Cancel();
        };
        using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, ctx =>
            {
                ctx.Cancel = true;
                stop.Cancel();
            });
        try
        {
            // Blocks until serve ends and rethrows its own exception unwrapped, which lets the
            // filter below match. On cancellation serve should return normally, since an
            // OperationCanceledException is not caught here.
            serve(stop.Token).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException)
        {
            Console.Error.WriteLine($"cannot serve: {e.Message}");
            return 1;
        }
        return 0;
    }
}

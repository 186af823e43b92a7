using System.Globalization;
using System.Reflection;
using Tablemate.Engine;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// "colorgame-table": the offline throw-table tools. "build" throws the live-physics table through the start settings
/// and writes the table, then checks it; "check" only checks an existing table. Both run headless, faster than real time.
/// </summary>
public sealed class ColorGameTableCommand : IToolCommand
{
    public string Name => "colorgame-table";
    public string Summary => "build or check the color game's throw table on the live-physics table";
    public string Usage => """
        usage: tablemate colorgame-table build [--data-dir DIR] [--throws N] [--seed S]
               tablemate colorgame-table check [--data-dir DIR]
          build   throws the three dice from every start orientation group and force row (1296 throws, or the first N),
                  writes colorgametest.json, then checks it like "check"
          check   replays every start setting of colorgametest.json and writes the ones that repeat their colors to
                  colorgametestonesmore.json and the others to colorgameerrordata.json
          --data-dir  folder of the table files (default: the app's data root)
        """;

    public int Run(string[] args)
    {
        if (args.Length == 0) throw new UsageException("missing action: build or check");
        var action = args[0];
        if (action is not ("build" or "check")) throw new UsageException($"unknown action '{action}'");
        string? dataDir = null;
        int throws = 0, seed = Environment.TickCount;
        for (var i = 1; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : throw new UsageException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": dataDir = value; break;
                case "--throws" when action == "build": throws = PositiveInt(args[i], value); break;
                case "--seed" when action == "build": seed = Int(args[i], value); break;
                default: throw new UsageException($"unknown option '{args[i]}'");
            }
            i++;
        }
        dataDir ??= ClientServices.Current.Folders.DataPath;
        Directory.CreateDirectory(dataDir);
        return RunTable(action == "build", dataDir, throws, seed);
    }

    static int Int(string option, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new UsageException($"{option} takes a whole number, not '{value}'");

    static int PositiveInt(string option, string value) =>
        Int(option, value) is > 0 and var n ? n : throw new UsageException($"{option} must be above 0");

    /// <summary>
    /// Garbage a throw leaves, with its replay and its share of fresh tables (about 260 KB, measured), with a margin;
    /// a full run outgrows the cap, which bounds the memory kept, and collects as usual from there.
    /// </summary>
    const long BytesPerThrow = 384 << 10, MaxNoCollectionBytes = 160 << 20;

    static int RunTable(bool build, string dataDir, int throws, int seed)
    {
        // One profile per action and entry program: a test host's methods are no head start for the app.
        var profile = $"colorgame-table-{(build ? "build" : "check")}.{Assembly.GetEntryAssembly()?.GetName().Name}";
        using var runtime = BatchRuntime.Begin(Path.Combine(ClientServices.Current.Folders.TempCachePath, "JitProfiles"), profile,
            Math.Min((throws > 0 ? throws : ThrowTableBuilder.FullRun) * BytesPerThrow, MaxNoCollectionBytes));
        var runner = new ThrowTableRunner(Environment.ProcessorCount, dataDir);
        Task<bool>? written = null;
        try
        {
            if (!build) return ThrowTableChecker.ReadTable(dataDir) is { } table ? Report(dataDir, runner.Check(table)) : 1;
            // The table is written while the last stretches are still checked: the check holds the same start settings.
            var (built, result) = runner.BuildAndCheck(throws, seed, table =>
            {
                written = Task.Run(() => ThrowTableBuilder.WriteTable(dataDir, table.Table));
                // Every method the stretches start with is known by now; the last checks need no recording.
                runtime.KeepProfile();
            });
            if (!written!.Result) return 1;
            Console.WriteLine($"{built.ThrowsDone} throws, {built.Entries} color results stored in {ThrowTableBuilder.TableFile}");
            return Report(dataDir, result);
        }
        catch (AggregateException e) when (e.InnerException is TimeoutException timeout)
        {
            Console.Error.WriteLine($"colorgame-table: {timeout.Message}");
            return 1;
        }
        finally
        {
            written?.Wait();
        }
    }

    static int Report(string dataDir, ThrowTableRunner.Checked result)
    {
        if (!ThrowTableChecker.WriteResults(dataDir, result.Kept, result.Failed)) return 1;
        var kept = result.Kept.ResultData.Sum(e => e.InfoList.Count);
        var failed = result.Failed.ResultData.Sum(e => e.InfoList.Count);
        Console.WriteLine($"{result.SettingsChecked} start settings checked: {kept} repeat their colors ({ThrowTableChecker.KeptFile}), {failed} do not ({ThrowTableChecker.FailedFile})");
        return 0;
    }
}

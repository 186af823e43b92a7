using System.Globalization;
using Tablemate.Engine;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// "colorgame-table": the offline throw-table tools. "build" throws the live-physics table through the start settings
/// and writes the table, then checks it; "check" only checks an existing table. Both run headless, faster than real time.
/// </summary>
public sealed class ColorGameTableCommand : IToolCommand
{
    const int FullRun = 6 * 6 * 6 * 6;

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

    static int RunTable(bool build, string dataDir, int throws, int seed)
    {
        var engine = new GameEngine(new EnginePaths(EnginePaths.DefaultPackageDir(), dataDir));
        DiceTableLayout.PrepareEngine(engine);
        LiveDiceTable.Build(null, engine);
        var client = engine.Find(LiveDie.ClientNode)!;
        var test = client.AddComponent<ThrowTableBuilder>();
        var check = client.AddComponent<ThrowTableChecker>();
        test.DataPath = check.DataPath = dataDir;
        test.Picks = new Random(seed);
        test.MaxThrows = throws;
        if (build) test.DoPhoneColorTest();
        else check.StartCheck();

        var host = new HeadlessHost(engine, DiceTableLayout.StepSeconds);
        // Generous: every throw and every check may use its full time-out.
        var frameBudget = (long)((throws > 0 ? throws : FullRun) * 2 * (ThrowTableBuilder.ThrowTimeoutSeconds + 3) / DiceTableLayout.StepSeconds);
        for (long frame = 0; !check.IsFinished && !test.Failed; frame++)
        {
            if (frame > frameBudget)
            {
                Console.Error.WriteLine("colorgame-table: the run did not finish in its time budget");
                return 1;
            }
            host.Run(1);
        }
        if (check.Failed || !check.IsFinished) return 1;
        var kept = check.curResult.ResultData.Sum(e => e.InfoList.Count);
        var failed = check.newResult.ResultData.Sum(e => e.InfoList.Count);
        if (build) Console.WriteLine($"{test.ThrowsDone} throws, {test.infoIndex} color results stored in {ThrowTableBuilder.TableFile}");
        Console.WriteLine($"{check.SettingsChecked} start settings checked: {kept} repeat their colors ({ThrowTableChecker.KeptFile}), {failed} do not ({ThrowTableChecker.FailedFile})");
        return 0;
    }
}

using Tablemate.Engine;
using Tablemate.Engine.Physics;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Builds and checks throw tables on several hidden live tables at once. The work is cut into stretches of
/// <see cref="Stretch"/> consecutive throws (or start settings), each run on a fresh table of its own, and the results
/// are merged in order: the stretches do not depend on the number of workers, so neither does the table.
/// </summary>
public sealed class ThrowTableRunner(int workers, string dataDir)
{
    public const int Stretch = 10;

    public sealed record Built(ResultInfo Table, int ThrowsDone, int Entries);

    public sealed record Checked(ResultInfo Kept, ResultInfo Failed, int SettingsChecked);

    /// <summary>Throws the first <paramref name="throws"/> throws of the full run (0: all of it).</summary>
    public Built Build(int throws, int seed)
    {
        var queue = new TableJobQueue();
        var runs = QueueBuilds(queue, throws, seed, then: null);
        queue.Run(Threads(runs.Length), "throw table");
        return Merged(runs);
    }

    /// <summary>
    /// Builds like <see cref="Build"/> and checks every stored setting like <see cref="Check"/>, but each stretch's
    /// settings are replayed, on a table of their own, as soon as that stretch is thrown: the check does not wait for
    /// the last stretches of the build, and its short runs fill the workers left idle at the end of it.
    /// <paramref name="whenBuilt"/> gets the table, on a worker, once every stretch is thrown.
    /// </summary>
    public (Built Built, Checked Checked) BuildAndCheck(int throws, int seed, Action<Built>? whenBuilt = null)
    {
        var queue = new TableJobQueue();
        Built? built = null;
        ThrowTableBuilder[] runs = [];
        var checks = new List<ThrowTableChecker>();
        var toThrow = StretchCount(throws);
        runs = QueueBuilds(queue, throws, seed, stretch =>
        {
            // Half stretches: at the end of the run the last checks are short, so the workers finish close together.
            foreach (var half in runs[stretch].Stored.Chunk((Stretch + 1) / 2))
                queue.Add(() =>
                {
                    var part = new ResultInfo();
                    foreach (var s in half) part.Add(s.Colors, s.Setting);
                    var check = CheckStretch(stretch, part);
                    lock (checks) checks.Add(check);
                });
            if (Interlocked.Decrement(ref toThrow) > 0) return;
            built = Merged(runs);
            whenBuilt?.Invoke(built);
        });
        queue.Run(Threads(runs.Length), "throw table");
        return (built!, Verdicts(built!.Table, checks));
    }

    /// <summary>Replays every start setting of <paramref name="table"/>, keeping the entries' order and the settings' order within each.</summary>
    public Checked Check(ResultInfo table)
    {
        var settings = table.ResultData.SelectMany((entry, e) => entry.InfoList.Select(setting => (Entry: e, Setting: setting))).ToList();
        var runs = new ThrowTableChecker[(settings.Count + Stretch - 1) / Stretch];
        var queue = new TableJobQueue();
        for (var s = 0; s < runs.Length; s++)
        {
            var stretch = s;
            queue.Add(() =>
            {
                var part = EmptyLike(table);
                foreach (var (e, setting) in settings.Skip(stretch * Stretch).Take(Stretch)) part.ResultData[e].InfoList.Add(setting);
                runs[stretch] = CheckStretch(stretch, part);
            });
        }
        queue.Run(Threads(runs.Length), "throw table check");
        return Verdicts(table, runs);
    }

    static int StretchCount(int throws) => (Total(throws) + Stretch - 1) / Stretch;

    static int Total(int throws) => throws > 0 ? Math.Min(throws, ThrowTableBuilder.FullRun) : ThrowTableBuilder.FullRun;

    int Threads(int jobs) => Math.Clamp(workers, 1, Math.Max(1, jobs));

    /// <summary>Queues the build's stretches in order; <paramref name="then"/> runs on the worker after each, with its stretch.</summary>
    ThrowTableBuilder[] QueueBuilds(TableJobQueue queue, int throws, int seed, Action<int>? then)
    {
        var total = Total(throws);
        var runs = new ThrowTableBuilder[StretchCount(throws)];
        for (var s = 0; s < runs.Length; s++)
        {
            var stretch = s;
            queue.Add(() =>
            {
                runs[stretch] = RunStretch<ThrowTableBuilder>(stretch, b => b.IsFinished, builder =>
                {
                    builder.DataPath = dataDir;
                    builder.Seed = seed;
                    builder.FirstThrow = stretch * Stretch;
                    builder.MaxThrows = Math.Min(Stretch, total - builder.FirstThrow);
                    builder.WritesTable = false;
                    builder.DoPhoneColorTest();
                });
                then?.Invoke(stretch);
            });
        }
        return runs;
    }

    static Built Merged(ThrowTableBuilder[] runs)
    {
        var table = new ResultInfo();
        var entries = runs.SelectMany(b => b.Stored).Count(stored => table.Add(stored.Colors, stored.Setting));
        return new Built(table, runs.Sum(b => b.ThrowsDone), entries);
    }

    ThrowTableChecker CheckStretch(int stretch, ResultInfo part) => RunStretch<ThrowTableChecker>(stretch, c => c.IsFinished, checker =>
    {
        checker.DataPath = dataDir;
        checker.WritesResults = false;
        checker.StartCheck(part);
    });

    /// <summary>The settings of <paramref name="table"/> split by what the checks made of them, each side in the table's order.</summary>
    static Checked Verdicts(ResultInfo table, IReadOnlyCollection<ThrowTableChecker> checks)
    {
        var failed = checks.SelectMany(c => c.newResult.ResultData.SelectMany(e => e.InfoList)).ToHashSet(ReferenceEqualityComparer.Instance);
        ResultInfo Side(bool failedSide)
        {
            var side = EmptyLike(table);
            for (var e = 0; e < side.ResultData.Count; e++)
                side.ResultData[e].InfoList.AddRange(table.ResultData[e].InfoList.Where(setting => failed.Contains(setting) == failedSide));
            return side;
        }
        return new Checked(Side(failedSide: false), Side(failedSide: true), checks.Sum(c => c.SettingsChecked));
    }

    static ResultInfo EmptyLike(ResultInfo table) => new()
    {
        ResultData = table.ResultData.Select(e => new ResultData { Color1 = e.Color1, Color2 = e.Color2, Color3 = e.Color3 }).ToList(),
    };

    T RunStretch<T>(int stretch, Func<T, bool> done, Action<T> start) where T : Behaviour, new()
    {
        var engine = new GameEngine(new EnginePaths(EnginePaths.DefaultPackageDir(), dataDir));
        DiceTableLayout.PrepareEngine(engine);
        LiveDiceTable.Build(null, engine);
        var run = engine.Find(LiveDie.ClientNode)!.AddComponent<T>();
        start(run);
        var host = new HeadlessHost(engine, DiceTableLayout.StepSeconds);
        // Generous: every throw may use its full time-out.
        var frameBudget = (long)(Stretch * 2 * (ThrowTableBuilder.ThrowTimeoutSeconds + 3) / DiceTableLayout.StepSeconds);
        try
        {
            for (long frame = 0; !done(run); frame++)
            {
                if (frame > frameBudget) throw new TimeoutException($"stretch {stretch} of the throw table did not finish in its time budget");
                host.Run(1);
            }
            return run;
        }
        finally
        {
            // The solver's buffers are unmanaged: free them now rather than when the engine is collected.
            PhysicsWorld.Release(engine);
        }
    }
}

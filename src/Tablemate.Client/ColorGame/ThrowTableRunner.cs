using System.Collections.Concurrent;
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
        var total = throws > 0 ? Math.Min(throws, ThrowTableBuilder.FullRun) : ThrowTableBuilder.FullRun;
        var runs = OnTables<ThrowTableBuilder>((total + Stretch - 1) / Stretch, b => b.IsFinished, (stretch, builder) =>
        {
            builder.DataPath = dataDir;
            builder.Seed = seed;
            builder.FirstThrow = stretch * Stretch;
            builder.MaxThrows = Math.Min(Stretch, total - builder.FirstThrow);
            builder.WritesTable = false;
            builder.DoPhoneColorTest();
        });
        var table = new ResultInfo();
        var entries = runs.SelectMany(b => b.Stored).Count(stored => table.Add(stored.Colors, stored.Setting));
        return new Built(table, runs.Sum(b => b.ThrowsDone), entries);
    }

    /// <summary>Replays every start setting of <paramref name="table"/>, keeping the entries' order and the settings' order within each.</summary>
    public Checked Check(ResultInfo table)
    {
        var settings = table.ResultData.SelectMany((entry, e) => entry.InfoList.Select(setting => (Entry: e, Setting: setting))).ToList();
        ResultInfo Part(int stretch)
        {
            var part = EmptyLike(table);
            foreach (var (e, setting) in settings.Skip(stretch * Stretch).Take(Stretch)) part.ResultData[e].InfoList.Add(setting);
            return part;
        }
        var runs = OnTables<ThrowTableChecker>((settings.Count + Stretch - 1) / Stretch, c => c.IsFinished, (stretch, checker) =>
        {
            checker.DataPath = dataDir;
            checker.WritesResults = false;
            checker.StartCheck(Part(stretch));
        });
        ResultInfo Merged(Func<ThrowTableChecker, ResultInfo> side)
        {
            var merged = EmptyLike(table);
            foreach (var run in runs)
                for (var e = 0; e < merged.ResultData.Count; e++) merged.ResultData[e].InfoList.AddRange(side(run).ResultData[e].InfoList);
            return merged;
        }
        return new Checked(Merged(c => c.curResult), Merged(c => c.newResult), runs.Sum(c => c.SettingsChecked));
    }

    static ResultInfo EmptyLike(ResultInfo table) => new()
    {
        ResultData = table.ResultData.Select(e => new ResultData { Color1 = e.Color1, Color2 = e.Color2, Color3 = e.Color3 }).ToList(),
    };

    /// <summary>Runs each stretch on a fresh hidden table, <paramref name="workers"/> at a time; the runs in stretch order.</summary>
    /// <remarks>
    /// Each worker thread takes the next stretch as soon as it is free, so the run ends within one stretch of the
    /// last worker: fixed shares (or chunks) of the range leave one worker throwing several stretches at the end.
    /// </remarks>
    T[] OnTables<T>(int stretches, Func<T, bool> done, Action<int, T> start) where T : Behaviour, new()
    {
        var results = new T[stretches];
        var failures = new ConcurrentQueue<Exception>();
        var next = -1;
        void Work()
        {
            int stretch;
            while (failures.IsEmpty && (stretch = Interlocked.Increment(ref next)) < stretches)
            {
                try
                {
                    results[stretch] = RunStretch(stretch, done, start);
                }
                catch (Exception e)
                {
                    failures.Enqueue(e);
                }
            }
        }
        var threads = Enumerable.Range(0, Math.Clamp(workers, 1, Math.Max(1, stretches)))
            .Select(i => new Thread(Work) { Name = $"throw table {i}", IsBackground = true })
            .ToList();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        if (!failures.IsEmpty) throw new AggregateException(failures);
        return results;
    }

    T RunStretch<T>(int stretch, Func<T, bool> done, Action<int, T> start) where T : Behaviour, new()
    {
        var engine = new GameEngine(new EnginePaths(EnginePaths.DefaultPackageDir(), dataDir));
        DiceTableLayout.PrepareEngine(engine);
        LiveDiceTable.Build(null, engine);
        var run = engine.Find(LiveDie.ClientNode)!.AddComponent<T>();
        start(stretch, run);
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

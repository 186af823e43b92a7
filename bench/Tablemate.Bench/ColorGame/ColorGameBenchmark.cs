/*
 * Times how long ColorGameDataGenerater takes to deliver a batch of records with different pool
 * sizes, and what a frame costs while a recorded throw is replayed. Generate takes the median over
 * RunGenerator, which drives a new engine frame by frame until its handler on a static event has
 * counted enough records. ReplayFrame gets its record from OneRecord and poses it in a visible
 * scene.
 */
using System.Diagnostics;
using Tablemate.Engine;

namespace Tablemate.Bench.ColorGame;

/// <summary>Pre-simulating throws through the generator, one core against all; and the cost of a replay frame.</summary>
public sealed class ColorGameBenchmark : IBenchmark
{
    const int Throws = 100;

    public string Name => "ColorGame";

    public IEnumerable<Measure> Run()
    {
        EngineLogQuiet();
        var cores = Math.Min(Environment.ProcessorCount, ColorGameDataGenerater.SlotCount);
        var single = Generate(poolSize: 1, runs: 1);
        var parallel = Generate(poolSize: cores, runs: ParallelRuns);
        yield return new Measure($"{Throws} throws pre-simulated on {cores} cores", parallel, "s", single, "one core");
        // On exactly 8 cores the line above is already this measure, and on fewer a pool of 8
        // would outnumber them, so the goal is judged only on larger machines.
        if (cores > 8)
            yield return new Measure($"{Throws} throws pre-simulated on 8 of {cores} cores", Generate(poolSize: 8, runs: ParallelRuns), "s", single, "one core",
                Goal: "< 0.3 s");

        var (replay, idle) = ReplayFrame();
        yield return new Measure("replay frame (three dice posed)", replay, "µs", idle, "idle table frame");
    }

    static void EngineLogQuiet() => Tablemate.Engine.Diagnostics.EngineLog.ConsoleEnabled = false;

    // A parallel run takes a fifth of a second or so: one alone swung by half with what else the machine ran.
    const int ParallelRuns = 5;

    /// <summary>
    /// Seconds until the generator has delivered <see cref="Throws"/> records with this many hidden scenes, the median
    /// of <paramref name="runs"/> after a short warm-up.
    /// </summary>
    static double Generate(int poolSize, int runs)
    {
        RunGenerator(poolSize, 8);
        // Index runs / 2 of the sorted times: the third of five, or the only one when runs is 1.
        return Enumerable.Range(0, runs).Select(_ => RunGenerator(poolSize, Throws)).Order().ElementAt(runs / 2);
    }

    static double RunGenerator(int poolSize, int count)
    {
        var engine = new GameEngine();
        var received = 0;
        TablemateDelegates.ObjectDelegate receiver = (_, _) => received++;
        ColorGameDataGenerater.onColorDataGenerate += receiver;
        try
        {
            var clock = Stopwatch.StartNew();
            // GetData comes before the first use of Instance, and pool size and seed are set
            // before the first frame runs.
            ColorGameDataGenerater.GetData(count);
            ColorGameDataGenerater.Instance!.PoolSize = poolSize;
            ColorGameDataGenerater.Instance.Seed = 1;
            while (received < count)
            {
                engine.RunFrame(1f / 60);
                Thread.Yield();
            }
            return clock.Elapsed.TotalSeconds;
        }
        finally
        {
            // The event is static and outlives this run, so the handler has to come off even when
            // a frame throws. The zero-length frame gives the engine a turn after Destroy without
            // advancing time.
            ColorGameDataGenerater.onColorDataGenerate -= receiver;
            ColorGameDataGenerater.Instance?.Node.Destroy();
            engine.RunFrame(0);
        }
    }

    /// <summary>
    /// Idle is timed first because DoRestar changes the one scene both share. 2000 frames of 1/1000
    /// s advance the game by only 2 s, and setUp stays outside the clock.
    /// </summary>
    static (double Replay, double Idle) ReplayFrame()
    {
        var record = OneRecord();
        var engine = new GameEngine();
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
        const float frame = 1f / 1000;
        double PerFrameMicroseconds(Action setUp)
        {
            setUp();
            var frames = 0;
            var clock = Stopwatch.StartNew();
            while (frames < 2000)
            {
                engine.RunFrame(frame);
                frames++;
            }
            return clock.Elapsed.TotalMicroseconds / frames;
        }
        var idle = PerFrameMicroseconds(() => { });
        var replay = PerFrameMicroseconds(() => scene.DoRestar(record, "red,blue,green"));
        return (replay, idle);
    }

    static PhysicsAnimData OneRecord()
    {
        var scene = ColorGameSceneTemplate.BuildHidden();
        // Seeded once, outside the loop: each retry draws further numbers instead of starting from
        // the same ones, until a throw yields data.
        scene.Dice = new Random(1);
        while (true)
        {
            scene.StartGame();
            scene.WaitForThrow(TimeSpan.FromSeconds(60));
            if (scene.GetAnimData() is { } data) return data;
        }
    }
}

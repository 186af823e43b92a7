/*
 * Exercises the generator that throws dice in hidden scenes on worker threads and hands the
 * records to receivers of a static event. A test asks for records with GetData, which provides the
 * Instance, then drives the engine by hand: a frame starts throws and hands out finished ones. The
 * constructor subscribes a receiver that notes the id, record and thread, and Dispose unsubscribes
 * and clears the engine. Because the event and the instance are static, the class belongs to a
 * collection whose tests do not overlap.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;

/// <summary>The generator and its receivers are class-wide: tests that make one run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GeneratorCollection
{
    public const string Name = "color game generator";
}

[Collection(GeneratorCollection.Name)]
public class GeneratorTests : IDisposable
{
    readonly GameEngine engine = new();
    /// <summary>
    /// The thread id is stored at the moment of delivery so that a test can compare it with the
    /// thread that runs the frames.
    /// </summary>
    readonly List<(string Id, PhysicsAnimData Data, int Thread)> received = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that the constructor added.
    /// </summary>
    readonly TablemateDelegates.ObjectDelegate receiver;

    public GeneratorTests()
    {
        receiver = (id, data) => received.Add((id, (PhysicsAnimData)data!, Environment.CurrentManagedThreadId));
        ColorGameDataGenerater.onColorDataGenerate += receiver;
    }

    public void Dispose()
    {
        // The event is static and outlives this object; without this, records of later tests would
        // still land in this list.
        ColorGameDataGenerater.onColorDataGenerate -= receiver;
        // Everything goes, so no receiver of this test (the demo's) asks for records in the next one.
        foreach (var root in engine.Scenes.All.SelectMany(s => s.Roots).ToArray()) root.Destroy();
        engine.RunFrame(0);
    }

    /// <summary>
    /// Instance can be null, so tests read this after a GetData call that was accepted.
    /// </summary>
    static ColorGameDataGenerater Generator => ColorGameDataGenerater.Instance!;

    /// <summary>Runs frames until the condition holds; the throws run on workers, so this waits in real time.</summary>
    bool RunUntil(Func<bool> condition)
    {
        // Gives up after 60 seconds and returns false, so a stuck worker fails the test and does
        // not hang it. The condition is tested before a frame runs, so one that already holds
        // costs no frame.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            engine.RunFrame(1f / 30);
            Thread.Sleep(1);
        }
        return true;
    }

    [Fact]
    public void A_small_request_makes_one_hidden_scene_at_slot_one_and_delivers_on_the_main_thread()
    {
        ColorGameDataGenerater.GetData(3);
        // The seed comes after GetData, which provides the instance, and before the first frame,
        // which starts a throw.
        Generator.Seed = 5;
        engine.RunFrame(1f / 30);

        Assert.Equal(ColorGameDataGenerater.NodeName, Generator.Name);
        Assert.Single(Generator.scenes);
        Assert.Equal(new Vector3(140, 140, 0), Generator.scenes[0].Transform.Position);
        // Three records were asked for and the first frame gave one to the scene, so two are still
        // waiting.
        Assert.Equal(2, Generator.NeedDataCount);

        Assert.True(RunUntil(() => received.Count == 3 && Generator.scenes.Count == 0));
        // The frames run on the thread of this test, so this id is the one that deliveries must
        // carry.
        var main = Environment.CurrentManagedThreadId;
        Assert.All(received, r =>
        {
            Assert.Equal("OnGetColorGameData", r.Id);
            Assert.Equal(main, r.Thread);
            Assert.True(r.Data.frames.Count > 5);
            AssertRestingAndFlat(r.Data);
        });
        Assert.Equal(3, Generator.Index);
    }

    /// <summary>
    /// Resting means that the last two frames hold equal positions for a die; flat means that the
    /// direction of its top panel, turned by the last rotation, is within half a degree of up. It
    /// needs at least two frames, which the caller checks first.
    /// </summary>
    static void AssertRestingAndFlat(PhysicsAnimData data)
    {
        var last = data.frames[^1];
        var before = data.frames[^2];
        for (var die = 0; die < 3; die++)
        {
            Assert.InRange(data.top[die], 1, 6);
            Assert.Equal(before.Position(die), last.Position(die));
            var up = Vector3.Transform(ColorOrientationTable.PanelDirection(data.top[die]), last.Rotation(die));
            Assert.InRange(DiceReading.AngleDegrees(up, Vector3.UnitY), 0f, 0.5f);
        }
    }

    [Fact]
    public void A_large_request_fills_the_pool_in_one_frame_and_destroys_it_when_done()
    {
        ColorGameDataGenerater.GetData(10);
        Generator.PoolSize = 3;
        engine.RunFrame(1f / 30);

        Assert.Equal(3, Generator.scenes.Count);
        // Ten asked, with three started at once, leaves seven.
        Assert.Equal(7, Generator.NeedDataCount);
        // A copy, because the generator empties its own list at the end and the discarded scenes
        // are still checked below.
        var pool = Generator.scenes.ToList();

        var sawFullPoolUntilDone = true;
        var done = RunUntil(() =>
        {
            // The condition doubles as a probe: on every poll before the tenth record, a non-empty
            // pool must hold the same three scenes in the same order. The result is kept in a flag
            // and asserted after the wait.
            if (received.Count < 10 && Generator.scenes.Count > 0 && !Generator.scenes.SequenceEqual(pool)) sawFullPoolUntilDone = false;
            return received.Count >= 10 && Generator.scenes.Count == 0;
        });

        Assert.True(done);
        Assert.True(sawFullPoolUntilDone);
        Assert.Equal(10, received.Count);
        Assert.All(pool, s => Assert.True(s.IsDiscarded));
    }

    [Fact]
    public void With_a_seed_the_records_come_the_same_and_in_the_same_order_whatever_the_pool_size()
    {
        string[] Records(int poolSize)
        {
            received.Clear();
            ColorGameDataGenerater.GetData(16);
            // The seed is set again for every run, so the runs with 1, 3 and 8 scenes start from
            // the same point. Each record is reduced to its top panels and final positions for the
            // comparison.
            Generator.Seed = 11;
            Generator.PoolSize = poolSize;
            Assert.True(RunUntil(() => received.Count == 16 && Generator.scenes.Count == 0));
            return received.Select(r => string.Join(";", r.Data.top) + "@" + string.Join(";", Enumerable.Range(0, 3).Select(d => r.Data.frames[^1].Position(d)))).ToArray();
        }
        var alone = Records(1);
        Assert.Equal(alone, Records(3));
        Assert.Equal(alone, Records(8));
        // Guards against a false pass: 16 identical records would also be equal for every pool
        // size.
        Assert.True(alone.Distinct().Count() > 12, "the throws should differ from each other");
    }

    [Fact]
    public void Failed_throws_are_thrown_again_and_never_delivered()
    {
        ColorGameDataGenerater.GetData(1);
        engine.RunFrame(1f / 30);
        var scene = Generator.scenes[0];
        // The worker has to finish before the state is overwritten, or its own result could
        // replace the one set here.
        Assert.True(scene.WaitForThrow(TimeSpan.FromSeconds(30)));
        scene.GameState = ColorGameState.Failed;
        var recordOfFailed = scene.curAnimData;

        engine.RunFrame(1f / 30);

        Assert.Equal(ColorGameState.Playing, scene.GameState);
        // The repeated throw takes nothing from the waiting count: one was asked for, it was taken
        // at the first start, and the count stays at 0.
        Assert.Equal(0, Generator.NeedDataCount);
        Assert.True(RunUntil(() => received.Count == 1));
        Assert.NotSame(recordOfFailed, received[0].Data);
    }

    [Fact]
    public void The_slot_counter_runs_from_1_to_31_and_starts_again()
    {
        ColorGameDataGenerater.GetData(1);
        engine.RunFrame(1f / 30);
        var scene = Generator.scenes[0];
        var slots = new List<int>();
        for (var i = 0; i < 33; i++)
        {
            Assert.True(scene.WaitForThrow(TimeSpan.FromSeconds(30)));
            // DoGenerate refuses a playing scene, so the state is put back before each call, and
            // one waiting record is granted for it to take.
            scene.GameState = ColorGameState.NotStart;
            Generator.NeedDataCount = 1;
            Generator.DoGenerate(scene);
            slots.Add(Generator.Index);
        }

        // The first frame used slot 1, so the 33 calls give 2 to 31, which is 30 values, and then
        // 1, 2, 3.
        Assert.Equal(Enumerable.Range(2, 30).Concat([1, 2, 3]), slots);
        Assert.True(scene.WaitForThrow(TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void Asking_a_playing_scene_to_throw_is_refused()
    {
        ColorGameDataGenerater.GetData(2);
        engine.RunFrame(1f / 30);
        var scene = Generator.scenes[0];
        scene.GameState = ColorGameState.Playing;
        using var log = EngineLog.Capture();

        Generator.DoGenerate(scene);

        Assert.True(log.Contains(LogSeverity.Error, "--- DoGenerate Error. the scene is playing."));
        // Two were asked for and the first frame took one; the refused call must not take the
        // other.
        Assert.Equal(1, Generator.NeedDataCount);
        scene.WaitForThrow(TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// Zero and negative requests add nothing, while one above the limit is cut down to the limit.
    /// All three log the error.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-4, 0)]
    [InlineData(ColorGameDataGenerater.MaxNeedDataCount + 5, ColorGameDataGenerater.MaxNeedDataCount)]
    public void Requests_beyond_what_can_wait_are_refused_with_an_error(int asked, int taken)
    {
        using var log = EngineLog.Capture();

        ColorGameDataGenerater.GetData(asked);

        Assert.True(log.Contains(LogSeverity.Error, "[ColorGameDataGenerater.GetData] asked for"));
        // A refused request may leave no generator behind, which counts here as nothing waiting.
        Assert.Equal(taken, ColorGameDataGenerater.Instance?.NeedDataCount ?? 0);
        // Clears the waiting records so that the frame run by Dispose has none to start.
        if (ColorGameDataGenerater.Instance is { } g) g.NeedDataCount = 0;
    }

    [Fact]
    public void Short_records_are_not_handed_out()
    {
        ColorGameDataGenerater.GetData(1);
        Generator.NeedDataCount = 0;
        // Five frames are too few and six are enough: the same record is refused, gains one frame
        // and is then delivered.
        var record = new PhysicsAnimData { frames = Enumerable.Range(0, 5).Select(_ => new AnimFrame()).ToList() };

        Generator.OnGenerateAnimData(record);
        Assert.Empty(received);
        record.frames.Add(new AnimFrame());
        Generator.OnGenerateAnimData(record);
        Assert.Single(received);
    }

    [Fact]
    public void The_demo_throw_replays_a_generated_record_with_the_colors_it_picked()
    {
        var demo = ColorGameRoom.Build(engine);
        var scene = demo.Scene!;
        demo.Picks = new Random(4);

        demo.Throw();
        Assert.True(RunUntil(() => demo.LastColors.Length == 3 && scene.GameState == ColorGameState.End));

        // The colors are read from the node poses after the replay, not from the demo's own state,
        // so this compares what the dice show with what was picked.
        Assert.Equal(demo.LastColors, new[] { scene.CubeLeft!, scene.CubeMid!, scene.CubeRight! }.Select(DiceFixture.ColorOnTop));
        Assert.True(RunUntil(() => demo.RecordsInStock == ColorGameDemo.Stock));
    }
}

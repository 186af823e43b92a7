/*
 * Tests the color game scene in its two modes: physics throws that record frames, and replays that
 * move the dice along a record and turn their models to show chosen colors. Records come from
 * RecordThrow, which throws in a hidden scene until one ends correctly; most replay tests share
 * the one in Recorded. Tests then step a scene in view with a HeadlessHost until its GameState
 * changes and compare the dice with the record.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;

public class ColorGameSceneTests
{
    /// <summary>Counts the contact cues the scene's event bridge raises for the scripts.</summary>
    sealed class CueCounter : IDisposable
    {
        /// <summary>
        /// Kept in a field so that Dispose removes the same delegate it added; the event is static
        /// and would otherwise go on counting for later tests.
        /// </summary>
        readonly TablemateDelegates.UIGameObject2Handle count;

        public CueCounter()
        {
            // The component check leaves out contacts reported for objects other than a color game
            // scene.
            count = (id, scene, _) => { if (id == "OnCollisionEnter" && scene.GetComponent<ColorGameScene>() != null) Cues++; };
            UIEventHandle.onCollisionEnter += count;
        }

        public int Cues { get; private set; }

        public void Dispose() => UIEventHandle.onCollisionEnter -= count;
    }

    /// <summary>A throw that ended correctly, recorded in a hidden scene with a fixed seed.</summary>
    static PhysicsAnimData RecordThrow(int seed)
    {
        var scene = ColorGameSceneTemplate.BuildHidden();
        // Set once before the loop, so a failed attempt is followed by the next values of the same
        // sequence and not by the same throw again.
        scene.Dice = new Random(seed);
        for (var attempt = 0; attempt < 20; attempt++)
        {
            scene.StartGame();
            Assert.True(scene.WaitForThrow(TimeSpan.FromSeconds(30)));
            // Null unless the throw reached the End state, in which case the loop tries again.
            if (scene.GetAnimData() is { } data) return data;
        }
        throw new InvalidOperationException("no correct throw in 20 attempts");
    }

    /// <summary>
    /// Recorded on first use and then shared, because a throw takes real physics time. Tests that
    /// depend on the cues in a record need their own, since a replay uses them up.
    /// </summary>
    static readonly Lazy<PhysicsAnimData> Recorded = new(() => RecordThrow(7));

    public static TheoryData<string> Triples() => new()
    {
        "red,blue,green", "white,white,white", "pink,pink,pink", "yellow,green,yellow", "blue,red,white", "red,red,red",
    };

    [Theory]
    [MemberData(nameof(Triples))]
    public void A_replay_ends_with_the_chosen_colors_on_top(string colors)
    {
        var record = Recorded.Value;
        var engine = new GameEngine();
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
        var host = new HeadlessHost(engine);

        scene.DoRestar(record, colors);
        Assert.Equal(ColorGameState.RoomPlaying, scene.GameState);
        // The limit of 2000 makes a replay that hangs fail here instead of running on.
        Assert.True(host.RunUntil(() => scene.GameState == ColorGameState.End, 2000));

        var last = record.frames[^1];
        var dice = new[] { scene.CubeLeft!, scene.CubeMid!, scene.CubeRight! };
        Assert.Equal(colors.Split(','), dice.Select(DiceFixture.ColorOnTop));
        // Compared without tolerance: the replay has to finish on the last frame itself, not near
        // it.
        Assert.Equal([last.lp, last.mp, last.rp], dice.Select(d => d.Transform.LocalPosition));
        // The panels on top are those of the record whatever colors were asked for, so the colors
        // come from turning the model inside the die and not the die.
        Assert.Equal(record.top, dice.Select(d => d.GetEndTopPanel()));
    }

    [Fact]
    public void A_second_replay_of_a_record_gives_no_cues()
    {
        // A record of its own: the shared one may already have been replayed by another test, and
        // then even the first replay here would give no cues.
        var record = RecordThrow(11);
        int Replay()
        {
            // Engine and scene are new for each replay, so only the record can carry the
            // difference from the first to the second.
            var engine = new GameEngine();
            var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
            using var cues = new CueCounter();
            scene.DoRestar(record, "red,red,red");
            new HeadlessHost(engine).RunUntil(() => scene.GameState == ColorGameState.End, 2000);
            return cues.Cues;
        }

        Assert.True(Replay() > 0);
        Assert.Equal(0, Replay());
    }

    [Fact]
    public void A_recorded_throw_ends_at_rest_and_flat_with_its_top_panels()
    {
        var record = Recorded.Value;
        var last = record.frames[^1];
        var before = record.frames[^2];

        Assert.True(record.frames.Count > 5);
        Assert.Equal(0f, record.frames[0].time);
        Assert.True(last.time >= ColorGameScene.JudgeAfterSeconds);
        for (var die = 0; die < 3; die++)
        {
            // Two equal positions in a row are what counts as rest here.
            Assert.Equal(before.Position(die), last.Position(die));
            // Turns the top panel's own direction by the die's final rotation; it must then point
            // straight up to within half a degree.
            var up = Vector3.Transform(ColorOrientationTable.PanelDirection(record.top[die]), last.Rotation(die));
            Assert.True(DiceReading.AngleDegrees(up, Vector3.UnitY) <= 0.5f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_record_with_too_few_frames_ends_at_once_and_leaves_the_scene_usable(int frames)
    {
        var engine = new GameEngine();
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
        // ToList makes a new frame list, so the shared record keeps all its frames.
        var shortRecord = new PhysicsAnimData { frames = Recorded.Value.frames.Take(frames).ToList(), top = [1, 1, 1] };
        using var log = EngineLog.Capture();

        scene.DoRestar(shortRecord, "red,red,red");

        Assert.Equal(ColorGameState.End, scene.GameState);
        Assert.True(log.Contains(LogSeverity.Error, "at least 2 frames"));
        // A full record must start normally afterwards, which shows that the refused one left no
        // state behind that blocks the scene.
        scene.DoRestar(Recorded.Value, "red,blue,pink");
        Assert.Equal(ColorGameState.RoomPlaying, scene.GameState);
    }

    [Fact]
    public void A_replay_without_a_record_ends_at_once()
    {
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, new GameEngine());
        scene.DoRestar(null, "red,red,red");
        Assert.Equal(ColorGameState.End, scene.GameState);
    }

    [Fact]
    public void An_unknown_color_is_logged_and_that_die_shows_its_unturned_model()
    {
        var engine = new GameEngine();
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
        using var log = EngineLog.Capture();

        scene.DoRestar(Recorded.Value, "red,purple,blue");

        Assert.True(log.Contains(LogSeverity.Error, "'purple' is not a die color"));
        // The middle die was given the unknown color; with no turn to apply, its model keeps the
        // identity rotation while the replay goes on.
        Assert.Equal(Quaternion.Identity, scene.CubeMid!.childModel!.Transform.LocalRotation);
        Assert.Equal(ColorGameState.RoomPlaying, scene.GameState);
    }

    [Fact]
    public void The_anim_data_is_only_given_at_the_end()
    {
        var scene = ColorGameSceneTemplate.BuildHidden();
        foreach (var state in Enum.GetValues<ColorGameState>())
        {
            // Sets each state by hand, so the test covers both that End gives data and that no
            // other state does.
            scene.GameState = state;
            Assert.Equal(state == ColorGameState.End, scene.GetAnimData() != null);
        }
    }

    [Fact]
    public void A_throw_in_view_records_on_the_engine_steps()
    {
        var engine = new GameEngine();
        // The engine's fixed step and the host's frame step are set to the same length, so that
        // recorded frames lie one step apart, as the last assertion expects.
        engine.Time.FixedDeltaTime = DiceTableLayout.StepSeconds;
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
        scene.Dice = new Random(3);
        var host = new HeadlessHost(engine, DiceTableLayout.StepSeconds);

        scene.StartGame();
        Assert.Equal(ColorGameState.Playing, scene.GameState);
        Assert.True(host.RunUntil(() => scene.GameState != ColorGameState.Playing, 2000));

        // This seed need not give a correct throw; the test is about the recording, which both
        // outcomes have.
        Assert.Contains(scene.GameState, new[] { ColorGameState.End, ColorGameState.Failed });
        var frames = scene.curAnimData.frames;
        Assert.True(frames[^1].time >= ColorGameScene.JudgeAfterSeconds);
        Assert.Equal(DiceTableLayout.StepSeconds, frames[1].time - frames[0].time, 5);
    }

    [Fact]
    public void A_throw_that_never_comes_to_rest_is_given_up_after_fifteen_seconds()
    {
        var engine = new GameEngine();
        engine.Time.FixedDeltaTime = DiceTableLayout.StepSeconds;
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
        var host = new HeadlessHost(engine, DiceTableLayout.StepSeconds);
        // A replayed scene has lost its hulls, so its dice fall through the floor for good.
        scene.DoRestar(Recorded.Value, "red,red,red");
        // Lets the replay get under way before the throw interrupts it.
        host.Run(2);

        scene.StartGame();
        Assert.True(host.RunUntil(() => scene.GameState != ColorGameState.Playing, 1200));

        Assert.Equal(ColorGameState.FatalError, scene.GameState);
        // The upper bound allows 0.02 seconds past the limit, so giving up any later than that
        // fails.
        Assert.InRange(scene.timePassed, ColorGameScene.GiveUpAfterSeconds, ColorGameScene.GiveUpAfterSeconds + 0.02f);
        // Giving up also puts the dice back at their start, although they had fallen far below it.
        Assert.Equal(ColorGameSceneTemplate.PosLeft, scene.CubeLeft!.Transform.LocalPosition);
        Assert.Null(scene.GetAnimData());
    }
}

/*
 * Drives the color game's script-facing interface against a live dice table on a headless host,
 * without any drawing. LiveTable builds an engine, host and interface for each use, and ThrowOnce
 * plays one full round on them: restart with the setting, settle, throw, wait, read the top
 * colors.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;

public class ColorGameInterfaceTests
{
    /// <summary>
    /// Entries go to the dice in order: the second one is what the first test finds on cube1.
    /// Rotation holds Euler angles in degrees, so its w plays no part there.
    /// </summary>
    const string Setting = """
        {"InfoItems": [
          {"AddForce": 10, "Rotation": {"x": 0, "y": 90, "z": 0, "w": 0}},
          {"AddForce": 5, "Rotation": {"x": 90, "y": 0, "z": 180, "w": 0}},
          {"AddForce": 25, "Rotation": {"x": -90, "y": 0, "z": 90, "w": 0}}]}
        """;

    static (GameEngine Engine, HeadlessHost Host, ColorGameInterface Table) LiveTable()
    {
        var engine = new GameEngine();
        DiceTableLayout.PrepareEngine(engine);
        LiveDiceTable.Build(null, engine);
        return (engine, new HeadlessHost(engine, DiceTableLayout.StepSeconds), new ColorGameInterface());
    }

    static string[] ThrowOnce()
    {
        var (engine, host, table) = LiveTable();
        table.DoRestartGame(Setting);
        host.Run(30);
        table.DelayStart();
        host.Run(10);
        // Dice at rest also report the end of their move, so without this check the wait below
        // could succeed before any throw.
        Assert.False(table.IsCubeMoveEnd());
        Assert.True(host.RunUntil(table.IsCubeMoveEnd, 2000));
        return LiveDiceRules.DieNames.Select(n => engine.Find(n)!.GetComponent<LiveDie>()!.GetTopColor()).ToArray();
    }

    [Fact]
    public void A_stored_start_setting_places_the_dice_and_throws_the_same_colors_again()
    {
        var (engine, host, table) = LiveTable();
        table.DoRestartGame(Setting);
        host.Run(30);

        var die = engine.Find("cube1")!;
        Assert.Equal(die.GetComponent<LiveDie>()!.ResetPos, die.Transform.LocalPosition);
        // The dot product is the cosine of half the angle between the rotations, so 0.9999 allows
        // about 1.6 degrees.
        Assert.True(Quaternion.Dot(Euler.ToQuaternion(new Vector3(90, 0, 180)), die.Transform.LocalRotation) > 0.9999f);
        Assert.Equal(5f, die.GetComponent<LiveDie>()!.CurForce);
        Assert.True(table.IsCubeMoveEnd());

        var first = ThrowOnce();
        Assert.All(first, c => Assert.True(DiceColors.IsColor(c), c));
        // Each call builds a new engine, so only the setting can make the colors agree.
        Assert.Equal(first, ThrowOnce());
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"InfoItems\": [{}]}")]
    [InlineData("not json")]
    public void A_bad_start_setting_is_logged_and_moves_nothing(string text)
    {
        var (engine, _, table) = LiveTable();
        var before = engine.Find("cube")!.Transform.LocalRotation;
        // Has to be open before the restart, or the error would go unseen.
        using var log = EngineLog.Capture();

        table.DoRestartGame(text);

        Assert.True(log.Contains(LogSeverity.Error, "[ColorGameInterface.DoRestartGame]"));
        Assert.Equal(before, engine.Find("cube")!.Transform.LocalRotation);
    }
}

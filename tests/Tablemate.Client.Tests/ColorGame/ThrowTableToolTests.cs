/*
 * Tests the command that builds and checks a throw table, from its arguments down to the component
 * that records single throws. The upper tests run ColorGameTableCommand or ThrowTableRunner with
 * real throws and compare the table, kept and failed results. The lower ones skip the physics:
 * Recorder creates a ThrowTableBuilder, and Report or direct calls feed it the contacts and end
 * reports of the dice. Each test that writes files works in a temporary directory of its own.
 */
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform;

public class ThrowTableToolTests
{
    /// <summary>
    /// Deletes the directory even when the body throws. The body must return a value, which is why
    /// the tests end with a 0 that nobody reads.
    /// </summary>
    static T InTempDir<T>(Func<string, T> run)
    {
        var dir = Directory.CreateTempSubdirectory("colortool");
        try
        {
            return run(dir.FullName);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Build_throws_the_live_table_writes_the_table_and_checks_it()
    {
        InTempDir(dir =>
        {
            var exit = new ColorGameTableCommand().Run(["build", "--data-dir", dir, "--throws", "6", "--seed", "3"]);

            Assert.Equal(0, exit);
            var table = ResultInfo.ReadFile(Path.Combine(dir, ThrowTableBuilder.TableFile));
            var kept = ResultInfo.ReadFile(Path.Combine(dir, ThrowTableChecker.KeptFile));
            var failed = ResultInfo.ReadFile(Path.Combine(dir, ThrowTableChecker.FailedFile));
            var stored = table.ResultData.Sum(e => e.InfoList.Count);
            // Fewer than six may be stored, since a throw that does not end flat is dropped.
            Assert.InRange(stored, 1, 6);
            // The check splits the settings without losing any: kept plus failed equals stored.
            // The next line shows that the kept table lists the same entries in the same order.
            Assert.Equal(stored, kept.ResultData.Sum(e => e.InfoList.Count) + failed.ResultData.Sum(e => e.InfoList.Count));
            Assert.Equal(table.ResultData.Select(e => e.Colors), kept.ResultData.Select(e => e.Colors));
            Assert.All(table.ResultData.SelectMany(e => e.InfoList), s => Assert.Equal(3, s.InfoItems.Count));
            return 0;
        });
    }

    [Fact]
    public void Most_throws_of_a_build_end_flat_and_are_kept() => InTempDir(dir =>
    {
        // A die thrown into a wall used to stay wedged there, leaning, in about a third of all throws.
        Assert.Equal(0, new ColorGameTableCommand().Run(["build", "--data-dir", dir, "--throws", "72", "--seed", "3"]));
        // Counts the settings the build stored, one for each throw it accepted. At least 62 of the
        // 72 must be there, about 86 percent.
        var kept = ResultInfo.ReadFile(Path.Combine(dir, ThrowTableBuilder.TableFile)).ResultData.Sum(e => e.InfoList.Count);
        Assert.InRange(kept, 62, 72);
        return 0;
    });

    [Fact]
    public void A_build_on_several_workers_equals_the_build_on_one() => InTempDir(dir =>
    {
        // Two and a half stretches, so the workers finish out of order.
        var one = new ThrowTableRunner(1, dir).Build(25, seed: 5);
        var many = new ThrowTableRunner(4, dir).Build(25, seed: 5);
        Assert.Equal(25, many.ThrowsDone);
        Assert.Equal(one.Table.SaveToString(), many.Table.SaveToString());
        // Equal text covers the contents of the tables; the entries and the checked settings are
        // compared too, so a worker count that altered only the totals would also fail.
        Assert.Equal(one.Entries, many.Entries);
        var checkOne = new ThrowTableRunner(1, dir).Check(one.Table);
        var checkMany = new ThrowTableRunner(4, dir).Check(many.Table);
        Assert.Equal(checkOne.Kept.SaveToString(), checkMany.Kept.SaveToString());
        Assert.Equal(checkOne.Failed.SaveToString(), checkMany.Failed.SaveToString());
        // Checking each stretch as soon as it is thrown gives the table and verdicts of the two steps apart.
        ResultInfo? handedOver = null;
        // The callback receives the finished build, and its table is compared below. If it were
        // never called, handedOver would stay null and that comparison would fail.
        var (built, atOnce) = new ThrowTableRunner(4, dir).BuildAndCheck(25, seed: 5, b => handedOver = b.Table);
        Assert.Equal(one.Table.SaveToString(), built.Table.SaveToString());
        Assert.Equal(one.Table.SaveToString(), handedOver?.SaveToString());
        Assert.Equal(checkOne.Kept.SaveToString(), atOnce.Kept.SaveToString());
        Assert.Equal(checkOne.Failed.SaveToString(), atOnce.Failed.SaveToString());
        Assert.Equal(checkOne.SettingsChecked, atOnce.SettingsChecked);
        return 0;
    });

    [Fact]
    public void Settings_that_do_not_give_their_colors_are_set_apart_in_table_order() => InTempDir(dir =>
    {
        var table = new ThrowTableRunner(2, dir).Build(10, seed: 5).Table;
        Assert.True(table.ResultData.Count >= 2, "the fixture needs two entries");
        // The first entry claims the colors of the second: none of its settings can give them.
        var wrong = table.ResultData[0];
        (wrong.Color1, wrong.Color2, wrong.Color3) = (table.ResultData[1].Color1, table.ResultData[1].Color2, table.ResultData[1].Color3);

        var result = new ThrowTableRunner(2, dir).Check(table);

        // The whole list of the altered entry moves to the failed table, while the kept table
        // still holds that entry with an empty list. Both results thus have one entry for each
        // table entry, and positions can be compared directly.
        Assert.Equal(wrong.InfoList, result.Failed.ResultData[0].InfoList);
        Assert.Empty(result.Kept.ResultData[0].InfoList);
        Assert.All(result.Failed.ResultData.Skip(1), e => Assert.Empty(e.InfoList));
        Assert.Equal(table.ResultData.Skip(1).Select(e => e.InfoList), result.Kept.ResultData.Skip(1).Select(e => e.InfoList));
        // Settings count as checked whether they pass or fail.
        Assert.Equal(table.ResultData.Sum(e => e.InfoList.Count), result.SettingsChecked);
        return 0;
    });

    /// <summary>
    /// The empty case becomes an empty argument array. The others are an unknown verb, a count that
    /// is not a number, a count of zero, an option that check does not accept, and an option
    /// without its value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("shake")]
    [InlineData("build --throws none")]
    [InlineData("build --throws 0")]
    [InlineData("check --seed 3")]
    [InlineData("check --data-dir")]
    public void Bad_arguments_are_usage_errors(string args) =>
        Assert.Throws<UsageException>(() => new ColorGameTableCommand().Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));

    [Fact]
    public void Check_of_a_malformed_table_fails_and_keeps_the_file() => InTempDir(dir =>
    {
        var path = Path.Combine(dir, ThrowTableBuilder.TableFile);
        File.WriteAllText(path, "{\"ResultData\": [{\"Color1\": 5}]}");
        using var log = EngineLog.Capture();

        // A table that cannot be read gives exit code 1 and a logged error, not an exception as
        // bad arguments do. Here the JSON is valid but Color1 is a number.
        Assert.Equal(1, new ColorGameTableCommand().Run(["check", "--data-dir", dir]));
        Assert.True(log.Contains(LogSeverity.Error, "[ThrowTableChecker.StartCheck]"));
        Assert.Equal("{\"ResultData\": [{\"Color1\": 5}]}", File.ReadAllText(path));
        return 0;
    });

    /// <summary>
    /// Attaches the builder to an engine that runs no frames here, so its state changes only
    /// through the calls of the test. Force index 2 decides which AddForce row the stored items
    /// must show.
    /// </summary>
    static (ThrowTableBuilder Test, GameEngine Engine) Recorder(string dir)
    {
        var engine = new GameEngine();
        var test = new Node("Client", null, engine).AddComponent<ThrowTableBuilder>();
        test.DataPath = dir;
        test.forceIndex = 2;
        return (test, engine);
    }

    /// <summary>
    /// Plays one complete throw. The first loop gives every die a rotation, a valid color and a
    /// floor contact; the second loop then sends the end reports, the third of which completes the
    /// throw.
    /// </summary>
    static void Report(ThrowTableBuilder test, params string[] colors)
    {
        for (var i = 0; i < 3; i++)
        {
            var name = LiveDiceRules.DieNames[i];
            test.name2Rotate[name] = new System.Numerics.Vector3(0, 90, -90);
            test.ColorValid[name] = true;
            test.OnCollisionFloor(name);
        }
        for (var i = 0; i < 3; i++) test.RecordCubeEndColor(LiveDiceRules.EndReport(LiveDiceRules.DieNames[i], colors[i], 90));
    }

    [Fact]
    public void Throws_with_the_same_colors_in_any_order_share_one_entry() => InTempDir(dir =>
    {
        var (test, _) = Recorder(dir);

        Report(test, "red", "blue", "white");
        Report(test, "blue", "white", "red");
        Report(test, "red", "red", "blue");

        Assert.Equal(2, test.resultInfo.ResultData.Count);
        // The entry keeps the color order of the first throw that made it; the second throw, in
        // another order, adds a setting to it.
        Assert.Equal(["red", "blue", "white"], test.resultInfo.ResultData[0].Colors);
        Assert.Equal(2, test.resultInfo.ResultData[0].InfoList.Count);
        Assert.Equal(test.AddForce[2], test.resultInfo.ResultData[0].InfoList[0].InfoItems.Select(i => i.AddForce));
        Assert.Equal(2, test.infoIndex);
        return 0;
    });

    [Fact]
    public void A_die_reporting_twice_ends_the_run_and_writes_the_table() => InTempDir(dir =>
    {
        var (test, _) = Recorder(dir);
        Report(test, "red", "blue", "white");
        using var log = EngineLog.Capture();

        // The earlier throw is complete, so this report opens a new one. The next report comes
        // from the same die before the others have spoken, and that ends the run.
        test.RecordCubeEndColor("cube,green[90");
        test.RecordCubeEndColor("cube,pink[90");

        Assert.True(test.IsFinished);
        Assert.True(log.Contains(LogSeverity.Error, "cube==error===pink====="));
        Assert.True(log.Contains(LogSeverity.Warning, "===============RECORD!!! END!!====="));
        // The table on disk holds the one finished throw and nothing of the interrupted one.
        Assert.Single(ResultInfo.ReadFile(Path.Combine(dir, ThrowTableBuilder.TableFile)).ResultData);
        return 0;
    });

    [Fact]
    public void A_throw_with_a_tilted_die_is_dropped() => InTempDir(dir =>
    {
        var (test, _) = Recorder(dir);
        foreach (var name in LiveDiceRules.DieNames) test.OnCollisionFloor(name);
        using var log = EngineLog.Capture();

        test.RecordCubeEndColor("cube,red[90");
        // Angle 0 marks this die as tilted. Two flat dice do not rescue the throw: it is dropped
        // once the third report is in, and the log lists the three colors.
        test.RecordCubeEndColor("cube1,red[0");
        test.RecordCubeEndColor("cube2,red[90");

        Assert.Empty(test.resultInfo.ResultData);
        Assert.True(log.Contains("======invalidresult!!!!!!!!!!!!!!!!!!!:red=color1=red=color2=red"));
        return 0;
    });
}

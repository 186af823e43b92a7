/// <summary>
/// Checks the throw table as data: writing and reading its JSON file, and refusing malformed text
/// without losing what was loaded or stored. Most tests start from Sample, or from literal text
/// given to Load, and compare tables through SaveToString. One test goes through ThrowTableChecker
/// on a node, to show that a failed check leaves the file as it was.
/// </summary>
public class ThrowTableTests
{
    /// <summary>
    /// One entry with one setting of three items, the number a setting must have. Forces and angles
    /// differ between the items, so swapped items or axes would show up.
    /// </summary>
    static ResultInfo Sample() => new()
    {
        ResultData =
        [
            new ResultData
            {
                Color1 = "red", Color2 = "blue", Color3 = "white",
                InfoList =
                [
                    new InfoListItem
                    {
                        InfoItems =
                        [
                            new InfoItem { AddForce = 10, Rotation = new ItemRotation { x = 0, y = -90, z = 180 } },
                            new InfoItem { AddForce = 5, Rotation = new ItemRotation { x = 90, y = 0, z = 0 } },
                            new InfoItem { AddForce = 25, Rotation = new ItemRotation { x = -90, y = 0, z = 90 } },
                        ],
                    },
                ],
            },
        ],
    };

    [Fact]
    public void A_table_survives_a_file_round_trip()
    {
        var dir = Directory.CreateTempSubdirectory("colortable");
        try
        {
            var path = Path.Combine(dir.FullName, ThrowTableBuilder.TableFile);
            var table = Sample();
            table.WriteFile(path);

            var read = ResultInfo.ReadFile(path);

            // The tables are compared by their text; the item picked out below also proves that
            // the numbers came back, including the negative angle.
            Assert.Equal(table.SaveToString(), read.SaveToString());
            var item = read.ResultData[0].InfoList[0].InfoItems[2];
            Assert.Equal((25, -90f, 0f, 90f), (item.AddForce, item.Rotation.x, item.Rotation.y, item.Rotation.z));
        }
        finally
        {
            // Runs even when an assertion throws, so no temporary directory is left behind.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_text_uses_the_field_names_as_keys()
    {
        var text = Sample().SaveToString();

        // Sample sets x, y and z but not w, so this also shows that a field left at its default is
        // written out.
        foreach (var key in new[] { "\"ResultData\"", "\"Color1\"", "\"InfoList\"", "\"InfoItems\"", "\"AddForce\"", "\"Rotation\"", "\"w\"" })
            Assert.Contains(key, text);
    }

    /// <summary>
    /// In order: text cut short, an unknown color, a setting without items, a null list, text where
    /// a number belongs, and an array at the top. Each must surface as a FormatException, whatever
    /// the underlying cause.
    /// </summary>
    [Theory]
    [InlineData("{\"ResultData\": [")]
    [InlineData("{\"ResultData\": [{\"Color1\": \"red\", \"Color2\": \"blue\", \"Color3\": \"purple\", \"InfoList\": []}]}")]
    [InlineData("{\"ResultData\": [{\"Color1\": \"red\", \"Color2\": \"blue\", \"Color3\": \"red\", \"InfoList\": [{\"InfoItems\": []}]}]}")]
    [InlineData("{\"ResultData\": [{\"Color1\": \"red\", \"Color2\": \"blue\", \"Color3\": \"red\", \"InfoList\": null}]}")]
    [InlineData("{\"ResultData\": [{\"Color1\": \"red\", \"Color2\": \"blue\", \"Color3\": \"red\", \"InfoList\": [{\"InfoItems\": [{\"AddForce\": \"strong\"}]}]}]}")]
    [InlineData("[1, 2, 3]")]
    public void A_malformed_table_is_refused_and_the_loaded_one_kept(string text)
    {
        var table = Sample();
        // The text is taken before the load, so a load that changed part of the table before
        // throwing would be caught.
        var before = table.SaveToString();

        Assert.Throws<FormatException>(() => table.Load(text));
        Assert.Equal(before, table.SaveToString());
    }

    [Fact]
    public void A_malformed_file_is_not_overwritten_by_the_check()
    {
        var dir = Directory.CreateTempSubdirectory("colortable");
        try
        {
            var path = Path.Combine(dir.FullName, ThrowTableBuilder.TableFile);
            File.WriteAllText(path, "{ not json");
            var engine = new Tablemate.Engine.GameEngine();
            var check = new Tablemate.Engine.Node("Client", null, engine).AddComponent<ThrowTableChecker>();
            check.DataPath = dir.FullName;
            using var log = Tablemate.Engine.Diagnostics.EngineLog.Capture();

            check.StartCheck();

            Assert.True(check.Failed);
            // The error names the line of the syntax error, and the missing kept file below shows
            // that the check stopped before writing results.
            Assert.True(log.Contains(Tablemate.Engine.Diagnostics.LogSeverity.Error, "not valid JSON (line 1"));
            Assert.Equal("{ not json", File.ReadAllText(path));
            Assert.False(File.Exists(Path.Combine(dir.FullName, ThrowTableChecker.KeptFile)));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Blank text counts as a table without entries, not as malformed JSON, so Load does not throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Empty_text_is_an_empty_table(string text)
    {
        var table = new ResultInfo();
        table.Load(text);
        Assert.Empty(table.ResultData);
    }

    /// <summary>
    /// Two items are one short, and the JSON literal null parses but yields no setting. Both raise
    /// the same exception as text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"InfoItems\": [{}, {}]}")]
    [InlineData("nonsense")]
    [InlineData("null")]
    public void A_start_setting_needs_three_items(string text) => Assert.Throws<FormatException>(() => InfoListItem.Parse(text));
}

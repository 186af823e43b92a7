/*
 * Checks how a die's top panel and flatness are read, and how the color table picks a turn for the
 * model inside a die. The pose tests stand the single die of a DiceFixture in a known rotation and
 * read it back through the die's own methods, while the expected panel comes from plain vector
 * math. One test calls the reading functions with stub rays instead, and others query the table or
 * the color helpers directly. A test that needs a die builds its own fixture, so the order of the
 * tests does not matter.
 */
using System.Numerics;
using Tablemate.Engine;

public class DiceFaceTests
{
    public static TheoryData<int> Rows() => new(Enumerable.Range(0, 24));

    [Theory]
    [MemberData(nameof(Rows))]
    public void Top_panel_is_read_by_ray_for_each_of_the_24_orientations(int row)
    {
        var fixture = new DiceFixture();
        var rotation = ColorOrientationTable.Rows[row].Rotation;
        fixture.Pose(rotation);
        // The expected panel is found without rays: it is the one whose direction, once turned,
        // has a dot product above 0.99 with world up. Single throws if no panel or two panels
        // qualify, so a rotation that is not axis-aligned would fail here.
        var expected = Enumerable.Range(1, 6)
            .Single(p => Vector3.Dot(Vector3.Transform(ColorOrientationTable.PanelDirection(p), rotation), Vector3.UnitY) > 0.99f);

        Assert.Equal(expected, fixture.Cube.GetEndTopPanel());
        // The end angle serves as a flag: 90 stands for a flat die and 0 for one that is not flat.
        Assert.Equal(90, fixture.Cube.GetEndAngle());
    }

    [Theory]
    [InlineData(0.4f, 90)]
    [InlineData(0.6f, 0)]
    [InlineData(20f, 0)]
    public void A_die_is_flat_only_within_half_a_degree(float tiltDegrees, int expected)
    {
        var fixture = new DiceFixture();
        // The cases are in degrees and the quaternion needs radians. 0.4 and 0.6 sit on either
        // side of the half-degree limit.
        fixture.Pose(Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * MathF.PI / 180));

        Assert.Equal(expected, fixture.Cube.GetEndAngle());
    }

    [Fact]
    public void A_ray_that_meets_nothing_or_no_panel_gives_minus_one_and_not_flat()
    {
        RayHit? none(Vector3 o, Vector3 d, float m) => null;
        // This ray does hit something, one unit above its origin, but the name is not a panel, so
        // the reading must come out as -1 just as for a miss.
        RayHit? wall(Vector3 o, Vector3 d, float m) => new RayHit("WallLeft", o + Vector3.UnitY);

        Assert.Equal(-1, DiceReading.TopPanel(none, Vector3.Zero));
        Assert.Equal(-1, DiceReading.TopPanel(wall, Vector3.Zero));
        Assert.Equal(0, DiceReading.EndAngle(none, Vector3.Zero, Vector3.UnitY, 100));
    }

    [Fact]
    public void Each_row_shows_its_key_on_panels_3_1_2_and_the_opposites_on_6_4_5()
    {
        foreach (var row in ColorOrientationTable.Rows)
        {
            // The panel order 3, 1, 2 matches Pos0, Pos1, Pos2. The next check lists 6, 4, 5 in
            // the same order, so 3 pairs with 6, 1 with 4 and 2 with 5.
            Assert.Equal([row.Pos0, row.Pos1, row.Pos2], new[] { 3, 1, 2 }.Select(p => ColorOrientationTable.ShownColor(row.Rotation, p)));
            Assert.Equal(new[] { row.Pos0, row.Pos1, row.Pos2 }.Select(DiceColors.Across), new[] { 6, 4, 5 }.Select(p => ColorOrientationTable.ShownColor(row.Rotation, p)));
        }
    }

    public static TheoryData<string, int> ColorsOnPanels()
    {
        var data = new TheoryData<string, int>();
        foreach (var color in DiceColors.Names)
        for (var panel = 1; panel <= 6; panel++)
            data.Add(color, panel);
        return data;
    }

    [Theory]
    [MemberData(nameof(ColorsOnPanels))]
    public void Turning_the_model_shows_any_color_on_any_panel(string color, int panel)
    {
        var rows = ColorOrientationTable.RowsShowing(color, panel);

        // Of the 24 orientations, a given panel shows one of six colors, which leaves 24 / 6 = 4
        // rows that differ by a turn about that panel's axis.
        Assert.Equal(4, rows.Count);
        Assert.All(rows, r => Assert.Equal(color, ColorOrientationTable.ShownColor(r.Rotation, panel)));

        var fixture = new DiceFixture();
        // Four rows fit a color and panel, so the call is repeated: the color must hold whichever
        // row gets used.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            fixture.Cube.ResetCubeModel(color, panel);
            Assert.Equal(color, ColorOrientationTable.ShownColor(fixture.Cube.childModel!.Transform.LocalRotation, panel));
        }
    }

    [Theory]
    [InlineData("red", 4, new[] { 1, 2, 3, 4 })]
    [InlineData("yellow", 3, new[] { 1, 5, 9, 13 })]
    [InlineData("yellow", 6, new[] { 3, 7, 11, 15 })]
    public void The_rows_picked_follow_the_table_order(string color, int panel, int[] rowNumbers)
    {
        var rows = ColorOrientationTable.RowsShowing(color, panel);

        // IndexOf counts from 0 while the cases count from 1, so yellow on panel 3 means indices
        // 0, 4, 8 and 12. Comparing the sequences checks the order as well as the choice.
        Assert.Equal(rowNumbers, rows.Select(r => ColorOrientationTable.Rows.ToList().IndexOf(r) + 1));
    }

    [Theory]
    [InlineData("purple", 1)]
    [InlineData("", 3)]
    [InlineData("red", -1)]
    [InlineData("red", 7)]
    public void An_unknown_color_or_panel_leaves_the_model_unturned(string color, int panel)
    {
        var fixture = new DiceFixture();
        // A table rotation is set beforehand, so the check does not merely see the pose the
        // fixture built.
        fixture.Cube.childModel!.Transform.LocalRotation = ColorOrientationTable.Rows[5].Rotation;
        using var log = Tablemate.Engine.Diagnostics.EngineLog.Capture();

        fixture.Cube.ResetCubeModel(color, panel);

        Assert.Equal(Quaternion.Identity, fixture.Cube.childModel.Transform.LocalRotation);
        // The error is expected for an unknown color and must be absent for a known color with a
        // bad panel; both end with the identity rotation.
        Assert.Equal(color is "purple" or "", log.Contains(Tablemate.Engine.Diagnostics.LogSeverity.Error, "is not a die color"));
    }

    [Theory]
    [InlineData("red", "white")]
    [InlineData("blue", "yellow")]
    [InlineData("pink", "green")]
    [InlineData("black", "")]
    public void Opposite_colors_pair_up(string color, string across) => Assert.Equal(across, new DiceFixture().Cube.GetAcrossColor(color));

    /// <summary>
    /// Repeats count, so red, red, blue differs from red, blue, blue although both hold the same
    /// two colors. Two equal lists with blank colors still compare as different.
    /// </summary>
    [Theory]
    [InlineData(new[] { "red", "blue", "white" }, new[] { "blue", "white", "red" }, true)]
    [InlineData(new[] { "red", "red", "blue" }, new[] { "red", "blue", "blue" }, false)]
    [InlineData(new[] { "red", "red", "red" }, new[] { "red", "red", "red" }, true)]
    [InlineData(new[] { "red", "", "" }, new[] { "red", "", "" }, false)]
    public void Same_colors_in_any_order(string[] a, string[] b, bool same) => Assert.Equal(same, DiceColors.SameColors(a, b));
}

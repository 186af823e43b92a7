/*
 * Checks the rules for throwing live dice, covering the throw vector for a die and force and the
 * text report a die gives at its end, and then the turning rail. The rule tests call static
 * functions with fixed values, while the rail test runs a real node in a headless engine at two
 * frame rates.
 */
using System.Numerics;

public class LiveTableRulesTests
{
    /// <summary>
    /// Low and high forces steepen y: 2 and 30 give -9.5, while 5 to 25 give -9. Zero and negative
    /// forces do not count as low and also give -9.
    /// </summary>
    [Theory]
    [InlineData("cube", 10f, -6f, -9f, 17f)]
    [InlineData("cube1", 5f, -0.5f, -9f, 17f)]
    [InlineData("cube2", 15f, 2f, -9f, 16f)]
    [InlineData("cube2", 25f, 2f, -9f, 17f)]
    [InlineData("cube", 30f, -5f, -9.5f, 17f)]
    [InlineData("cube1", 2f, -1.5f, -9.5f, 17f)]
    [InlineData("cube", 0f, -5f, -9f, 17f)]
    [InlineData("cube", -3f, -5f, -9f, 17f)]
    public void Throw_vectors_follow_the_force_level(string die, float force, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), LiveDiceRules.ForceVector(die, force));

    /// <summary>
    /// The form is name, comma, color, bracket, angle. An empty color still parses, and an angle
    /// other than 90 means not flat, so 900 is not mistaken for 90.
    /// </summary>
    [Theory]
    [InlineData("cube2,blue[90", true, "cube2", "blue", true)]
    [InlineData("cube,red[0", true, "cube", "red", false)]
    [InlineData("cube1,[90", true, "cube1", "", true)]
    [InlineData("cube1,red[900", true, "cube1", "red", false)]
    [InlineData("cube1 red 90", false, "", "", false)]
    [InlineData("cube1,red", false, "", "", false)]
    public void End_reports_split_into_name_color_and_flatness(string text, bool ok, string name, string color, bool flat)
    {
        Assert.Equal(ok, LiveDiceRules.TryParseEndReport(text, out var n, out var c, out var f));
        if (ok) Assert.Equal((name, color, flat), (n, c, f));
    }

    [Fact]
    public void End_report_round_trips() =>
        Assert.True(LiveDiceRules.TryParseEndReport(LiveDiceRules.EndReport("cube2", "blue", 90), out _, out var color, out var flat) && color == "blue" && flat);
}

public class RailTests
{
    /// <summary>
    /// The rail turns 360 degrees a second and stops on the first frame past 0.3 s. At 30 fps that
    /// is frame 10, at 0.333 s and 120 degrees; at 45 fps it is frame 14, at 0.311 s and 112
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(30, 120f)]
    [InlineData(45, 112f)]
    public void The_rail_turns_about_world_x_until_just_past_three_tenths_of_a_second_and_resets(int fps, float degrees)
    {
        var engine = new Tablemate.Engine.GameEngine();
        var node = new Tablemate.Engine.Node("boxlb", null, engine) { Transform = { LocalPosition = new Vector3(0, 2, -1) } };
        var rail = node.AddComponent<DiceTableRail>();
        var host = new Tablemate.Engine.HeadlessHost(engine, 1f / fps);

        rail.OnStart();
        host.Run(fps);

        Assert.False(rail.isBeginRotate);
        // W is the cosine of half the angle, so 0.5 gives 120 degrees. The clamp keeps a rounding
        // error above 1 from turning Acos into NaN.
        var turned = 2 * MathF.Acos(Math.Clamp(node.Transform.Rotation.W, -1, 1)) * 180 / MathF.PI;
        Assert.Equal(degrees, turned, 0.5f);
        Assert.True(MathF.Abs(node.Transform.Rotation.X) > 0.5f);
        rail.ResetPostion();
        Assert.Equal(Quaternion.Identity, node.Transform.Rotation);
    }
}

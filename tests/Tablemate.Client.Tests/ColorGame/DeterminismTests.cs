using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tablemate.Engine;

public class DeterminismTests
{
    internal const string SeedVariable = "TABLEMATE_COLORGAME_RECORD_SEED";

    /// <summary>A seeded throw in a fresh hidden scene, written with every float in round-trip form.</summary>
    internal static string RecordText(int seed)
    {
        var scene = ColorGameSceneTemplate.BuildHidden();
        scene.Dice = new Random(seed);
        scene.StartGame();
        scene.WaitForThrow(TimeSpan.FromSeconds(60));
        var data = scene.curAnimData;
        var text = new StringBuilder().Append(scene.GameState).Append(' ').AppendJoin(',', data.top).Append('\n');
        foreach (var f in data.frames)
        {
            foreach (var v in new[] { f.time, f.lp.X, f.lp.Y, f.lp.Z, f.mp.X, f.mp.Y, f.mp.Z, f.rp.X, f.rp.Y, f.rp.Z,
                         f.lr.X, f.lr.Y, f.lr.Z, f.lr.W, f.mr.X, f.mr.Y, f.mr.Z, f.mr.W, f.rr.X, f.rr.Y, f.rr.Z, f.rr.W })
                text.Append(v.ToString("R", CultureInfo.InvariantCulture)).Append(' ');
            text.Append(f.isCollision ? '1' : '0').Append('\n');
        }
        return text.ToString();
    }

    [Fact]
    public void A_seeded_throw_gives_the_same_record_in_another_process()
    {
        const int seed = 12345;
        var here = RecordText(seed);
        var testAssembly = typeof(DeterminismTests).Assembly.Location;
        var start = new ProcessStartInfo("dotnet", [testAssembly])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            Environment = { ["DOTNET_STARTUP_HOOKS"] = testAssembly, [SeedVariable] = seed.ToString(CultureInfo.InvariantCulture) },
        };
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(120_000), "child did not finish");
        Assert.True(child.ExitCode == 0, stderr.Result);

        Assert.Equal(here, stdout.Result);
        Assert.True(here.Split('\n').Length > 100);
    }
}

/// <summary>
/// Runs before the test assembly's entry point when a test starts it as a child process with this assembly as a
/// startup hook: prints the record of one seeded throw and exits. Without the seed variable it does nothing.
/// </summary>
internal static class StartupHook
{
    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(DeterminismTests.SeedVariable) is not { } seed) return;
        Tablemate.Engine.Diagnostics.EngineLog.ConsoleEnabled = false;
        Console.Out.Write(DeterminismTests.RecordText(int.Parse(seed, CultureInfo.InvariantCulture)));
        Console.Out.Flush();
        Environment.Exit(0);
    }
}

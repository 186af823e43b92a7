using Tablemate.Bench.Packs;

namespace Tablemate.Bench.ColorGame;

/// <summary>"colorgame-table build" of 400 throws as a whole process pinned to 8 cores, against the same build pinned to one, seven times each in turns after an untimed build each.</summary>
public sealed class ColorGameTableBenchmark : IBenchmark
{
    const int Throws = 400, Cores = 8, Turns = 7;

    public string Name => "ColorGame table build";

    public IEnumerable<Measure> Run()
    {
        if (Environment.ProcessorCount < Cores) throw new InvalidOperationException($"needs {Cores} cores, this machine has {Environment.ProcessorCount}");
        using var data = new BenchData();
        // Seven builds each, in turns, after an untimed one each (the first build after a new build of the app finds no
        // JIT profile of it): with three, the single core's builds still swung by a tenth and more with what else the
        // machine ran.
        var builds = Measuring.SideBySideMs(() => Build(data.PathOf("eight"), $"0-{Cores - 1}"), () => Build(data.PathOf("one"), "0"), Turns);
        foreach (var file in new[] { ThrowTableBuilder.TableFile, ThrowTableChecker.KeptFile, ThrowTableChecker.FailedFile })
            Check.That(File.ReadAllText(Path.Combine(data.PathOf("one"), file)) == File.ReadAllText(Path.Combine(data.PathOf("eight"), file)),
                $"{file} differs between the build on one core and the build on {Cores}");
        var table = ResultInfo.ReadFile(Path.Combine(data.PathOf("eight"), ThrowTableBuilder.TableFile));
        Check.That(table.ResultData.Sum(e => e.InfoList.Count) > 0, "the build stored no throw");
        yield return new Measure($"colorgame-table build, {Throws} throws, pinned to {Cores} cores", builds.Value / 1000, "s", builds.Baseline / 1000, "pinned to one core", "<= 0.20x").Timed(builds);
    }

    /// <summary>One whole build and check in a process pinned to <paramref name="cpus"/>.</summary>
    static void Build(string dataDir, string cpus)
    {
        Directory.CreateDirectory(dataDir);
        var app = Path.Combine(AppContext.BaseDirectory, "tablemate.dll");
        // Run as `./tablemate run colorgame-table` runs it, without tiered PGO.
        var output = BenchData.Run("env", "DOTNET_TieredPGO=0", "taskset", "-c", cpus, "dotnet", app, "colorgame-table", "build", "--data-dir", dataDir, "--throws", $"{Throws}", "--seed", "3");
        Check.That(output.Contains($"{Throws} throws,"), $"the build did not report {Throws} throws: {output}");
    }
}

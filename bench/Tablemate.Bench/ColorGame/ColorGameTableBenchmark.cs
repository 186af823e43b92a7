using System.Diagnostics;
using Tablemate.Bench.Packs;

namespace Tablemate.Bench.ColorGame;

/// <summary>"colorgame-table build" of 400 throws as a whole process pinned to 8 cores, against the same build pinned to one, five times each in turns; the medians are compared.</summary>
public sealed class ColorGameTableBenchmark : IBenchmark
{
    const int Throws = 400, Cores = 8, Turns = 5;

    public string Name => "ColorGame table build";

    public IEnumerable<Measure> Run()
    {
        if (Environment.ProcessorCount < Cores) throw new InvalidOperationException($"needs {Cores} cores, this machine has {Environment.ProcessorCount}");
        using var data = new BenchData();
        // Untimed: the first build after a new build of the app finds no JIT profile of it, so it stood apart from the rest.
        Build(data.PathOf("eight"), $"0-{Cores - 1}");
        // Five builds each, in turns: with three, the median of the single core's builds still swung by a tenth and
        // more with what else the machine ran.
        var ones = new List<double>();
        var eights = new List<double>();
        for (var turn = 0; turn < Turns; turn++)
        {
            ones.Add(Build(data.PathOf("one"), "0"));
            eights.Add(Build(data.PathOf("eight"), $"0-{Cores - 1}"));
        }
        var one = Median(ones);
        var eight = Median(eights);
        foreach (var file in new[] { ThrowTableBuilder.TableFile, ThrowTableChecker.KeptFile, ThrowTableChecker.FailedFile })
            Check.That(File.ReadAllText(Path.Combine(data.PathOf("one"), file)) == File.ReadAllText(Path.Combine(data.PathOf("eight"), file)),
                $"{file} differs between the build on one core and the build on {Cores}");
        var table = ResultInfo.ReadFile(Path.Combine(data.PathOf("eight"), ThrowTableBuilder.TableFile));
        Check.That(table.ResultData.Sum(e => e.InfoList.Count) > 0, "the build stored no throw");
        yield return new Measure($"colorgame-table build, {Throws} throws, pinned to {Cores} cores", eight, "s", one, "pinned to one core", "<= 0.20x");
    }

    static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>Seconds of one whole build and check in a process pinned to <paramref name="cpus"/>.</summary>
    static double Build(string dataDir, string cpus)
    {
        Directory.CreateDirectory(dataDir);
        var app = Path.Combine(AppContext.BaseDirectory, "tablemate.dll");
        var clock = Stopwatch.StartNew();
        var output = BenchData.Run("taskset", "-c", cpus, "dotnet", app, "colorgame-table", "build", "--data-dir", dataDir, "--throws", $"{Throws}", "--seed", "3");
        var seconds = clock.Elapsed.TotalSeconds;
        Check.That(output.Contains($"{Throws} throws,"), $"the build did not report {Throws} throws: {output}");
        return seconds;
    }
}

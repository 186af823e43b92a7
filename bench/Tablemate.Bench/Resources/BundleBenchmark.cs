/*
 * Measures asset bundles in two ways, on files written to a temporary folder before timing starts.
 * Templates opens a bundle and instantiates its template many times, against building the trees in
 * code. Graph loads one asset from each of many bundles through a loader that is given their
 * dependencies, first cold and then warm. Run passes both sets of lines on lazily and deletes the
 * folder when the enumeration ends or is disposed.
 */
using System.Text;
using Tablemate.Bench.Engine;
using Tablemate.Engine;
using Tablemate.Engine.Assets;

namespace Tablemate.Bench.Resources;

/// <summary>
/// Templates instantiated out of a bundle against the same trees built in code, and 50 bundles with shared
/// dependencies opened cold (from closed files) and warm (already held) against reading the same assets as loose files.
/// </summary>
public sealed class BundleBenchmark : IBenchmark
{
    const int Copies = 100;
    const int Bundles = 50;
    const int Shared = 5;
    const int AssetsPerBundle = 4;

    public string Name => "resources bundles";

    public IEnumerable<Measure> Run()
    {
        var dir = Directory.CreateTempSubdirectory("tm-bench-bundles-").FullName;
        try
        {
            foreach (var m in Templates(dir)) yield return m;
            foreach (var m in Graph(dir)) yield return m;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    static IEnumerable<Measure> Templates(string dir)
    {
        ComponentTypes.Register<TemplateBenchmark.Marker>("BenchMarker");
        var file = Path.Combine(dir, "ui");
        AssetBundleFile.Write(file, "ui", [], [("UI/Bench", ".node.json", Encoding.UTF8.GetBytes(TemplateBenchmark.Json()))]);
        // Set inside the timed action and read for the line's name, so the name must be built
        // after the measurement.
        var nodes = 0;
        var trees = Measuring.SideBySideMs(() =>
        {
            // Both sides create an engine and run one frame, so these costs fall on each and the
            // difference lies in how the trees come about.
            var engine = new GameEngine();
            var bundle = AssetBundle.OpenFile(file);
            var template = bundle.LoadAsset<NodeTemplate>("UI/Bench")!;
            nodes = template.NodeCount;
            for (var i = 0; i < Copies; i++) template.Instantiate(null, engine);
            bundle.Unload(true);
            engine.RunFrame(0.02f);
        }, () =>
        {
            var engine = new GameEngine();
            for (var i = 0; i < Copies; i++) TemplateBenchmark.BuildInCode();
            engine.RunFrame(0.02f);
        });
        yield return new Measure($"open bundle, {nodes}-node template x{Copies}", trees.Value, "ms", trees.Baseline, "built in code").Timed(trees);
    }

    static IEnumerable<Measure> Graph(string dir)
    {
        var payload = new string('x', 16 * 1024);
        var deps = new Dictionary<string, string[]>();
        var loose = Path.Combine(dir, "loose");
        Directory.CreateDirectory(loose);
        void Write(string name, string[] depend)
        {
            // Each asset is its name and number followed by 16 KiB of x, so "b0" and 0 give 16,387
            // bytes. The same bytes go into the bundle and, as b0_A0.txt, into the loose folder.
            var assets = Enumerable.Range(0, AssetsPerBundle).Select(a => ($"{name}/A{a}", ".txt", Encoding.UTF8.GetBytes(name + a + payload))).ToArray();
            AssetBundleFile.Write(Path.Combine(dir, name), name, depend, assets);
            foreach (var (path, ext, bytes) in assets) File.WriteAllBytes(Path.Combine(loose, path.Replace('/', '_') + ext), bytes);
            deps[name] = depend;
        }
        for (var s = 0; s < Shared; s++) Write($"shared{s}", []);
        // Neighbouring bundles overlap in what they need: b3 depends on shared3 and shared4, b4 on
        // shared4 and shared0. With 50 bundles and 5 shared ones, each shared bundle serves 20.
        for (var b = 0; b < Bundles; b++) Write($"b{b}", [$"shared{b % Shared}", $"shared{(b + 1) % Shared}"]);
        var manifest = new AssetBundleManifest(deps);
        var loader = new AssetBundleLoader(name => Path.Combine(dir, name), manifest.GetDirectDependencies);

        // Summing the text lengths uses what was loaded, and the KeepAlive at the end keeps the
        // sum itself in use.
        long chars = 0;
        void LoadAll()
        {
            for (var b = 0; b < Bundles; b++)
                chars += loader.Acquire($"b{b}").LoadAsset<TextAsset>($"b{b}/A0")!.Text.Length;
        }
        // Releasing everything at the end of each run is what makes the next one start from closed
        // files.
        void Cold()
        {
            LoadAll();
            loader.ReleaseAll(true);
        }
        var cold = Measuring.SideBySideMs(Cold, () =>
        {
            // Reads the A0 file of each bundle and of the same two dependencies that Write gave
            // it, so the indices here must follow the same formula.
            for (var b = 0; b < Bundles; b++)
            {
                chars += new TextAsset("A0", File.ReadAllBytes(Path.Combine(loose, $"b{b}_A0.txt"))).Text.Length;
                // What the bundle route also touches: the table of each dependency.
                for (var d = 0; d < 2; d++) _ = File.ReadAllBytes(Path.Combine(loose, $"shared{(b + d) % Shared}_A0.txt")).Length;
            }
        });
        // Warm loads need the bundles held from one run to the next, so they cannot alternate with cold ones.
        LoadAll();
        var warm = Measuring.MedianMs(LoadAll);
        loader.ReleaseAll(true);
        yield return new Measure($"{Bundles} bundles + {Shared} shared deps, cold", cold.Value, "ms", cold.Baseline, "reading the same assets as loose files").Timed(cold);
        // The baseline here is the cold figure, so the line shows what holding the bundles saves.
        yield return new Measure($"{Bundles} bundles + {Shared} shared deps, warm", warm, "ms", cold.Value, "cold");
        GC.KeepAlive(chars);
    }
}

/*
 * Checks how AssetBundleLoader opens, counts and closes bundles that depend on each other. Graph
 * turns a short text into a dependency table, and Loader writes a small bundle file for each entry
 * and logs in opened the order in which paths are requested. Tests then acquire and release by
 * name and compare that order and the hold counts, given as text by Counts. AssetBundleManifest is
 * checked on the same graphs for its dependency order and its refusal of cycles.
 */
using Tablemate.Engine.Assets;

namespace Tablemate.Engine.Tests.Assets;

public sealed class AssetBundleLoaderTests : IDisposable
{
    readonly BundleFolder folder = new();
    readonly List<string> opened = [];

    public void Dispose() => folder.Dispose();

    /// <summary>Graphs written "a:b,c b:c c:": each bundle with its direct dependencies.</summary>
    static Dictionary<string, string[]> Graph(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split(':')).ToDictionary(
            p => p[0], p => p[1].Split(',', StringSplitOptions.RemoveEmptyEntries));

    AssetBundleLoader Loader(Dictionary<string, string[]> graph, params string[] missing)
    {
        // A missing bundle keeps its place in the graph but gets no file, so the loader learns of
        // it as a dependency and fails only on opening it.
        foreach (var (name, deps) in graph)
            if (!missing.Contains(name)) folder.WriteText(name, deps, ("Text/" + name, name));
        var manifest = new AssetBundleManifest(graph);
        return new AssetBundleLoader(name =>
        {
            opened.Add(name);
            return folder.PathOf(name);
        }, manifest.GetDirectDependencies);
    }

    /// <summary>
    /// Sorted by ordinal name, so the text does not depend on the order in which the loader lists
    /// its bundles.
    /// </summary>
    static string Counts(AssetBundleLoader loader) =>
        string.Join(" ", loader.OpenBundles.Order(StringComparer.Ordinal).Select(n => $"{n}={loader.RefCount(n)}"));

    /// <summary>
    /// A request holds the bundle itself, and an open bundle holds its direct dependencies once. In
    /// the last case the second request for a only raises a to 2, while d stays at 2, one hold each
    /// from b and c.
    /// </summary>
    [Theory]
    // graph, bundles requested in turn, files opened in order, holds afterwards
    [InlineData("a:", "a", "a", "a=1")]
    [InlineData("a:b b:c c:", "a", "c b a", "a=1 b=1 c=1")]
    [InlineData("a:b,c b:c c:", "a", "c b a", "a=1 b=1 c=2")]
    [InlineData("a:c b:c c:", "a b", "c a b", "a=1 b=1 c=2")]
    [InlineData("a:b b:c c:", "c a", "c b a", "a=1 b=1 c=2")]
    [InlineData("a:b,c b:d c:d d:", "a a", "d b c a", "a=2 b=1 c=1 d=2")]
    public void Dependencies_open_first_and_each_holder_counts(string graph, string requests, string order, string counts)
    {
        var loader = Loader(Graph(graph));
        foreach (var r in requests.Split(' ')) loader.Acquire(r);
        Assert.Equal(order, string.Join(" ", opened));
        Assert.Equal(counts, Counts(loader));
        loader.ReleaseAll(true);
    }

    /// <summary>
    /// A bundle closes when its last hold goes, and then lets go of its own dependencies. With "a:c
    /// b:c c:" and both requested, releasing a closes a and takes c from 2 to 1, so c stays open
    /// for b.
    /// </summary>
    [Theory]
    // graph, requests, the one released, what stays open (with holds)
    [InlineData("a:b b:c c:", "a", "a", "")]
    [InlineData("a:c b:c c:", "a b", "a", "b=1 c=1")]
    [InlineData("a:b,c b:d c:d d:", "a", "a", "")]
    [InlineData("a:b b:", "a b", "a", "b=1")]
    [InlineData("a:b b:", "a b", "b", "a=1 b=1")]
    [InlineData("a:b b:", "a a", "a", "a=1 b=1")]
    public void Release_closes_exactly_what_nothing_else_needs(string graph, string requests, string released, string remaining)
    {
        var loader = Loader(Graph(graph));
        var bundles = requests.Split(' ').Select(loader.Acquire).ToList();
        loader.Release(released, unloadAllLoadedObjects: false);
        Assert.Equal(remaining, Counts(loader));
        // Distinct, because a case may request the same bundle twice. The bundle's own state must
        // agree with the loader's view of it.
        foreach (var b in bundles.Distinct())
            Assert.Equal(!loader.IsOpen(b.Name), b.IsUnloaded);
        loader.ReleaseAll(true);
    }

    /// <summary>
    /// Only the loop itself is named: in the last case the way in through a is left out of "b -&gt;
    /// c -&gt; b".
    /// </summary>
    [Theory]
    [InlineData("a:a", "a", "a -> a")]
    [InlineData("a:b b:a", "a", "a -> b -> a")]
    [InlineData("x: a:b b:c c:b", "a", "b -> c -> b")]
    public void A_cycle_is_refused_naming_it_and_leaves_nothing_open(string graph, string request, string cycle)
    {
        var loader = Loader(Graph(graph));
        var e = Assert.Throws<AssetBundleCycleException>(() => loader.Acquire(request));
        Assert.Contains(cycle, e.Message);
        Assert.Empty(loader.OpenBundles);
        // The list of loaded bundles is static and can hold those of other tests, so only files in
        // this folder count.
        Assert.DoesNotContain(AssetBundle.GetAllLoadedAssetBundles(), b => b.File.StartsWith(folder.Dir, StringComparison.Ordinal));
        Assert.Throws<AssetBundleCycleException>(() => new AssetBundleManifest(Graph(graph)).GetAllDependencies(request));
    }

    [Fact]
    public void A_missing_dependency_fails_naming_its_file_and_closes_what_the_request_opened()
    {
        var loader = Loader(Graph("a:b,c b: c: d:b"), missing: "c");
        loader.Acquire("d");
        // Opening a takes a second hold on b before c fails. That hold must be given back, leaving
        // b with the one from d.
        var e = Assert.Throws<AssetLoadException>(() => loader.Acquire("a"));
        Assert.Contains(folder.PathOf("c"), e.Message);
        Assert.Equal("b=1 d=1", Counts(loader));
        loader.ReleaseAll(true);
    }

    [Fact]
    public void All_dependencies_come_in_opening_order()
    {
        var manifest = new AssetBundleManifest(Graph("a:b,c b:d c:d,e d: e:"));
        // Dependencies come before their dependents and once each, without the requested bundle: d
        // is needed by both b and c but is listed only at its first use.
        Assert.Equal(["d", "b", "e", "c"], manifest.GetAllDependencies("a"));
        Assert.Equal([], manifest.GetAllDependencies("unknown"));
        var parsed = AssetBundleManifest.Parse(manifest.ToJson(), "test");
        Assert.Equal(["d", "b", "e", "c"], parsed.GetAllDependencies("a"));
    }
}

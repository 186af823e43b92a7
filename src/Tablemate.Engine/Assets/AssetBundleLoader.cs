namespace Tablemate.Engine.Assets;

/// <summary>
/// Opens bundles together with their dependencies and counts who needs each: a bundle is held once for every
/// direct request and once for every open bundle that depends on it, and it closes when the last holder lets go.
/// A request that fails (missing or damaged file, a dependency cycle) closes again whatever it had opened.
/// </summary>
public sealed class AssetBundleLoader(Func<string, string> fileOf, Func<string, IReadOnlyList<string>> directDependencies, AssetLoaders? loaders = null)
{
    readonly Dictionary<string, (AssetBundle Bundle, int Count)> open = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> OpenBundles => open.Keys.ToArray();

    public int RefCount(string name) => open.TryGetValue(name, out var e) ? e.Count : 0;

    public bool IsOpen(string name) => open.ContainsKey(name);

    public AssetBundle? Find(string name) => open.TryGetValue(name, out var e) ? e.Bundle : null;

    /// <summary>Opens the bundle (dependencies first) or takes one more hold on it.</summary>
    /// <exception cref="AssetLoadException">Names the bundle file that failed, or the cycle; nothing stays open for this request.</exception>
    public AssetBundle Acquire(string name)
    {
        var taken = new List<string>();
        try
        {
            return Take(name, [], taken);
        }
        catch
        {
            for (var i = taken.Count - 1; i >= 0; i--) Drop(taken[i], unloadAllLoadedObjects: true, alsoDependencies: false);
            throw;
        }
    }

    AssetBundle Take(string name, List<string> path, List<string> taken)
    {
        if (path.Contains(name)) throw new AssetBundleCycleException([.. path[path.IndexOf(name)..], name]);
        if (open.TryGetValue(name, out var held))
        {
            open[name] = (held.Bundle, held.Count + 1);
            taken.Add(name);
            return held.Bundle;
        }
        path.Add(name);
        foreach (var dep in directDependencies(name)) Take(dep, path, taken);
        path.RemoveAt(path.Count - 1);
        var bundle = AssetBundle.OpenFile(fileOf(name), loaders);
        open[name] = (bundle, 1);
        taken.Add(name);
        return bundle;
    }

    /// <summary>Lets go of one hold; a bundle nobody holds any more closes and lets go of its dependencies.</summary>
    public void Release(string name, bool unloadAllLoadedObjects) => Drop(name, unloadAllLoadedObjects, alsoDependencies: true);

    /// <summary>Lets go of one hold on an open bundle given by itself.</summary>
    public void Release(AssetBundle bundle, bool unloadAllLoadedObjects)
    {
        foreach (var (name, held) in open)
            if (held.Bundle == bundle)
            {
                Release(name, unloadAllLoadedObjects);
                return;
            }
    }

    void Drop(string name, bool unloadAllLoadedObjects, bool alsoDependencies)
    {
        if (!open.TryGetValue(name, out var held)) return;
        if (held.Count > 1)
        {
            open[name] = (held.Bundle, held.Count - 1);
            return;
        }
        open.Remove(name);
        held.Bundle.Unload(unloadAllLoadedObjects);
        if (!alsoDependencies) return;
        foreach (var dep in directDependencies(name)) Drop(dep, unloadAllLoadedObjects, alsoDependencies: true);
    }

    /// <summary>Closes every open bundle.</summary>
    public void ReleaseAll(bool unloadAllLoadedObjects)
    {
        foreach (var (bundle, _) in open.Values.ToArray()) bundle.Unload(unloadAllLoadedObjects);
        open.Clear();
    }
}

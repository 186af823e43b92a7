/*
 * Turns a folder of assets and a bundle map into a set of bundle files plus the data that
 * describes them. Run checks the arguments, lets BundleMap.Read and BundlePlan.Make work out the
 * whole layout, and only then calls Write, so a bad map or a broken reference stops the command
 * before any output. Write goes from the content bundles to the manifest bundle to the information
 * bundle, because each later step needs results of the earlier ones: the list of versions grows
 * along the way and is stored last.
 */
using Tablemate.Formats.Bundles;
using System.Text.Json;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Platform;
using Tablemate.Formats.Versions;
using Tablemate.Formats.Digests;
using Tablemate.Formats.Updates;

namespace Tablemate.Packer.Bundles;

/// <summary>Builds the bundles of a folder of assets, the bundle manifest, and the information bundle that describes them.</summary>
public sealed class BundleCommand : IToolCommand
{
    public string Name => "bundle";
    public string Summary => "build asset bundles, the bundle manifest and the information bundle";
    public string Usage => """
        usage: tablemate-pack bundle --assets DIR --map FILE --out DIR
          Every file under --assets whose extension has a loader (.node.json templates, images, .txt/.json
          and other texts, .wav) is an asset; its asset path is its path relative to DIR with "/" and
          without the extension ("UI/Login/LoginPanel.node.json" is "UI/Login/LoginPanel"), the same path
          the built-in resources use. Two files with the same asset path are an error.

          The map (JSON) names the bundles; the first bundle whose patterns match an asset path takes it:
            { "bundles": [
                { "name": "ui_common", "base": true, "assets": ["UI/Common/**"] },
                { "name": "ui_login", "assets": ["UI/Login/*", "Textures/login_?"], "depend": ["ui_common"] } ] }
          "*" matches within one path segment, "**" across segments, "?" one character. "base" bundles stay
          open once loaded. A bundle depends on the bundles in its "depend" list and on every bundle that holds
          an asset one of its templates refers to ("$asset"); a dependency cycle is an error. Assets that no
          bundle takes are listed and left out.

          Writes into --out: one file per bundle (named by the bundle) with "<name>.manifest" beside it (JSON:
          name, md5, dependencies, assets), "AssetBundle" (the bundle manifest, asset "AssetBundleManifest"),
          and "Info.assetbundle" holding the text assets "AssetBundles" (the bundle list: name, isbase, depend,
          assets per bundle) and "BundleVersion" (name, md5, size in MB of every bundle and "AssetBundle").
          Each file is replaced only when complete.
        """;

    public int Run(string[] args)
    {
        var options = ToolArgs.Parse(args, ["--assets", "--map", "--out"]);
        var assets = options.Value("--assets") ?? throw new UsageException("--assets is required");
        var map = options.Value("--map") ?? throw new UsageException("--map is required");
        var output = options.Value("--out") ?? throw new UsageException("--out is required");
        if (options.Positional.Count > 0) throw new UsageException($"unexpected argument {options.Positional[0]}");
        if (!Directory.Exists(assets)) throw new UsageException($"no folder {assets}");
        if (!File.Exists(map)) throw new UsageException($"no map file {map}");
        // The argument checks above throw UsageException past this block to the caller; bad input
        // data and file errors inside it are reported here in one line with exit code 1.
        try
        {
            var plan = BundlePlan.Make(Path.GetFullPath(assets), BundleMap.Read(map));
            // Assets without a bundle are only reported: they do not change the exit code.
            foreach (var left in plan.Unassigned) Console.WriteLine($"not in any bundle: {left}");
            Write(plan, Path.GetFullPath(output));
            Console.WriteLine($"{output}: {plan.Bundles.Count} bundles, {plan.Bundles.Sum(b => b.Assets.Count)} assets");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or AssetLoadException or IOException)
        {
            Console.Error.WriteLine($"tablemate-pack bundle: {e.Message}");
            return 1;
        }
    }

    static void Write(BundlePlan plan, string output)
    {
        // Collects one entry per bundle and one for the manifest bundle, in the order they are
        // written.
        var versions = new List<FileVersionStruct>();
        foreach (var b in plan.Bundles)
        {
            var file = Path.Combine(output, b.Rule.Name);
            // The asset files are read lazily, while AssetBundleFile.Write goes through the
            // sequence, so an unreadable file fails here and not during planning.
            AssetBundleFile.Write(file, b.Rule.Name, b.Dependencies, b.Assets.Select(a => (a.Path, a.Extension, File.ReadAllBytes(a.File))));
            // Must follow the write, since the md5 and size are taken from the finished file on
            // disk; the .manifest text below reuses the same md5, so both records agree.
            var version = Version(file, b.Rule.Name);
            versions.Add(version);
            Tablemate.Formats.IO.AtomicFile.WriteAllText(file + ".manifest", JsonSerializer.Serialize(new
            {
                name = b.Rule.Name,
                md5 = version.md5,
                dependencies = b.Dependencies,
                assets = b.Assets.Select(a => a.Path),
            }, new JsonSerializerOptions { WriteIndented = true }));
        }
        // ToDictionary throws on a repeated key; BundleMap.Read has already refused maps that name
        // a bundle twice.
        var manifest = new AssetBundleManifest(plan.Bundles.ToDictionary(b => b.Rule.Name, b => b.Dependencies.ToArray()));
        var manifestFile = Path.Combine(output, AssetBundleManifest.BundleName);
        AssetBundleFile.Write(manifestFile, AssetBundleManifest.BundleName, [], [(AssetBundleManifest.AssetName, AssetBundleManifest.Extension, manifest.ToJson())]);
        // The manifest bundle is versioned like the others, so a change in dependencies alone
        // shows up as a new md5.
        versions.Add(Version(manifestFile, AssetBundleManifest.BundleName));

        var list = new U4AssetbundleRoot();
        foreach (var b in plan.Bundles)
            list.assetbundle[b.Rule.Name] = new U4AssetBundle { name = b.Rule.Name, isbase = b.Rule.IsBase, depend = b.Dependencies.ToArray(), assets = b.Assets.Select(a => a.Path).ToArray() };
        // Written last because it holds the md5 of the files before it. It has no entry in its own
        // version list: its hash would depend on content that contains that hash.
        AssetBundleFile.Write(Path.Combine(output, UpdateTreeNames.InfoBundle + ".assetbundle"), UpdateTreeNames.InfoBundle, [],
        [
            (BundleListNames.ListAsset, ".json", System.Text.Encoding.UTF8.GetBytes(list.ToJson())),
            (BundleListNames.VersionListAsset, ".json", System.Text.Encoding.UTF8.GetBytes(FileVersionStruct.ToJsonList(versions))),
        ]);
    }

    /// <summary>
    /// The size is in units of 1024 * 1024 bytes as a float: a file of 1,572,864 bytes gives 1.5.
    /// </summary>
    static FileVersionStruct Version(string file, string name) => new(name, Md5.OfFile(file), new FileInfo(file).Length / 1024f / 1024f);
}

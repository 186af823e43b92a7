using System.Security.Cryptography;
using System.Text.Json;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Storage;
using Tablemate.Packer.Bundles;
using Tablemate.Packer.Cards;
using Tablemate.Packer.Schemas;
using Tablemate.Packer.Packs;
using Tablemate.Packer.Scramble;
using Tablemate.Formats.Versions;
using Tablemate.Formats.IO;
using Tablemate.Formats.Packs;
using Tablemate.Formats.Updates;
using Tablemate.Formats.Digests;

namespace Tablemate.Packer.Release;

/// <summary>What a release is built from and where it goes.</summary>
/// <param name="Origin">Scheme, host and port the update tree is served from ("http://127.0.0.1:6690").</param>
/// <param name="SigningKeyFile">When set, the update tree is signed with this key (made on first use) and the package requires signatures.</param>
/// <param name="GameServer">"host:port" of the demo's game server, written into the demo's server list; null keeps the demo's defaults.</param>
/// <param name="ServicesKeyFile">When set, the key (made on first use) whose public half the package's ServicesSigningKey holds: the services server signs tokens and receipts with it.</param>
/// <param name="HoldemAutoplay">With a game server: the Hold'em table the demo joins at start and plays by itself.</param>
/// <param name="SplitUpdateOnly">Leave the content that release.json names update-only out of the package; false ships everything.</param>
public sealed record ReleaseOptions(string ContentDir, string OutputDir, string Origin, string? SigningKeyFile = null, string? GameServer = null,
    string? ServicesKeyFile = null, int? HoldemAutoplay = null, bool SplitUpdateOnly = true);

/// <summary>
/// Builds, from content/, the package folder the client ships with and an update tree one data version newer
/// (its update note script and text asset and its language pack change), servable as plain static files.
/// </summary>
public sealed class ReleaseBuilder
{
    public const string PackageFolder = "package";
    public const string UpdateFolder = "update";
    public const string HotUpdateFolder = "hotupdate";
    public const string ScriptFolder = "lua";
    public const string EditorTypesFolder = "types";
    public const string BundleFolder = "ab";
    public const string LanguagePack = "language/" + "CSLanguage.zip";
    public const string InfoPath = "version/upgrade/client_update_config";
    public const string CdnAnswerPath = "game_config/ph_hot_update_url";
    /// <summary>The script, relative to the script root, whose data version tells which tree the client runs.</summary>
    public const string UpdateNoteScript = "Demo/UpdateNote.lua";
    /// <summary>The demo's server list (see content/lua/Main.lua).</summary>
    public const string DemoConfigScript = "DemoConfig.lua";
    /// <summary>The asset whose text changes with the data version, so its bundle is updated.</summary>
    public const string UpdateNoteAsset = "UI/Demo/UpdateNote.txt";
    /// <summary>The asset folder of the card faces the packer paints (see <see cref="CardFaces"/>).</summary>
    public const string CardAtlasFolder = "UI/Holdem";
    /// <summary>Lists content paths ("lua/Holdem") that only the update tree carries: games that arrive by hot update.</summary>
    public const string ReleaseFile = "release.json";
    const string MainPackName = "main";
    const string BundlePackName = "bundles";

    readonly ReleaseOptions options;
    readonly string work;
    readonly string[] updateOnly;
    // Packs with the same files are written once and placed in both trees, so an unchanged pack keeps its MD5.
    readonly Dictionary<string, string> packsByContent = new(StringComparer.Ordinal);

    ReleaseBuilder(ReleaseOptions options)
    {
        this.options = options;
        work = Path.Combine(options.OutputDir, ".work");
        updateOnly = options.SplitUpdateOnly ? ReadUpdateOnly(Path.Combine(options.ContentDir, ReleaseFile)) : [];
    }

    static string[] ReadUpdateOnly(string file)
    {
        if (!File.Exists(file)) return [];
        try
        {
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            return json.RootElement.GetProperty("updateOnly").EnumerateArray().Select(e => e.GetString()!.Trim('/') + "/").ToArray();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new InvalidDataException($"{file}: expected {{\"updateOnly\": [\"lua/Folder\", \"assets/Folder\"]}} ({e.Message})");
        }
    }

    /// <summary>Whether the file below <paramref name="contentFolder"/> ("lua", "assets") goes into the shipped package.</summary>
    bool Shipped(string contentFolder, string relative) =>
        !updateOnly.Any(prefix => (contentFolder + "/" + relative.Replace('\\', '/')).StartsWith(prefix, StringComparison.Ordinal));

    public static string PackagePath(string outputDir) => Path.Combine(outputDir, PackageFolder);
    public static string UpdatePath(string outputDir) => Path.Combine(outputDir, UpdateFolder);

    /// <exception cref="InvalidDataException">The content cannot be built; the message names the file.</exception>
    public static void Build(ReleaseOptions options) => new ReleaseBuilder(options).Build();

    void Build()
    {
        var channelFile = Path.Combine(options.ContentDir, "channel.json");
        if (!File.Exists(channelFile)) throw new InvalidDataException($"{channelFile} is missing: the Data/Channel record of the build");
        var channelText = File.ReadAllText(channelFile);
        var channel = JsonRecords.Parse<ChannelRecord>(channelText, channelFile);
        var packageDir = PackagePath(options.OutputDir);
        var updateDir = UpdatePath(options.OutputDir);
        if (Directory.Exists(work)) Directory.Delete(work, true);
        if (Directory.Exists(packageDir)) Directory.Delete(packageDir, true);
        Directory.CreateDirectory(updateDir);
        using var signer = options.SigningKeyFile != null ? UpdateSigner.LoadOrCreate(options.SigningKeyFile) : null;
        try
        {
            const int languageVersion = 1;
            BuildPackage(packageDir, channel, channelText, languageVersion, signer);
            BuildUpdateTree(updateDir, channel, languageVersion + 1, signer);
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, true);
        }
    }

    void BuildPackage(string packageDir, ChannelRecord channel, string channelText, int languageVersion, UpdateSigner? signer)
    {
        var platform = Path.Combine(packageDir, UpdateTreeNames.Platform);
        var resources = Path.Combine(packageDir, BuiltinResources.FolderName);
        CopyTree(Path.Combine(options.ContentDir, "assets"), resources, rel => Shipped("assets", rel));
        WriteText(Path.Combine(resources, "Data", "Channel.json"), channelText);
        WriteSettings(packageDir, signer);
        Pack(Path.Combine(options.ContentDir, "CSLanguage"), Path.Combine(packageDir, UpdateTreeNames.LanguagePack));
        WriteJson(Path.Combine(packageDir, UpdateTreeNames.LanguageVersionFile), new Dictionary<string, int> { ["Version"] = languageVersion });

        var code = Path.Combine(platform, "zip", "code");
        var zipInfo = BuildScriptPacks(code, channel.Svn, "package", forPackage: true).Select(p => $"{UpdateTreeNames.Platform}/zip/code/{p}").ToList();
        WriteText(Path.Combine(code, UpdateTreeNames.ScriptVersionList), FileVersionStruct.ToJsonList(VersionsCommand.VersionList(code)));
        var bundles = BuildBundles(channel.Svn, "package", forPackage: true);
        Pack(bundles, Path.Combine(platform, "zip", BundleFolder, BundlePackName + ".zip"));
        zipInfo.Add($"{UpdateTreeNames.Platform}/zip/{BundleFolder}/{BundlePackName}.zip");
        WriteJson(Path.Combine(platform, "ZipInfo.txt"), zipInfo);
        WriteJson(Path.Combine(platform, "AppVersion.txt"), new Dictionary<string, long> { ["timestamp"] = BuildStamp(packageDir) });
    }

    /// <summary>
    /// The package's build stamp, taken from its content rather than the clock: the client releases its shipped packs
    /// again whenever the stamp changes, so an unchanged build must keep it and a changed one must not.
    /// </summary>
    static long BuildStamp(string packageDir)
    {
        var key = ContentKey(packageDir, Directory.GetFiles(packageDir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
        // A positive 31-bit number: the client reads the stamp as a signed 32-bit integer.
        return Convert.ToInt64(key[..8], 16) & int.MaxValue;
    }

    void BuildUpdateTree(string updateDir, ChannelRecord channel, int languageVersion, UpdateSigner? signer)
    {
        var svn = channel.Svn + 1;
        var root = Path.Combine(updateDir, HotUpdateFolder);
        if (Directory.Exists(root)) Directory.Delete(root, true);
        var scripts = Path.Combine(root, ScriptFolder);
        BuildScriptPacks(scripts, svn, "hot update", forPackage: false);
        var scriptList = Path.Combine(scripts, UpdateTreeNames.ScriptVersionList);
        WriteText(scriptList, FileVersionStruct.ToJsonList(VersionsCommand.VersionList(scripts)));

        var bundleDir = Path.Combine(root, BundleFolder, UpdateTreeNames.Platform);
        var bundles = BuildBundles(svn, "hot update", forPackage: false);
        Directory.CreateDirectory(bundleDir);
        foreach (var file in Directory.GetFiles(bundles))
        {
            var name = Path.GetFileName(file);
            if (name == UpdateTreeNames.InfoBundle + ".assetbundle") PackWriter.WriteFiles(bundles + Path.DirectorySeparatorChar, [file], Path.Combine(bundleDir, UpdateTreeNames.InfoBundle + ".zip"));
            else if (name == AssetBundleManifest.BundleName) PackWriter.WriteFiles(bundles + Path.DirectorySeparatorChar, [file], Path.Combine(bundleDir, AssetBundleManifest.BundleName + ".zip"));
            else File.Copy(file, Path.Combine(bundleDir, name), true);
        }
        Pack(Path.Combine(options.ContentDir, "CSLanguage"), Path.Combine(root, LanguagePack));

        var origin = options.Origin.TrimEnd('/');
        var info = Path.Combine(updateDir, InfoPath);
        WriteJson(info, new UpdateInformation
        {
            MinVersion = channel.Version,
            Version = channel.Version,
            MinSvnVersion = channel.Svn,
            SvnVersion = svn,
            DownLoadURL = origin + "/download/tablemate.apk",
            ServerURL = origin + "/" + HotUpdateFolder + "/",
            BDicPath = BundleFolder,
            SDicPath = ScriptFolder,
            LanguageVersion = languageVersion,
            LanguageFilePath = LanguagePack,
            LanguageMd5 = Md5.OfFile(Path.Combine(root, LanguagePack)),
        });
        var uri = new Uri(origin);
        WriteJson(Path.Combine(updateDir, CdnAnswerPath), new Dictionary<string, string>
        {
            ["protocol"] = uri.Scheme,
            ["host"] = uri.Authority,
            ["path"] = InfoPath,
        });
        if (signer == null) return;
        foreach (var file in new[] { info, scriptList, Path.Combine(bundleDir, UpdateTreeNames.InfoBundle + ".zip"), Path.Combine(root, LanguagePack) })
            signer.SignFile(file);
    }

    void WriteSettings(string packageDir, UpdateSigner? signer)
    {
        var origin = new Uri(options.Origin);
        WriteJson(Path.Combine(packageDir, UpdateTreeNames.SettingsFile), new Dictionary<string, string>
        {
            ["HotUpdateURLProtocol"] = origin.Scheme,
            ["HotUpdateURLHost"] = origin.Authority,
            ["CDNHotUpdateURL"] = options.Origin.TrimEnd('/') + "/" + CdnAnswerPath,
            // The demo scripts' HTTP calls go to the same server.
            ["WebUrl"] = options.Origin.TrimEnd('/') + "/",
            ["HotUpdateSigningKey"] = signer?.PublicKey ?? "",
            // The online services of the same server; only the public half of their key ships.
            ["ServicesURL"] = options.Origin.TrimEnd('/') + "/services",
            ["ServicesSigningKey"] = ServicesPublicKey(),
        });
    }

    string ServicesPublicKey()
    {
        if (options.ServicesKeyFile == null) return "";
        using var key = SigningKeyFile.LoadOrCreate(options.ServicesKeyFile);
        return SigningKeyFile.PublicKeyOf(key);
    }

    /// <summary>Scrambles content/lua (with the generated update note) and packs it: the root files as "main", each top folder as its own pack.</summary>
    IEnumerable<string> BuildScriptPacks(string outDir, int svn, string origin, bool forPackage)
    {
        var source = Path.Combine(work, "lua-" + svn);
        CopyTree(Path.Combine(options.ContentDir, "lua"), source, rel => !forPackage || Shipped("lua", rel));
        // The language-server annotations are for script authors' editors, not for the app.
        var editorTypes = Path.Combine(source, EditorTypesFolder);
        if (Directory.Exists(editorTypes)) Directory.Delete(editorTypes, true);
        SchemaScripts.Write(Path.Combine(options.ContentDir, "proto"), source);
        if (forPackage) DeleteUpdateOnly("lua", source);
        WriteText(Path.Combine(source, UpdateNoteScript), $"return {{ svn = {svn}, origin = \"{origin}\" }}\n");
        if (options.GameServer is { } server)
        {
            var (host, port) = (server[..server.LastIndexOf(':')], server[(server.LastIndexOf(':') + 1)..]);
            WriteText(Path.Combine(source, DemoConfigScript),
                $"return {{ host = \"{host}\", port = {port}, web = \"{options.Origin.TrimEnd('/')}/\"" +
                (options.HoldemAutoplay is { } table ? $", holdem = {{ autoplay = {table} }}" : "") + " }\n");
        }
        var scrambled = Path.Combine(work, "lua-scrambled-" + svn);
        if (new ScrambleCommand().Run([source, scrambled]) != 0) throw new InvalidDataException($"the scripts under {source} cannot be scrambled");
        var groups = Directory.GetFiles(scrambled, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .GroupBy(f => Path.GetRelativePath(scrambled, f).Replace('\\', '/') is var rel && rel.Contains('/') ? rel[..rel.IndexOf('/')].ToLowerInvariant() : MainPackName);
        var names = new List<string>();
        foreach (var group in groups)
        {
            var name = group.Key + ".zip";
            PackFiles(scrambled, group.ToList(), Path.Combine(outDir, name));
            names.Add(name);
        }
        return names;
    }

    /// <summary>The bundles of content/assets with the generated update note, their manifests, "AssetBundle" and "Info.assetbundle".</summary>
    string BuildBundles(int svn, string origin, bool forPackage)
    {
        var assets = Path.Combine(work, "assets-" + svn);
        CopyTree(Path.Combine(options.ContentDir, "assets"), assets, rel => !forPackage || Shipped("assets", rel));
        WriteMadeAssets(assets);
        if (forPackage) DeleteUpdateOnly("assets", assets);
        WriteText(Path.Combine(assets, UpdateNoteAsset), $"data version {svn} ({origin})");
        var output = Path.Combine(work, "bundles-" + svn);
        var result = new BundleCommand().Run(["--assets", assets, "--map", Path.Combine(options.ContentDir, "bundles.json"), "--out", output]);
        if (result != 0) throw new InvalidDataException($"the bundles of {assets} cannot be built");
        return output;
    }

    void Pack(string folder, string pack) =>
        PackFiles(folder, Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList(), pack);

    void PackFiles(string root, List<string> files, string pack)
    {
        var key = ContentKey(root, files);
        Directory.CreateDirectory(Path.GetDirectoryName(pack)!);
        if (packsByContent.TryGetValue(key, out var built))
        {
            File.Copy(built, pack, true);
            return;
        }
        PackWriter.WriteFiles(root + Path.DirectorySeparatorChar, files, pack);
        packsByContent[key] = pack;
    }

    static string ContentKey(string root, IEnumerable<string> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(root, file) + "\0"));
            hash.AppendData(SHA256.HashData(File.ReadAllBytes(file)));
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>The content/ folder of the checkout that holds <paramref name="start"/>.</summary>
    public static string FindContentDir(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "channel.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content/ above " + start);
    }

    /// <summary>Adds the assets the packer makes itself (the card faces) to a copy of content/assets.</summary>
    public static void WriteMadeAssets(string assetsDir) => CardFaces.Write(assetsDir, CardAtlasFolder);

    /// <summary>Removes generated files that fall under an update-only path.</summary>
    void DeleteUpdateOnly(string contentFolder, string root)
    {
        foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
            if (!Shipped(contentFolder, Path.GetRelativePath(root, file))) File.Delete(file);
    }

    public static void CopyTree(string from, string to, Func<string, bool>? take = null)
    {
        if (!Directory.Exists(from)) throw new InvalidDataException($"content folder {from} is missing");
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            if (take != null && !take(Path.GetRelativePath(from, file))) continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    static void WriteText(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        AtomicFile.WriteAllText(file, text);
    }

    static void WriteJson<T>(string file, T value) => WriteText(file, JsonSerializer.Serialize(value, new JsonSerializerOptions { WriteIndented = true }));
}

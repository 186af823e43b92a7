using System.Diagnostics;
using System.IO.Compression;
using Tablemate.DevServer.Http;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Packer.Release;
using Tablemate.Formats.Versions;

namespace Tablemate.Tools.Tests.HotUpdate;

/// <summary>The boot path touches the shell's process-wide folders, store, records and settings: one test at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HotUpdateStatics
{
    public const string Name = "hot update statics";
}

/// <summary>Dialogs and crash reports of one client run, in order.</summary>
sealed class RecordingServices : ITipsDialogs, ICrashReporter
{
    public readonly List<(string Id, string Content, Action? Confirm, Action? Cancel)> Dialogs = [];
    public readonly List<string> Reports = [];

    public void Push(string id, string content, Action? confirmEvent, Action? cancelEvent, string confirmBtnText, string cancenlBtnText) =>
        Dialogs.Add((id, content, confirmEvent, cancelEvent));

    public void Start(string appId, bool debugOutput) { }
    public void InstallExceptionHandler() { }
    public void ReportException(string name, string message, string stackTrace) => Reports.Add(name + ": " + message);

    public IEnumerable<string> DialogIds => Dialogs.Select(d => d.Id);
}

/// <summary>
/// A release built from content/ into a temporary folder, its update tree served by the dev server on loopback, and
/// clients booted headless against it, each with the same data folder (so a second boot is the next app start).
/// </summary>
sealed class UpdateRig : IAsyncDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "tablemate-hotupdate-" + Guid.NewGuid().ToString("N"));
    public string Output => Path.Combine(Root, "out");
    public string PackageDir => ReleaseBuilder.PackagePath(Output);
    public string UpdateDir => ReleaseBuilder.UpdatePath(Output);
    public string DataDir => Path.Combine(Root, "data");
    public string HotUpdateDir => Path.Combine(UpdateDir, ReleaseBuilder.HotUpdateFolder);
    public HttpDevServer Server { get; private set; } = null!;
    /// <summary>The device network every start of this rig sees.</summary>
    public DeviceNetwork Network { get; } = new();
    /// <summary>The pack extractor every start of this rig uses.</summary>
    public PackExtractor Extractor { get; set; } = new(FreeSpace.Of);
    /// <summary>The progress reports of every start of this rig.</summary>
    public ProgressReports Progress { get; } = new();

    UpdateRig() { }

    /// <param name="splitUpdateOnly">leave the update-only games out of the package; the tests of the update's own steps
    /// ship everything, so they count only the demo's small changed files</param>
    /// <param name="release">changes the release's options before it is built (its game server, say)</param>
    public static async Task<UpdateRig> StartAsync(bool signed = false, bool splitUpdateOnly = false, Func<ReleaseOptions, ReleaseOptions>? release = null)
    {
        var rig = new UpdateRig();
        Directory.CreateDirectory(rig.UpdateDir);
        rig.Server = await HttpDevServer.StartAsync(rig.UpdateDir);
        var options = new ReleaseOptions(ContentDir, rig.Output, rig.Server.BaseUrl, signed ? Path.Combine(rig.Root, "keys", "signing.pkcs8") : null,
            SplitUpdateOnly: splitUpdateOnly);
        ReleaseBuilder.Build(release?.Invoke(options) ?? options);
        // The update tree's traffic alone (the online services have their own tests), set in the package's settings
        // so the data folder stays untouched until the client starts.
        var packageSettings = Path.Combine(rig.PackageDir, ClientSettings.FileName);
        var settings = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, object>>(File.ReadAllText(packageSettings))!;
        settings["ServicesProvider"] = "off";
        File.WriteAllText(packageSettings, System.Text.Json.JsonSerializer.Serialize(settings));
        return rig;
    }

    public static string ContentDir => ReleaseBuilder.FindContentDir(AppContext.BaseDirectory);

    /// <summary>Starts a client and runs frames until it reaches the run state, shows a dialog, or the time runs out.</summary>
    /// <param name="scripts">The run state builds its real modules, so the demo's scripts run.</param>
    public ClientRun Boot(TimeSpan? limit = null, Func<ClientRun, bool>? until = null, bool scripts = false)
    {
        var run = new ClientRun(this, scripts ? ClientModules.RunState : []);
        run.RunUntil(until ?? (r => r.State == "AppRun" || r.Services.Dialogs.Count > 0), limit ?? TimeSpan.FromSeconds(20));
        return run;
    }

    /// <summary>Sets a client setting for the next starts, through the data folder's settings file.</summary>
    public void Set(string key, object value)
    {
        var file = Path.Combine(DataDir, ClientSettings.FileName);
        var settings = File.Exists(file) ? System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, object>>(File.ReadAllText(file))! : [];
        settings[key] = value;
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(settings));
    }

    public string Md5OfServed(string relative) => Util.md5file(Path.Combine(UpdateDir, relative));

    /// <summary>The bytes of one entry of a served pack.</summary>
    public byte[] EntryOf(string packRelative, string entry)
    {
        using var zip = ZipFile.OpenRead(Path.Combine(UpdateDir, packRelative));
        using var stream = zip.GetEntry(entry)!.Open();
        var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        ClientServices.Current.Settings = ClientSettings.Defaults;
        AppData.ChannelData = null;
        AppData.HotUpdateData = null;
        ClientServices.Current.Store = null;
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}

/// <summary>One app start: an engine on the package and data folders with the client host on its node.</summary>
sealed class ClientRun
{
    public readonly GameEngine Engine;
    public readonly RecordingServices Services = new();
    public readonly PokerClient Client;

    public ClientRun(UpdateRig rig, IReadOnlyList<Func<IGameModule>> runStateModules)
    {
        Engine = new GameEngine(new EnginePaths(rig.PackageDir, rig.DataDir));
        Engine.MakeCurrent();
        var services = new ClientServices
        {
            Dialogs = Services,
            CrashReporter = Services,
            RunStateModules = runStateModules,
            Network = rig.Network,
            Extractor = rig.Extractor,
            Progress = rig.Progress,
        }.AttachTo(Engine);
        services.Settings = ClientSettings.Load(rig.PackageDir, rig.DataDir);
        Client = (PokerClient)new Node(ClientBoot.ClientNodeName, null, Engine).AddComponent(new PokerClient(services));
    }

    public string? State => Client.FSM.CurState?.Name;

    public bool RunUntil(Func<ClientRun, bool> condition, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!condition(this))
        {
            if (clock.Elapsed > limit) return false;
            Engine.RunFrame(1f / 30);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Presses the confirm button of the newest dialog and runs until <paramref name="condition"/>.</summary>
    public bool Confirm(Func<ClientRun, bool> condition)
    {
        Services.Dialogs[^1].Confirm?.Invoke();
        return RunUntil(condition, TimeSpan.FromSeconds(20));
    }

    /// <summary>Ends this start the way a quit does mid-update: downloads stop, nothing else is tidied up.</summary>
    public void Kill() => Engine.DestroyImmediate(Client.Node);

    public int GetInt(string key, int fallback = -999) => PersistentDataMgr.GetInt(key, fallback);

    public Dictionary<string, string> InstalledFiles => VersionRecords.ReadInstalledFiles();
}

static class RigEdits
{
    /// <summary>Rewrites the served hot-update information (which breaks its signature, if any).</summary>
    public static void EditInfo(this UpdateRig rig, Action<HotUpdateData> edit)
    {
        var file = Path.Combine(rig.UpdateDir, ReleaseBuilder.InfoPath);
        var info = HotUpdateData.FromJson(File.ReadAllText(file));
        edit(info);
        File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(info));
    }

    public static void WriteServed(this UpdateRig rig, string relative, string text) => File.WriteAllText(Path.Combine(rig.UpdateDir, relative), text);

    /// <summary>Gives one entry of the served script list another size (the tree must be unsigned).</summary>
    public static void SetListedSize(this UpdateRig rig, string pack, float megabytes)
    {
        var list = Path.Combine(rig.HotUpdateDir, ReleaseBuilder.ScriptFolder, PokerConst.LuaVersionFileName);
        var entries = FileVersionStruct.ParseList(File.ReadAllText(list), list).Select(e => e.name == pack ? new FileVersionStruct(e.name, e.md5, megabytes) : e);
        File.WriteAllText(list, FileVersionStruct.ToJsonList(entries));
    }

    public static string PackageMd5(this UpdateRig rig, string relative) => Util.md5file(Path.Combine(rig.PackageDir, relative));
}

using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.Core;

/// <summary>
/// Boots the client in an engine: the log file in the data folder, the build settings, and the scenes "Splash"
/// and "Game", the latter holding the node with the client host.
/// </summary>
public static class ClientBoot
{
    public const string SplashScene = "Splash";
    public const string GameScene = "Game";
    public const string ClientNodeName = "PokerClient";
    public const string LogFolder = "logs";

    /// <summary>Where a desktop user finds the log of the current run.</summary>
    public static string LogFilePath(EnginePaths paths) => Path.Combine(paths.DataDir, LogFolder, RollingLogFile.FileName);

    /// <summary>
    /// Composes the client's services for the engine with the settings files and the command line's "--debug" and
    /// "--set Key=Value", then starts with the
    /// splash, which loads "Game". The log file closes when the app quits or the result is disposed.
    /// </summary>
    /// <exception cref="ArgumentException">A "--set" without Key=Value.</exception>
    /// <remarks>A package or data folder that cannot serve shows <see cref="FolderProblemScreen"/> instead of booting.</remarks>
    public static IDisposable Start(GameEngine engine, IReadOnlyList<string> args, ClientServices? services = null)
    {
        var overrides = ClientSettings.ParseCommandLine(args);
        // Nothing can be logged, released or shown from the package before these hold; the user is told instead.
        if (StartupFolders.Problem(engine) is { } problem)
        {
            Console.Error.WriteLine("tablemate: " + problem);
            FolderProblemScreen.Show(engine, problem);
            return new Closing(() => { });
        }
        var logFile = OpenLogFile(Path.GetDirectoryName(LogFilePath(engine.Paths))!);
        Logger.Log($"start: package folder {engine.Paths.PackageDir}, data folder {engine.Paths.DataDir}");
        services = (services ?? new ClientServices()).AttachTo(engine);
        var clientServices = services;
        EngineLog.AddSink(clientServices.RecentLog.Write);
        var logs = new Closing(() =>
        {
            EngineLog.RemoveSink(clientServices.RecentLog.Write);
            logFile.Dispose();
        });
        engine.Quitting += logs.Dispose;
        clientServices.Crashes.InstallHandler();
        services.Settings = ClientSettings.Load(engine.Paths.PackageDir, engine.Paths.DataDir, overrides);
        services.Records.ChannelDataFailed += e => InitFailure.ShowAndReport("AppData:", Localizable.InitFaild + "1", e);
        services.Extractor.Failed += (outputDirPath, e) =>
            services.CrashReporter.ReportException(PackExtractor.CrashReportName, "outputDirPath = " + outputDirPath, e.ToString());
        RegisterScenes(engine, services);
        // In place before the first frame, which then draws the splash instead of an empty window.
        engine.Scenes.Open(SplashScene);
        return logs;
    }

    public static void RegisterScenes(GameEngine engine, ClientServices services)
    {
        engine.Scenes.Register(SplashScene, _ => new Node("Splash", null, engine)
            .AddComponent(new StartGame(services)));
        engine.Scenes.Register(GameScene, _ => new Node(ClientNodeName, null, engine).AddComponent(new PokerClient(services)));
    }

    static IDisposable OpenLogFile(string folder)
    {
        try
        {
            return RollingLogFile.Install(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error($"log folder {folder} cannot be written ({e.Message}); the log goes to the console only");
            return new Closing(() => { });
        }
    }

    sealed class Closing(Action close) : IDisposable
    {
        int closed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref closed, 1) == 0) close();
        }
    }
}

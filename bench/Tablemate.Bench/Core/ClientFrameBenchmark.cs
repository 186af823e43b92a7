/*
 * Measures the microseconds per frame of an engine with nothing in it, then of a client with four
 * idle modules, then of one running the demo scripts, with the first figure as baseline for both
 * others. Each client is checked to have reached its run state before PerFrameUs times it.
 * PokerClient.Instance is static, so one client is destroyed before the next is built.
 */
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Packer.Scramble;

namespace Tablemate.Bench.Core;

/// <summary>
/// An idle client frame against an empty engine frame, both in the headless host: with four stand-in modules, and with
/// the real modules running the demo scripts of content/lua.
/// </summary>
public sealed class ClientFrameBenchmark : IBenchmark
{
    const int Frames = 20_000;

    public string Name => "core: idle client frame";

    /// <summary>
    /// Only adds up the time it is given, so the figure shows what the client itself spends on
    /// driving four modules.
    /// </summary>
    sealed class IdleModule(string name) : IGameModule
    {
        public double Seconds;
        public string Name => name;
        public bool Initialize(IGameModuleManager owner) => true;
        public void OnRelease() { }
        public void OnUpdate(float deltaTime, float uncaleTime) => Seconds += uncaleTime;
    }

    public IEnumerable<Measure> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tablemate-bench-core");
        var empty = new HeadlessHost(new GameEngine(new EnginePaths(folder, folder)));
        var emptyUs = PerFrameUs(empty);

        var engine = new GameEngine(new EnginePaths(folder, folder));
        var services = new ClientServices
        {
            // Measures the idle run state; the start-up and update flow has its own benchmark.
            StartState = GameStateType.AppRun,
            RunStateModules = new[] { "NativeModule", "InputModule", "LuaModule", "NetModule" }
                .Select(n => (Func<IGameModule>)(() => new IdleModule(n))).ToArray(),
        };
        new Node(ClientBoot.ClientNodeName, null, engine).AddComponent(new PokerClient(services));
        var client = new HeadlessHost(engine);
        // One frame has to be enough to enter the run state; the check below throws otherwise,
        // rather than time some other state.
        client.Run(1);
        if (PokerClient.Instance?.FSM.CurState is not AppRunState || PokerClient.Instance.ModuleCount != 4)
            throw new InvalidOperationException("the client did not reach the run state with its four modules");
        var clientUs = PerFrameUs(client);

        yield return new Measure("client frame, run state, 4 stand-in modules", clientUs, "µs", emptyUs, "empty engine frame", "< 300 µs");
        // Runs when the caller asks for the second measure. DemoFrameUs reads the same static
        // Instance, so the idle client must be gone by then.
        PokerClient.Instance!.Node.Destroy();
        yield return new Measure("client frame, run state, real modules, demo scripts", DemoFrameUs(), "µs", emptyUs, "empty engine frame", "< 300 µs");
    }

    static double DemoFrameUs()
    {
        var folder = Directory.CreateTempSubdirectory("tablemate-bench-demo-").FullName;
        try
        {
            var engine = new GameEngine(new EnginePaths(folder, folder));
            // The script folder is derived from the engine's own paths, so the client looks where
            // the scrambled copies were put. They must be there before the first frame runs.
            var scripts = new ClientFolders(AppFolders.From(engine.Paths)).LuaDirectory;
            // The shell runs scrambled scripts only, as a data version holds them.
            Check.That(new ScrambleCommand().Run([Path.Combine(ContentRoot(), "lua"), scripts]) == 0, "the demo scripts could not be scrambled");
            new Node(ClientBoot.ClientNodeName, null, engine).AddComponent(new PokerClient(new ClientServices { StartState = GameStateType.AppRun }));
            var host = new HeadlessHost(engine);
            host.Run(30);
            Check.That(PokerClient.Instance?.FSM.CurState is AppRunState && PokerClient.Instance.ModuleCount == 4,
                "the client did not reach the run state with its four modules");
            // Run state and module count don't show that a script was loaded, so Lua itself is
            // asked for the global Main. The handle is released before timing starts.
            using (var main = LuaModule.Instance?.lua?.GetFunction("Main"))
                Check.That(main is not null, "the demo's Main.lua did not load");
            var us = PerFrameUs(host);
            // The client's modules release their scripts, connections and threads, which the later groups would share the machine with.
            PokerClient.Instance!.Node.Destroy();
            // One more frame after Destroy, while the folder still exists; the finally block then
            // deletes it.
            host.Run(1);
            return us;
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Climbs from the program's folder to the nearest parent holding content/lua, so it works at
    /// whatever depth the build output lies.
    /// </summary>
    static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "lua"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/lua not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// One sample is a batch of 20,000 frames, since a single frame is too short to time well: a
    /// median of 100 ms gives 100 * 1000 / 20,000 = 5 µs per frame.
    /// </summary>
    static double PerFrameUs(HeadlessHost host) => Measuring.MedianMs(() => host.Run(Frames)) * 1000 / Frames;
}

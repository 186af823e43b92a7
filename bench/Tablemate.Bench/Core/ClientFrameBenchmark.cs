using Tablemate.Engine;
using Tablemate.Engine.Platform;

namespace Tablemate.Bench.Core;

/// <summary>An idle client frame (run state, four modules) against an empty engine frame, both in the headless host.</summary>
public sealed class ClientFrameBenchmark : IBenchmark
{
    const int Frames = 20_000;

    public string Name => "core: idle client frame";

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
        client.Run(1);
        if (PokerClient.Instance?.FSM.CurState is not AppRunState || PokerClient.Instance.ModuleCount != 4)
            throw new InvalidOperationException("the client did not reach the run state with its four modules");
        var clientUs = PerFrameUs(client);

        yield return new Measure("client frame, run state, 4 modules", clientUs, "µs", emptyUs, "empty engine frame", "< 300 µs");
    }

    static double PerFrameUs(HeadlessHost host) => Measuring.MedianMs(() => host.Run(Frames)) * 1000 / Frames;
}

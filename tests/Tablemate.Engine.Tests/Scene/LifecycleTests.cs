/*
 * Checks when behaviours receive their lifecycle calls, and what happens to nodes on destruction
 * and scene changes. A recording behaviour writes each call to a log that NewEngine replaces for
 * every test, and the tests compare that log with an expected sequence. NewEngine has to come
 * first, because the nodes are created without naming an engine and are then expected in the one
 * just made. Some tests run Update and EndFrame separately to look at the state in the middle of a
 * frame.
 */
using Tablemate.Engine;

namespace Tablemate.Engine.Tests.Scene;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// The log is static because the engine creates most recorders itself, leaving no chance to
        /// hand them a list before Awake. Tests that use it must not run at the same time; xUnit
        /// runs those of one class in turn.
        /// </summary>
        public static List<string> Log = null!;
        public string Tag = "";
        void Add(string what) => Log.Add($"{Tag}{what}");
        protected internal override void Awake() => Add("Awake");
        protected internal override void OnEnable() => Add("OnEnable");
        protected internal override void Start() => Add("Start");
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
        /// <summary>
        /// Called by name through SendMessage, so renaming it breaks the message test without a
        /// compile error.
        /// </summary>
        public void Ping(string text) => Add("Ping:" + text);
    }

    static (GameEngine, List<string>) NewEngine()
    {
        var log = new List<string>();
        Recorder.Log = log;
        return (new GameEngine(), log);
    }

    /// <summary>
    /// In the expected text, |name| marks a step the test takes, and the calls after it are those
    /// the step caused. So "|frame||activate|Awake" means the frame caused no calls and activation
    /// caused Awake.
    /// </summary>
    [Theory]
    [InlineData("create-run", "Awake,OnEnable,|frame|Start,Update,LateUpdate,|frame|Update,LateUpdate,")]
    [InlineData("inactive-create", "|frame||activate|Awake,OnEnable,|frame|Start,Update,LateUpdate,")]
    [InlineData("disable-enable", "Awake,OnEnable,|frame|Start,Update,LateUpdate,|off|OnDisable,|frame||on|OnEnable,|frame|Update,LateUpdate,")]
    [InlineData("destroy-deferred", "Awake,OnEnable,|frame|Start,Update,LateUpdate,|destroy||frame-end|OnDisable,OnDestroy,|frame|")]
    public void Lifecycle_calls_come_in_order(string scenario, string expected)
    {
        var (engine, log) = NewEngine();
        var node = new Node("n");
        // The node must be inactive before the component is added; otherwise Awake and OnEnable
        // would run at once.
        if (scenario == "inactive-create") node.SetActive(false);
        var r = node.AddComponent<Recorder>();
        void Mark(string m) => log.Add($"|{m}|");
        void Frame() { Mark("frame"); engine.RunFrame(0.1f); }
        switch (scenario)
        {
            case "create-run": Frame(); Frame(); break;
            case "inactive-create": Frame(); Mark("activate"); node.SetActive(true); Frame(); break;
            case "disable-enable":
                Frame(); Mark("off"); r.Enabled = false; Frame(); Mark("on"); r.Enabled = true; Frame(); break;
            case "destroy-deferred":
                // EndFrame is called on its own to show that OnDisable and OnDestroy come from the
                // end of the frame, not from Destroy. The last frame must then add nothing.
                Frame(); Mark("destroy"); node.Destroy(); Mark("frame-end"); engine.EndFrame(); Frame();
                Assert.True(node.IsDestroyed);
                Assert.Null(engine.Find("n"));
                break;
        }
        // Markers already carry their bars, so only calls get a comma.
        Assert.Equal(expected, string.Join("", log.Select(l => l.StartsWith('|') ? l : l + ",")));
    }

    [Fact]
    public void Destroy_inside_update_keeps_the_node_until_the_end_of_the_frame()
    {
        var (engine, log) = NewEngine();
        var node = new Node("n");
        node.AddComponent<Recorder>();
        // Update alone leaves the frame open, so the node can be examined after Destroy but before
        // its removal.
        engine.Update(0.1f);
        node.Destroy();
        Assert.Contains(node, engine.Scenes.Active.Roots);
        Assert.DoesNotContain("OnDestroy", log);
        engine.EndFrame();
        Assert.DoesNotContain(node, engine.Scenes.Active.Roots);
        Assert.Equal("OnDestroy", log[^1]);
    }

    [Fact]
    public void Node_message_reaches_every_behaviour_on_the_node()
    {
        var (engine, log) = NewEngine();
        var node = new Node("n");
        node.AddComponent<Recorder>().Tag = "a.";
        node.AddComponent<Recorder>().Tag = "b.";
        var child = new Node("c", node);
        child.AddComponent<Recorder>().Tag = "c.";
        // Adding the components has already logged Awake and OnEnable; clearing leaves only what
        // the message causes.
        log.Clear();
        Assert.True(engine.SendMessage("n", "Ping", "hi"));
        Assert.False(node.SendMessage("NoSuchMethod"));
        // Both behaviours on the node answer, in the order they were added, and the child's
        // recorder stays silent.
        Assert.Equal(["a.Ping:hi", "b.Ping:hi"], log);
        // A child can be found by its path or by its name alone.
        Assert.Same(child, engine.Find("n/c"));
        Assert.Same(child, engine.Find("c"));
    }

    [Fact]
    public void Persistent_nodes_survive_a_scene_load()
    {
        var (engine, _) = NewEngine();
        engine.Scenes.Register("Game", s => _ = new Node("built"));
        var kept = new Node("kept");
        kept.DontDestroyOnLoad();
        var dropped = new Node("dropped");
        engine.Scenes.LoadScene("Game");
        // The results of the load are checked only after a frame has run, unlike Open, which the
        // next test expects to act immediately.
        engine.RunFrame(0.1f);
        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(engine.Find("built"));
        Assert.Equal("Game", engine.Scenes.Active.Name);
    }

    [Fact]
    public void A_scene_opened_before_the_first_frame_is_there_for_that_frame()
    {
        var (engine, log) = NewEngine();
        // The recorder is passed in ready made so that its tag is set before Awake. With the
        // generic AddComponent the tag could only be set after Awake was logged.
        engine.Scenes.Register("Splash", s => new Node("splash").AddComponent(new Recorder { Tag = "s." }));
        var dropped = new Node("dropped");
        engine.Scenes.Open("Splash");
        // No frame has run yet, so Open itself must have destroyed the old node and switched the
        // scene.
        Assert.True(dropped.IsDestroyed);
        Assert.Equal("Splash", engine.Scenes.Active.Name);
        engine.Update(0.1f);
        Assert.Equal(["s.Awake", "s.OnEnable", "s.Start", "s.Update", "s.LateUpdate"], log);
    }
}

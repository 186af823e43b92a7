/*
 * Checks the order in which the engine calls a behaviour's Start, FixedUpdate, Update and
 * LateUpdate. Each test behaviour writes the calls it gets to a list, which is compared after one
 * or more frames. The second test splits a frame into Update and EndFrame to add a node in the
 * middle of it.
 */
namespace Tablemate.Engine.Tests.Loop;

public class FrameOrderTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> Log = [];
        protected internal override void Start() => Log.Add("Start");
        protected internal override void FixedUpdate() => Log.Add("FixedUpdate");
        protected internal override void Update() => Log.Add("Update");
    }

    [Fact]
    public void A_new_behaviour_starts_before_its_first_fixed_update()
    {
        var engine = new GameEngine();
        // A frame of 0.1 s holds two fixed steps of 0.05 s, which is why FixedUpdate is expected
        // twice before the one Update.
        engine.Time.FixedDeltaTime = 0.05f;
        var r = new Node("n").AddComponent<Recorder>();
        engine.RunFrame(0.1f);
        Assert.Equal(["Start", "FixedUpdate", "FixedUpdate", "Update"], r.Log);
    }

    /// <summary>
    /// Overrides no Update, so it shows that late updates do not depend on the other calls being
    /// overridden.
    /// </summary>
    sealed class StartAndLateOnly : Behaviour
    {
        public readonly List<string> Log = [];
        protected internal override void Start() => Log.Add("Start");
        protected internal override void LateUpdate() => Log.Add("LateUpdate");
    }

    [Fact]
    public void Behaviours_overriding_only_some_calls_still_get_those()
    {
        var engine = new GameEngine();
        var node = new Node("n");
        // Runs just the first part of a frame; RunFrame would leave no gap in which to add the
        // behaviour.
        engine.Update(0.02f);
        // Added after the frame's start pass: it starts in the next frame, then gets every late update.
        var late = node.AddComponent<StartAndLateOnly>();
        // Closes the first frame, in which the behaviour gets neither call. The two full frames
        // then give one Start and two LateUpdates.
        engine.EndFrame();
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        Assert.Equal(["Start", "LateUpdate", "LateUpdate"], late.Log);
    }
}

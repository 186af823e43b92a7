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
        engine.Time.FixedDeltaTime = 0.05f;
        var r = new Node("n").AddComponent<Recorder>();
        engine.RunFrame(0.1f);
        Assert.Equal(["Start", "FixedUpdate", "FixedUpdate", "Update"], r.Log);
    }
}

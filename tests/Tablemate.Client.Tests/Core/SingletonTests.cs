/*
 * Tests the two singleton bases and CoroutineManager. SingletonBehaviour ties its instance to a
 * node of the running engine, so these tests create a GameEngine before touching Instance;
 * Singleton is a plain static object with no engine behind it.
 */
using Tablemate.Engine;

namespace Tablemate.Client.Tests.Core;

public class SingletonTests
{
    sealed class Counted : SingletonBehaviour<Counted>
    {
        /// <summary>
        /// Counts Initialize calls, which tells the accepted instance (1) from a rejected duplicate
        /// (0).
        /// </summary>
        public int Initialized;
        protected override void Initialize() => Initialized++;
    }

    sealed class Plain : Singleton<Plain>;

    [Fact]
    public void Instance_creates_a_kept_node_named_after_the_type_once()
    {
        var engine = new GameEngine();

        var first = Counted.Instance;

        Assert.Same(first, Counted.Instance);
        Assert.True(Counted.IsValid);
        Assert.Equal(typeof(Counted).FullName, first.Node.Name);
        // Living in the persistent scene is what keeps the node when another scene is loaded.
        Assert.Same(engine.Scenes.Persistent, first.Node.Scene);
        Assert.Equal(1, first.Initialized);
    }

    [Fact]
    public void Instance_finds_an_existing_one_and_a_second_one_destroys_its_own_node()
    {
        var engine = new GameEngine();
        var placed = new Node("placed", null, engine).AddComponent<Counted>();
        var extraNode = new Node("extra", null, engine);
        var extra = extraNode.AddComponent<Counted>();
        // The duplicate is gone once a frame has run. It takes its whole node with it, so a
        // singleton component should not share a node with anything that must survive.
        engine.RunFrame(0.1f);

        Assert.Same(placed, Counted.Instance);
        Assert.True(extraNode.IsDestroyed);
        Assert.Equal(0, extra.Initialized);
    }

    [Fact]
    public void Destroying_the_instance_or_quitting_forgets_it_and_a_new_engine_gets_its_own()
    {
        var engine = new GameEngine();
        var first = Counted.Instance;
        engine.Destroy(first.Node);
        // Destroy is followed by the end of the frame before the instance counts as forgotten;
        // Quit below needs no such step.
        engine.EndFrame();
        Assert.False(Counted.IsValid);

        var second = Counted.Instance;
        engine.Quit();
        Assert.False(Counted.IsValid);

        // The static reference must not carry over between engines, so the new engine gets a new
        // object.
        _ = new GameEngine();
        Assert.NotSame(second, Counted.Instance);
    }

    [Fact]
    public void A_plain_singleton_is_created_on_first_use_and_forgotten_on_destroy()
    {
        // The static instance could already exist, so the test starts by clearing it.
        Plain.Destroy();
        Assert.False(Plain.IsValid);
        var first = Plain.Instance;
        // Create leaves an existing instance in place, as the next assert shows.
        Plain.Create();
        Assert.Same(first, Plain.Instance);
        Plain.Destroy();
        Assert.NotSame(first, Plain.Instance);
    }

    [Fact]
    public void CoroutineManager_tasks_survive_a_scene_load()
    {
        var engine = new GameEngine();
        engine.Scenes.Register("Next", _ => { });
        var steps = 0;
        var task = CoroutineManager.AddCoroutine(Count());
        // The task is started before the load, so finishing three frames afterwards shows its
        // runner was not destroyed with the old scene.
        engine.Scenes.LoadScene("Next");
        new HeadlessHost(engine).Run(3);

        Assert.False(task.IsDone);
        Assert.True(steps >= 3);

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }
}

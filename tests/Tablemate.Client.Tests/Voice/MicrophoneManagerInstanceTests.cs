/*
 * Checks that MicrophoneManager.Instance builds its own persistent node once and returns the same
 * manager while that node lives. The engine is created first because the node goes into its
 * persistent scene.
 */
using Tablemate.Engine;
using Tablemate.Engine.Audio;

namespace Tablemate.Client.Tests.Voice;

public class MicrophoneManagerInstanceTests
{
    [Fact]
    public void Instance_lives_on_its_own_node_kept_across_scene_loads()
    {
        var engine = new GameEngine();

        var manager = MicrophoneManager.Instance();

        Assert.Same(manager, MicrophoneManager.Instance());
        Assert.Equal("MicrophoneManager", manager.Node.Name);
        Assert.Same(engine.Scenes.Persistent, manager.Node.Scene);
        Assert.Equal([typeof(MicrophoneInput), typeof(AudioSource), typeof(MicrophoneManager)], manager.Node.Components.Select(c => c.GetType()));
        Assert.True(manager.IsLocal);

        manager.Node.Destroy();
        // Once the destroyed node's frame has run, Instance must build a new manager.
        engine.RunFrame(1f / 30);
        Assert.NotSame(manager, MicrophoneManager.Instance());
    }
}

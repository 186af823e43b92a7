/*
 * Tests animation clips from JSON text to moving nodes. Clip parses the text under a fixed file
 * name, an AnimationPlayer on the root applies the curves to the nodes their paths name, and
 * Listener records the events that arrive. The remaining tests cover wrapping of play time,
 * refusal of broken clips and loading through BuiltinResources.
 */
using System.Numerics;
using System.Text;
using Tablemate.Engine;
using Tablemate.Engine.Animation;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Ui;

namespace Tablemate.Engine.Tests.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// Paths are relative to the node that holds the player, and an empty path is that node itself.
    /// The middle key of scale.x makes its two halves differ in slope, so a wrong segment shows up
    /// in the result.
    /// </summary>
    const string Pop = """
        {"name": "Pop", "length": 1, "wrap": "Once",
         "curves": [{"path": "", "property": "scale.x", "keys": [[0, 0], [0.5, 2], [1, 1]]},
                    {"path": "Child", "property": "alpha", "keys": [[0, 1], [1, 0]]},
                    {"path": "Child", "property": "position.y", "keys": [[0, 0], [1, -10]]},
                    {"path": "", "property": "rotation.z", "keys": [[0, 0], [1, 90]]}],
         "events": [{"time": 0.5, "function": "Half", "argument": "mid"}]}
        """;

    static AnimationClip Clip(string json) => AnimationClip.Parse(Encoding.UTF8.GetBytes(json), "Pop.anim.json");

    sealed class Listener : Behaviour
    {
        public readonly List<string?> Heard = [];
        /// <summary>
        /// Reached by the name in the clip's event, so renaming it breaks the link to "Half" in the
        /// JSON.
        /// </summary>
        public void Half(string? arg) => Heard.Add(arg);
    }

    [Fact]
    public void A_played_clip_drives_position_rotation_scale_and_alpha_and_sends_its_event_once()
    {
        var engine = new GameEngine(new Platform.EnginePaths("/nonexistent", Path.GetTempPath()));
        var root = new Node("Coin", null, engine);
        var child = new Node("Child", root, engine).AddComponent<UISprite>();
        var listener = root.AddComponent<Listener>();
        var player = root.AddComponent<AnimationPlayer>();
        player.AddClip(Clip(Pop), "pop");
        Assert.True(player.Play("pop"));
        // At 0.25 s scale.x is halfway from 0 to 2, and the event at 0.5 s is still ahead.
        player.Advance(0.25f);
        Assert.Equal(1, root.Transform.LocalScale.X, 4);
        Assert.Equal(0.75f, child.Alpha, 4);
        Assert.Empty(listener.Heard);
        // Play time is now 0.75 s: scale.x is halfway from 2 to 1, the other curves are three
        // quarters through, and the step has crossed the event at 0.5 s.
        player.Advance(0.5f);
        Assert.Equal(1.5f, root.Transform.LocalScale.X, 4);
        Assert.Equal(-7.5f, child.Transform.LocalPosition.Y, 4);
        Assert.Equal(67.5f, root.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(["mid"], listener.Heard);
        // The step runs past the end at 1 s. A clip that plays once stops there, holds its last
        // keys and does not send the event again.
        player.Advance(1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, root.Transform.LocalScale.X, 4);
        Assert.Equal(["mid"], listener.Heard);
    }

    /// <summary>
    /// With a length of 1, Loop drops two whole rounds from 2.25, PingPong runs back from the end
    /// (2 - 1.25 = 0.75), and Once stays at the end.
    /// </summary>
    [Theory]
    [InlineData(AnimationWrap.Loop, 2.25f, 0.25f)]
    [InlineData(AnimationWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(AnimationWrap.Once, 3f, 1f)]
    public void Wrap_modes_map_play_time_to_clip_time(AnimationWrap wrap, float time, float expected) =>
        Assert.Equal(expected, new AnimationClip { Length = 1, Wrap = wrap }.WrapTime(time), 4);

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"curves": [{"property": "size", "keys": [[0, 1]]}]}""")]
    [InlineData("""{"curves": [{"property": "alpha", "keys": []}]}""")]
    [InlineData("""{"wrap": "Sometimes"}""")]
    public void A_broken_clip_is_refused_with_the_file_named(string json)
    {
        var e = Assert.Throws<AssetLoadException>(() => Clip(json));
        Assert.Contains("Pop.anim.json", e.Message);
    }

    [Fact]
    public void A_clip_file_in_the_resources_loads_as_a_clip_not_as_text()
    {
        var dir = Directory.CreateTempSubdirectory("tablemate-clip-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Anim"));
            File.WriteAllText(Path.Combine(dir.FullName, "Anim", "Pop.anim.json"), Pop);
            var resources = new BuiltinResources(dir.FullName);
            // Asking for plain object leaves the choice of type to the loader, so this shows that
            // ".anim.json" is recognised as a clip.
            var clip = Assert.IsType<AnimationClip>(resources.Load("Anim/Pop", typeof(object)));
            Assert.Equal("Pop", clip.Name);
            Assert.Equal(4, clip.Curves.Count);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

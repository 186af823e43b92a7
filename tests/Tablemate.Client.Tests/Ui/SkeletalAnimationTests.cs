/*
 * Pins what scripts see of skeletal animation calls. The first test goes through the script API
 * and watches the returned track entries, their Complete callbacks and the engine log. The second
 * gives a SpineAnimList a Recorder in place of its animation and compares the text of the calls
 * that arrive. Each test advances the rig by one frame before its final checks.
 */
using Tablemate.Client.Tests.Script;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Api = Tablemate.Client.Script.Api;

namespace Tablemate.Client.Tests.Ui;

public sealed class SkeletalAnimationTests
{
    [Fact]
    public void Skeletal_calls_are_accepted_report_no_animation_complete_on_the_next_frame_and_log_once_per_name()
    {
        using var rig = new ScriptRig();
        var node = new Node("Hero", rig.UiRoot);
        using var log = EngineLog.Capture();
        // The GUID makes this name new to the run, so the one log line per name is certain to fall
        // inside this capture. The next call reuses the name to show that it adds no second line.
        var first = Api.UITools.PlaySpineAnim(node, 0, "walk-" + Guid.NewGuid(), true)!;
        var again = Api.UITools.AddSpineAnim(node, 0, first.Animation, false, 1)!;
        var completed = new List<SpineTrackEntry>();
        first.Complete += completed.Add;
        again.Complete += completed.Add;
        Assert.Equal(0, Api.UITools.SpineAnimTime(first));
        Assert.Equal(0, Api.UITools.SpineAnimTime(null));
        Assert.Equal("", Api.UITools.GetSpineAnimName(node));
        Assert.Empty(completed);
        rig.Frame();
        Assert.Equal([first, again], completed);
        Assert.Single(log.Entries, e => e.Text.Contains(first.Animation));
    }

    sealed class Recorder : ISkeletalAnimation
    {
        public List<string> Calls { get; } = [];

        public SpineTrackEntry Play(Node node, int trackIndex, string animationName, bool loop) => Record($"play {trackIndex} {animationName} {loop}", node);

        public SpineTrackEntry Add(Node node, int trackIndex, string animationName, bool loop, float delay) =>
            Record($"add {trackIndex} {animationName} {loop} {delay}", node);

        public string CurrentAnimation(Node node) => "";

        /// <summary>
        /// Writes each call as text, so one list comparison checks method, arguments and order. The
        /// returned entry has fixed values that do not mirror the call.
        /// </summary>
        SpineTrackEntry Record(string call, Node node)
        {
            Calls.Add(call);
            return new SpineTrackEntry(node, 0, "", false, 0);
        }
    }

    [Fact]
    public void An_animation_list_plays_its_first_entry_and_queues_the_rest_on_track_zero()
    {
        using var rig = new ScriptRig();
        var recorder = new Recorder();
        var list = new Node("Hero", rig.UiRoot).AddComponent<SpineAnimList>();
        list.Animation = recorder;
        list.list = [new() { name = "A", loop = true }, new() { name = "B", delay = 1 }, new() { name = "C", delay = 2 }];
        rig.Frame();
        // A goes to Play, which takes no delay; B and C go to Add with their own delays of 1 and
        // 2.
        Assert.Equal(["play 0 A True", "add 0 B False 1", "add 0 C False 2"], recorder.Calls);
    }
}

using Tablemate.Engine;
using Tablemate.Lua;

namespace Tablemate.Client.Ui;

/// <summary>One animation set on, or queued on, a track of a node's skeleton.</summary>
[LuaClass("SpineTrackEntry")]
public sealed class SpineTrackEntry(Node node, int trackIndex, string animation, bool loop, float delay)
{
    public Node Node { get; } = node;
    public int TrackIndex { get; } = trackIndex;
    public string Animation { get; } = animation;
    public bool Loop { get; } = loop;
    public float Delay { get; } = delay;
    /// <summary>When the animation ends, in seconds; 0 for one that does not play.</summary>
    public float AnimationEnd { get; init; }
    public bool IsComplete { get; internal set; }
    /// <summary>Called with the entry when its animation completes.</summary>
    public Action<SpineTrackEntry>? Complete;
}

/// <summary>Plays the skeletal animations of nodes.</summary>
public interface ISkeletalAnimation
{
    SpineTrackEntry Play(Node node, int trackIndex, string animationName, bool loop);
    SpineTrackEntry Add(Node node, int trackIndex, string animationName, bool loop, float delay);
    /// <summary>The name of the animation the node shows now; empty when none.</summary>
    string CurrentAnimation(Node node);
}

/// <summary>
/// The desktop has no skeletal animation runtime: every call is accepted and logged once per animation name, no
/// animation is shown (end time 0, no current name), and each entry completes in the next frame, so scripts that
/// wait for one go on.
/// </summary>
public sealed class DesktopSkeletalAnimation : ISkeletalAnimation
{
    readonly HashSet<string> logged = [];

    public SpineTrackEntry Play(Node node, int trackIndex, string animationName, bool loop) => Accept(node, trackIndex, animationName, loop, 0);

    public SpineTrackEntry Add(Node node, int trackIndex, string animationName, bool loop, float delay) => Accept(node, trackIndex, animationName, loop, delay);

    public string CurrentAnimation(Node node) => "";

    SpineTrackEntry Accept(Node node, int trackIndex, string animationName, bool loop, float delay)
    {
        var name = animationName ?? "";
        lock (logged)
            if (logged.Add(name)) Logger.Warning($"[UITools] no skeletal animation runtime on this desktop: animation \"{name}\" is not shown and completes at once");
        var entry = new SpineTrackEntry(node, trackIndex, name, loop, delay);
        // Completion comes on the next frame, once the caller had the chance to listen for it.
        node.Engine.MainThread.Post(() =>
        {
            entry.IsComplete = true;
            entry.Complete?.Invoke(entry);
        });
        return entry;
    }
}

/// <summary>One entry of a <see cref="SpineAnimList"/>.</summary>
public sealed class SpineAnimData
{
    public string name = "";
    public float delay;
    public bool loop;
}

/// <summary>Plays a list of skeletal animations in order on track 0 of its node when it starts.</summary>
[LuaClass("SpineAnimList")]
public sealed class SpineAnimList : Behaviour
{
    public List<SpineAnimData> list = [];

    /// <summary>Where the animations play; the client's when there is one.</summary>
    public ISkeletalAnimation? Animation { get; set; }

    protected override void Start()
    {
        if (list.Count == 0) return;
        var player = Animation ?? SkeletalAnimations.Current;
        player.Play(Node, 0, list[0].name, list[0].loop);
        foreach (var entry in list.Skip(1)) player.Add(Node, 0, entry.name, entry.loop, entry.delay);
    }
}

/// <summary>The skeletal animation service of the running client.</summary>
public static class SkeletalAnimations
{
    public static ISkeletalAnimation Current => ClientServices.Current.SkeletalAnimation;
}

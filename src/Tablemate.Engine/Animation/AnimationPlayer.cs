using Tablemate.Engine.Diagnostics;

namespace Tablemate.Engine.Animation;

/// <summary>
/// Plays animation clips on its node: clips are kept by name, one plays at a time, sampled every frame with the
/// scaled frame time; events are sent as node messages when the play time passes them.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    AnimationClip? playing;
    float time;

    /// <summary>The clip played by <see cref="Play()"/> and when the node starts with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    public bool IsPlaying => playing != null;
    public string? PlayingName { get; private set; }
    public float Time => time;

    public void AddClip(AnimationClip clip, string name) => clips[name] = clip;
    public AnimationClip? GetClip(string name) => clips.GetValueOrDefault(name);
    public bool HasClip(string name) => clips.ContainsKey(name);

    protected internal override void Start()
    {
        if (PlayAutomatically && Clip != null && playing == null) Play();
    }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => Clip != null && Begin(Clip, Clip.Name);

    /// <summary>Plays the clip added under <paramref name="name"/> from its start; false (logged) when there is none.</summary>
    public bool Play(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return Begin(clip, name);
        EngineLog.Warning($"animation '{name}' is not on {Node.Path}");
        return false;
    }

    bool Begin(AnimationClip clip, string name)
    {
        playing = clip;
        PlayingName = name;
        time = 0;
        clip.Sample(Node, 0);
        FireEvents(clip, float.NegativeInfinity, 0);
        return true;
    }

    public void Stop()
    {
        playing = null;
        PlayingName = null;
    }

    protected internal override void Update() => Advance(Engine.Time.DeltaTime);

    /// <summary>Moves the playing clip on by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        if (playing is not { } clip || seconds <= 0) return;
        var before = time;
        time += seconds;
        clip.Sample(Node, clip.WrapTime(time));
        if (clip.Wrap is AnimationWrap.Loop or AnimationWrap.PingPong && clip.Length > 0)
        {
            // Events of every pass the frame crossed, in clip time.
            var (a, b) = (clip.WrapTime(before), clip.WrapTime(time));
            if (time / clip.Length - before / clip.Length >= 1 || b < a)
            {
                FireEvents(clip, a, clip.Length);
                FireEvents(clip, float.NegativeInfinity, b);
            }
            else FireEvents(clip, a, b);
        }
        else
        {
            FireEvents(clip, before, time);
            if (clip.Wrap == AnimationWrap.Once && time >= clip.Length) Stop();
        }
    }

    void FireEvents(AnimationClip clip, float after, float upTo)
    {
        foreach (var e in clip.Events)
            if (e.Time > after && e.Time <= upTo && playing == clip)
                Node.SendMessage(e.Function, e.Argument);
    }
}

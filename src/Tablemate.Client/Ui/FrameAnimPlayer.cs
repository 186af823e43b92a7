using System.Collections;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>
/// Plays a flip-book on the sprite of its node: the frames of its configuration text, each for its own time, from
/// the atlas template "FrameEffect/" + <see cref="AnimationName"/>, with a start delay, passes, pauses between
/// passes and a callback at the end.
/// </summary>
[LuaClass("FrameAnimPlayer")]
public sealed class FrameAnimPlayer : Behaviour
{
    public const int Idle = 0, Waiting = 1, Playing = 2, Finished = 3;

    public string AnimationName { get; set; } = "";
    public float StartDelay { get; set; }
    public TextAsset? ConfigText { get; set; }
    public Action<Node>? onFinish { get; set; }
    public bool IsAutoPlay { get; set; } = true;

    public int state;
    public bool IsLoopInterval;
    public FrameAnimation? anim;
    public UISprite? sprite;
    public float passTime;
    public int frameIndex;
    public bool isInited;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(AnimationName))
        {
            Logger.Error("FrameAnimPlayer.AnimationName must not be empty.");
            return;
        }
        CoroutineManager.AddCoroutine(Load());
    }

    IEnumerator Load()
    {
        if (ConfigText != null) anim = FrameAnimation.Parse(ConfigText.Text);
        if (anim == null)
        {
            Logger.Error("FrameAnimPlayer.Awake. Creating Animation Error.");
            yield break;
        }
        if (IsDestroyed) yield break;
        sprite = GetComponent<UISprite>();
        if (sprite == null)
        {
            Logger.Error("FrameAnimPlayer.Awake UISprite is not found.");
            yield return null;
            yield break;
        }
        if (sprite.Atlas == null)
        {
            var atlas = LoadAtlas(FrameAnimData.RuntimePrefix + AnimationName);
            if (atlas == null)
            {
                Logger.Error("FrameAnimPlayer.Awake 没有打资源。FrameEffect/" + AnimationName);
                yield return null;
                yield break;
            }
            sprite.Atlas = atlas;
        }
        sprite.Width = anim.width;
        sprite.Height = anim.height;
        if (anim.Frames.Count == 0)
        {
            Logger.Error("FrameAnimPlayer.Awake Frame is less then 1.");
            yield return null;
            isInited = true;
            if (IsAutoPlay) Play();
            yield break;
        }
        ShowFrame(frameIndex);
        isInited = true;
        if (IsAutoPlay) Play();
    }

    /// <summary>The atlas of the template at <paramref name="path"/>: its root's atlas grid, or its first sprite's atlas.</summary>
    static UIAtlas? LoadAtlas(string path)
    {
        if (ClientServices.Current.Resources.Load(path) is not { } template) return null;
        var holder = template.Instantiate(null, GameEngine.Current);
        try
        {
            return holder.GetComponentInChildren<UIAtlasGrid>(includeInactive: true)?.Atlas
                   ?? holder.GetComponentInChildren<UISprite>(includeInactive: true)?.Atlas;
        }
        finally
        {
            holder.Destroy();
        }
    }

    public void Play()
    {
        if (!isInited)
        {
            IsAutoPlay = true;
            return;
        }
        frameIndex = 0;
        if (anim is { Frames.Count: > 0 }) ShowFrame(0);
        else Logger.Error("FrameAnimPlayer.Awake Frame is less then 1.");
        state = Waiting;
    }

    protected override void Update() => Step(Engine.Time.DeltaTime);

    /// <summary>One frame's worth of play, <paramref name="t"/> seconds long.</summary>
    public void Step(float t)
    {
        // A loaded configuration without frames has nothing to show; it stays where it is.
        if (anim is not { Frames.Count: > 0 } a) return;
        if (state == Waiting)
        {
            passTime += t;
            if (passTime <= StartDelay) return;
            passTime -= StartDelay;
            state = Playing;
        }
        if (state != Playing) return;
        passTime += t;
        if (IsLoopInterval)
        {
            if (passTime >= a.LoopInterval)
            {
                IsLoopInterval = false;
                passTime -= a.LoopInterval;
                // The pause kept the last frame up; the next pass starts on its first frame.
                ShowFrame(frameIndex);
            }
            if (IsLoopInterval) return;
        }
        while (passTime > a.Frames[frameIndex].Delta)
        {
            passTime -= a.Frames[frameIndex].Delta;
            frameIndex++;
            if (frameIndex >= a.Frames.Count)
            {
                if (a.LoopInterval > 0) IsLoopInterval = true;
                frameIndex = 0;
                a.LoopTimes--;
                if (!a.IsLoop && a.LoopTimes <= 0)
                {
                    Finish(a);
                    return;
                }
            }
            if (!IsLoopInterval) ShowFrame(frameIndex);
            else break;
        }
    }

    void Finish(FrameAnimation a)
    {
        frameIndex = 0;
        state = Finished;
        if (a.EndRemove && sprite != null) sprite.Atlas = null;
        onFinish?.Invoke(Node);
    }

    void ShowFrame(int index)
    {
        if (sprite != null && anim != null) sprite.SpriteName = anim.Frames[index].Name;
    }
}

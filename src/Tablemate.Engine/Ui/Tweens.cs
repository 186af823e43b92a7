using System.Numerics;

namespace Tablemate.Engine.Ui;

public enum TweenStyle { Once, Loop, PingPong }
public enum TweenMethod { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }

/// <summary>Easing curves from 0..1 to 0..1.</summary>
public static class Easing
{
    public static float Apply(TweenMethod method, float t) => method switch
    {
        TweenMethod.EaseIn => 1 - MathF.Cos(t * MathF.PI / 2),
        TweenMethod.EaseOut => MathF.Sin(t * MathF.PI / 2),
        TweenMethod.EaseInOut => (1 - MathF.Cos(t * MathF.PI)) / 2,
        TweenMethod.BounceIn => 1 - BounceOut(1 - t),
        TweenMethod.BounceOut => BounceOut(t),
        _ => t,
    };

    static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1 / d) return n * t * t;
        if (t < 2 / d) return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d) return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}

/// <summary>
/// Animates one value of its node from a start to an end over <see cref="Duration"/> seconds after
/// <see cref="Delay"/>. A tween that plays once disables itself at the end and then calls <see cref="OnFinished"/>.
/// Enabling it (or <see cref="Play"/>) runs it; it counts unscaled time unless <see cref="IgnoreTimeScale"/> is off.
/// A node has one tween of each kind: starting it again while it runs takes it over, so the later run wins and
/// the earlier one never completes; <see cref="OnFinished"/> is called once, when the later run ends.
/// </summary>
public abstract class UITweener : Behaviour
{
    float factor;
    float delayLeft;
    float direction = 1;

    public float Duration { get; set; } = 1;
    public float Delay { get; set; }
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public TweenMethod Method { get; set; } = TweenMethod.Linear;
    /// <summary>Replaces <see cref="Method"/> when set.</summary>
    public Func<float, float>? Curve { get; set; }
    public bool IgnoreTimeScale { get; set; } = true;
    /// <summary>Lets tools address a set of tweens on one node together.</summary>
    public int TweenGroup { get; set; }

    /// <summary>Called in order when a single run ends; entries may remove themselves while being called.</summary>
    public List<Action> OnFinished { get; } = [];

    /// <summary>Progress from 0 (start) to 1 (end), before easing.</summary>
    public float Factor => factor;
    public bool IsForward => direction > 0;

    public void Play(bool forward = true)
    {
        direction = forward ? 1 : -1;
        delayLeft = Delay;
        Enabled = true;
    }

    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Back to the start of the current direction; the value is applied on the next step.</summary>
    public void ResetToBeginning()
    {
        factor = direction > 0 ? 0 : 1;
        delayLeft = Delay;
        Sample(factor, false);
    }

    public void Toggle() => Play(direction < 0);

    /// <summary>Applies the value at a progress, with easing.</summary>
    public void Sample(float progress, bool isFinished)
    {
        var t = Math.Clamp(progress, 0, 1);
        OnUpdate(Curve?.Invoke(t) ?? Easing.Apply(Method, t), isFinished);
    }

    protected abstract void OnUpdate(float eased, bool isFinished);

    protected internal override void OnEnable() => delayLeft = Delay;

    protected internal override void Update()
    {
        var dt = IgnoreTimeScale ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft;
        }
        var step = Duration > 0 ? dt / Duration : 1;
        factor += step * direction;
        switch (Style)
        {
            case TweenStyle.Loop:
                if (factor > 1) factor -= MathF.Floor(factor);
                else if (factor < 0) factor += MathF.Ceiling(-factor);
                break;
            case TweenStyle.PingPong:
                if (factor > 1) { factor = 2 - factor; direction = -1; }
                else if (factor < 0) { factor = -factor; direction = 1; }
                break;
        }
        var done = Style == TweenStyle.Once && (factor >= 1 || factor <= 0);
        if (!done)
        {
            Sample(factor, false);
            return;
        }
        factor = Math.Clamp(factor, 0, 1);
        Sample(factor, true);
        Enabled = false;
        foreach (var callback in OnFinished.ToArray()) callback();
    }

    /// <summary>The node's tween of this kind (added when missing), reset and started over <paramref name="duration"/> seconds.</summary>
    public static T Begin<T>(Node node, float duration) where T : UITweener, new()
    {
        var tween = node.GetComponent<T>() ?? node.AddComponent<T>();
        tween.Duration = duration;
        tween.Style = TweenStyle.Once;
        tween.direction = 1;
        tween.factor = 0;
        tween.delayLeft = tween.Delay;
        if (duration <= 0 && tween.Delay <= 0)
        {
            tween.Sample(1, true);
            tween.Enabled = false;
            foreach (var callback in tween.OnFinished.ToArray()) callback();
            return tween;
        }
        tween.Enabled = true;
        return tween;
    }
}

/// <summary>A tween between two values of one kind, applied to the node through <see cref="Value"/>.</summary>
public abstract class UITweener<TValue> : UITweener
{
    public TValue From { get; set; } = default!;
    public TValue To { get; set; } = default!;

    /// <summary>The node's current value of what this tween animates.</summary>
    public abstract TValue Value { get; set; }

    protected abstract TValue Lerp(TValue from, TValue to, float t);

    protected override void OnUpdate(float eased, bool isFinished) => Value = Lerp(From, To, eased);

    /// <summary>
    /// The node's tween of this kind (added when missing), set to <paramref name="from"/> at once and started to
    /// <paramref name="to"/> after <paramref name="delay"/> seconds; <paramref name="configure"/> runs first.
    /// </summary>
    public static TTween Begin<TTween>(Node node, TValue from, TValue to, float duration, float delay, Action<TTween>? configure = null)
        where TTween : UITweener<TValue>, new()
    {
        var tween = node.GetComponent<TTween>() ?? node.AddComponent<TTween>();
        configure?.Invoke(tween);
        tween.Value = from;
        tween.From = from;
        tween.To = to;
        tween.Delay = Math.Max(0, delay);
        return Begin<TTween>(node, duration);
    }

    /// <summary>The node's tween of this kind (added when missing), started from the current value to <paramref name="to"/>.</summary>
    protected static TTween BeginTo<TTween>(Node node, float duration, TValue to, Action<TTween>? configure = null) where TTween : UITweener<TValue>, new()
    {
        var tween = node.GetComponent<TTween>() ?? node.AddComponent<TTween>();
        configure?.Invoke(tween);
        tween.From = tween.Value;
        tween.To = to;
        return Begin<TTween>(node, duration);
    }
}

public sealed class TweenPosition : UITweener<Vector3>
{
    /// <summary>Tweens the world position instead of the local one.</summary>
    public bool WorldSpace { get; set; }

    public override Vector3 Value
    {
        get => WorldSpace ? Transform.Position : Transform.LocalPosition;
        set { if (WorldSpace) Transform.Position = value; else Transform.LocalPosition = value; }
    }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);

    public static TweenPosition Begin(Node node, float duration, Vector3 to, bool worldSpace = false) =>
        BeginTo<TweenPosition>(node, duration, to, t => t.WorldSpace = worldSpace);
}

public sealed class TweenScale : UITweener<Vector3>
{
    public TweenScale() => (From, To) = (Vector3.One, Vector3.One);

    public override Vector3 Value { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float t) => Vector3.Lerp(from, to, t);

    public static TweenScale Begin(Node node, float duration, Vector3 to) => BeginTo<TweenScale>(node, duration, to);
}

/// <summary>Turns the node between two rotations; by spherical interpolation of the end rotations, or through the Euler angles.</summary>
public sealed class TweenRotation : UITweener<Quaternion>
{
    public TweenRotation() => (From, To) = (Quaternion.Identity, Quaternion.Identity);

    /// <summary>When true, interpolates <see cref="FromEuler"/> to <see cref="ToEuler"/> (so 0 to 360 is a full turn) instead of the shortest arc.</summary>
    public bool EulerLerp { get; set; }
    public Vector3 FromEuler { get; set; }
    public Vector3 ToEuler { get; set; }

    public override Quaternion Value { get => Transform.LocalRotation; set => Transform.LocalRotation = value; }

    protected override Quaternion Lerp(Quaternion from, Quaternion to, float t) =>
        EulerLerp ? Euler.ToQuaternion(Vector3.Lerp(FromEuler, ToEuler, t)) : Quaternion.Slerp(from, to, t);

    public static TweenRotation Begin(Node node, float duration, Quaternion to) =>
        BeginTo<TweenRotation>(node, duration, to, t => t.EulerLerp = false);
}

/// <summary>Fades the alpha of the widgets (and a panel) on its node.</summary>
public sealed class TweenAlpha : UITweener<float>
{
    public TweenAlpha() => (From, To) = (1, 1);

    public override float Value
    {
        get => Node.GetComponent<UIWidget>()?.Alpha ?? Node.GetComponent<UIPanel>()?.Alpha ?? 1;
        set
        {
            foreach (var w in Node.GetComponents<UIWidget>()) w.Alpha = value;
            if (Node.GetComponent<UIPanel>() is { } p) p.Alpha = value;
        }
    }

    protected override float Lerp(float from, float to, float t) => from + (to - from) * t;

    public static TweenAlpha Begin(Node node, float duration, float to) => BeginTo<TweenAlpha>(node, duration, to);
}

/// <summary>Tints the widgets on its node.</summary>
public sealed class TweenColor : UITweener<Color>
{
    public TweenColor() => (From, To) = (Color.White, Color.White);

    public override Color Value
    {
        get => Node.GetComponent<UIWidget>()?.Color ?? Color.White;
        set { foreach (var w in Node.GetComponents<UIWidget>()) w.Color = value; }
    }

    protected override Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, t);

    public static TweenColor Begin(Node node, float duration, Color to) => BeginTo<TweenColor>(node, duration, to);
}

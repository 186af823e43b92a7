using Tablemate.Engine;

namespace Tablemate.Client.Ui;

/// <summary>
/// The full-screen blur of its camera's picture, faded in over <see cref="aniDuration"/> seconds when switched on;
/// the last blurred picture stays in <see cref="cacheBuffer"/>. The switch and the fade are shared by every
/// instance; the window host does the drawing through the camera's <see cref="ImageBlur"/>.
/// </summary>
[LuaClass("NivraBlurEffect1")]
public sealed class NivraBlurEffect1 : Behaviour
{
    // Per engine thread, like the other class-wide script state.
    [ThreadStatic] static bool mSwitchBlur;
    [ThreadStatic] public static float _mBlurSpread;
    [ThreadStatic] public static float _time;
    [ThreadStatic] static int blurIndexValue;
    [ThreadStatic] public static NivraBlurEffect1? instance;
    [ThreadStatic] public static Material? m_Material;

    public float aniDuration { get; set; } = 0.2f;
    public int iterations { get; set; } = 3;
    public float blurSpread { get; set; } = 0.6f;
    public Shader? blurShader { get; set; } = new(ImageBlur.FourTapConeShader);

    public static int blurIndex { get => blurIndexValue; set => blurIndexValue = value; }

    /// <summary>The last blurred picture, held until the next picture or the next switch.</summary>
    public static RenderTexture? cacheBuffer
    {
        get => instance?.Blur?.Result;
        set
        {
            if (value == null) instance?.Blur?.ReleaseResult();
        }
    }

    public static bool SwitchBlur
    {
        get => mSwitchBlur;
        set
        {
            if (!value)
            {
                _time = 0;
                _mBlurSpread = 0;
            }
            mSwitchBlur = value;
            blurIndex = 0;
            cacheBuffer = null;
            if (instance != null) instance.Enabled = value;
        }
    }

    ImageBlur? Blur => IsDestroyed ? null : GetComponent<ImageBlur>();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        var graphics = Graphics.Of(Engine);
        if (!graphics.SupportsImageEffects || blurShader == null || !graphics.SupportsShader(blurShader))
        {
            Logger.Warning($"NivraBlurEffect1 on {Node.Path}: image effects or its shader are not supported here; the blur is off");
            Enabled = false;
        }
    }

    protected override void OnDisable()
    {
        m_Material = null;
        if (Blur is { } b) b.Enabled = false;
    }

    protected override void Update()
    {
        if (mSwitchBlur && _mBlurSpread != blurSpread)
        {
            if (aniDuration != 0)
            {
                _time += Engine.Time.UnscaledDeltaTime / aniDuration;
                _mBlurSpread = blurSpread * Math.Min(_time, 1);
            }
            else _mBlurSpread = blurSpread;
        }
        var blur = Blur ?? Node.AddComponent<ImageBlur>();
        m_Material ??= new Material { Name = "NivraBlur", Shader = blurShader };
        blur.Enabled = mSwitchBlur && blurShader != null;
        (blur.Spread, blur.Iterations) = (_mBlurSpread, iterations);
        if (blurShader != null) blur.Shader = blurShader;
        // A shader the host could not compile turns the host's blur off; this behaviour follows.
        if (mSwitchBlur && blurShader != null && !Graphics.Of(Engine).SupportsShader(blurShader)) Enabled = false;
        else if (blur.Enabled) blurIndex++;
    }

    /// <summary>One blur pass from <paramref name="source"/> into <paramref name="dest"/>, taps spread by the current spread × <paramref name="iteration"/>.</summary>
    public void FourTapCone(RenderTexture source, RenderTexture dest, int iteration)
    {
        if (blurShader != null) Graphics.Of(Engine).FourTapCone(source, dest, _mBlurSpread * iteration, blurShader);
    }
}

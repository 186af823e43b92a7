using System.Diagnostics;
using Raylib_cs;
using Tablemate.Engine;
using Tablemate.Engine.Audio;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform.Desktop;
using Tablemate.Engine.Storage;
using Tablemate.Engine.Ui;
using static Raylib_cs.Raylib;
using EngineTexture = Tablemate.Engine.Texture2D;
using RenderTexture = Tablemate.Engine.RenderTexture;
using Tablemate.Formats.IO;

namespace Tablemate.Host.Raylib;

public sealed record RaylibHostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Tablemate";
    /// <summary>Draw into an offscreen target of Width × Height in a hidden window (golden images, benchmarks).</summary>
    public bool Offscreen { get; init; }
    /// <summary>Advance the game clock by this many seconds a frame instead of by the real frame time (repeatable runs).</summary>
    public float? FixedStep { get; init; }
    /// <summary>Stop after this many frames; 0 for until the window closes or the app quits.</summary>
    public int MaxFrames { get; init; }
    /// <summary>Write a PNG of this frame to <see cref="ScreenshotPath"/>; 0 for the last frame.</summary>
    public int ScreenshotFrame { get; init; }
    public string? ScreenshotPath { get; init; }
    public string FontPath { get; init; } = FontAtlas.DefaultFontPath;
    /// <summary>4× multisampling for smoother edges; costly under software GL.</summary>
    public bool Multisample { get; init; }
    /// <summary>Open the sound device (never for offscreen runs).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>Ignore the engine's target frame rate and draw as fast as possible (benchmarks).</summary>
    public bool Unpaced { get; init; }
}

/// <summary>
/// The window host: each frame it feeds input, runs the engine's update, draws cameras into their targets and
/// onto the screen, draws the UI over them in depth order with clipping, and ends the engine frame.
/// </summary>
public sealed unsafe class RaylibHost : IGraphicsBackend, IScreenCapture, IDisposable
{
    readonly GameEngine engine;
    readonly RaylibHostOptions options;
    readonly TextureCache textures = new();
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();
    readonly FontAtlas font;
    readonly SceneRenderer scene;
    readonly UiPainter painter;
    readonly OverlayPainter overlayPainter;
    readonly DebugOverlay overlay;
    readonly ShaderCache shaders = new();
    readonly BlurPass blur;
    readonly Dictionary<Camera, RenderTexture> blurSources = new();
    readonly RenderTexture2D? offscreen;
    readonly RaylibAudio? audio;
    readonly IAudioBackend previousAudio = AudioOutput.Backend;
    readonly DesktopDevice device;
    readonly (IClipboard Clipboard, IScreenCapture Screen) previousDevice;
    readonly List<Action<EngineTexture>> captures = [];
    int appliedFrameRate = int.MinValue;

    /// <summary>Whether a window can be opened here; raylib ends the process when there is no display.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public RaylibHost(GameEngine engine, RaylibHostOptions? options = null)
    {
        if (!DisplayAvailable) throw new InvalidOperationException("no display: set DISPLAY (the tablemate script starts Xvfb) or run headless");
        this.engine = engine;
        this.options = options ?? new RaylibHostOptions();
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = this.options.Offscreen ? ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow;
        if (this.options.Multisample) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        InitWindow(this.options.Width, this.options.Height, this.options.Title);
        if (!IsWindowReady()) throw new InvalidOperationException($"the window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'");
        SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        if (this.options.Offscreen) offscreen = LoadRenderTexture(this.options.Width, this.options.Height);
        font = new FontAtlas(this.options.FontPath);
        scene = new SceneRenderer(textures);
        painter = new UiPainter(textures, font, shaders);
        overlayPainter = new OverlayPainter(font);
        overlay = DebugOverlay.Of(engine);
        overlay.Clipboard = SetClipboardText;
        blur = new BlurPass(shaders, TargetOf);
        Graphics.Install(engine, this);
        UiSettings.Of(engine).Fonts = font;
        device = DesktopDevice.Of(engine);
        previousDevice = (device.Clipboard, device.Screen);
        device.Clipboard = new RaylibClipboard();
        device.Screen = this;
        // Offscreen runs (golden images) stay silent and need no sound server.
        if (this.options.Audio && !this.options.Offscreen && RaylibAudio.TryOpen() is { } opened)
        {
            audio = opened;
            AudioOutput.Backend = opened;
        }
    }

    public FontAtlas Font => font;
    public int ScreenWidth => options.Offscreen ? options.Width : GetRenderWidth();
    public int ScreenHeight => options.Offscreen ? options.Height : GetRenderHeight();

    /// <summary>Runs frames until the window closes, the app quits or <see cref="RaylibHostOptions.MaxFrames"/> ran; returns the frames run.</summary>
    public int Run()
    {
        var frames = 0;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        while (!engine.QuitRequested)
        {
            if (!options.Offscreen && WindowShouldClose())
            {
                engine.Quit();
                break;
            }
            ApplyFrameRate();
            var now = clock.Elapsed.TotalSeconds;
            var dt = options.FixedStep ?? (float)(now - last);
            last = now;
            frames++;
            var isLast = options.MaxFrames > 0 && frames >= options.MaxFrames;
            Frame(dt, shoot: options.ScreenshotPath != null && (options.ScreenshotFrame == frames || (options.ScreenshotFrame <= 0 && isLast)));
            if (isLast) break;
        }
        return frames;
    }

    void ApplyFrameRate()
    {
        var rate = options.Unpaced || options.Offscreen ? 0 : Math.Max(0, engine.TargetFrameRate);
        if (rate == appliedFrameRate) return;
        appliedFrameRate = rate;
        SetTargetFPS(rate);
    }

    /// <summary>One frame: input, update, drawing, optional screenshot, end of frame.</summary>
    public void Frame(float deltaTime, bool shoot = false)
    {
        NotifyWindowState();
        var scale = options.Offscreen ? 1 : (float)GetRenderWidth() / Math.Max(1, GetScreenWidth());
        InputPump.Feed(engine.Input, scale);
        engine.Update(deltaTime);
        overlay.OnFrame(engine.Input, Environment.TickCount64, ScreenWidth, ScreenHeight);
        overlayPainter.Prepare(overlay);
        var cameras = Graphics.CamerasInOrder(engine);
        foreach (var c in cameras.Where(c => c.TargetTexture != null)) RenderCamera(c);
        // Blurred screen cameras draw into targets of their own first: raylib cannot nest texture modes.
        foreach (var gone in blurSources.Keys.Where(c => c.IsDestroyed).ToArray())
            if (blurSources.Remove(gone, out var left)) Release(left);
        var blurred = new Dictionary<Camera, RenderTexture>();
        var blurredUi = 0;
        foreach (var c in cameras.Where(c => c.TargetTexture == null && ActiveBlur(c) != null))
        {
            if (RenderBlurred(c, ScreenWidth, ScreenHeight) is not { } result) continue;
            blurred[c] = result;
            if (c.DrawsUi) blurredUi |= c.CullingMask;
        }
        BeginDrawing();
        if (offscreen is { } target) BeginTextureMode(target);
        ClearBackground(Raylib_cs.Color.Black);
        foreach (var c in cameras.Where(c => c.TargetTexture == null))
        {
            if (blurred.TryGetValue(c, out var result)) BlurPass.Present(TargetOf(result), 0, 0, ScreenWidth, ScreenHeight);
            else DrawCamera(c, ScreenWidth, ScreenHeight);
        }
        painter.Paint(UiDrawList.Build(engine, ScreenUiLayers(cameras, blurred) & ~blurredUi), ScreenWidth, ScreenHeight);
        overlayPainter.Paint(overlay, ScreenWidth, ScreenHeight);
        if (offscreen is { } t)
        {
            EndTextureMode();
            // Show the offscreen picture in the (hidden) window too, flipped as render textures are.
            DrawTextureRec(t.Texture, new Rectangle(0, 0, t.Texture.Width, -t.Texture.Height), System.Numerics.Vector2.Zero, Raylib_cs.Color.White);
        }
        if (shoot && options.ScreenshotPath != null) SaveScreenshot(options.ScreenshotPath);
        DeliverCaptures();
        EndDrawing();
        audio?.Update();
        engine.EndFrame();
    }

    void NotifyWindowState()
    {
        if (options.Offscreen) return;
        engine.NotifyFocus(IsWindowFocused());
        engine.NotifyPause(IsWindowMinimized());
    }

    void DrawCamera(Camera camera, int width, int height) => scene.Draw(engine, camera, width, height);

    public void RenderCamera(Camera camera)
    {
        if (camera.TargetTexture is not { } rt)
        {
            DrawCamera(camera, ScreenWidth, ScreenHeight);
            return;
        }
        if (ActiveBlur(camera) != null && RenderBlurred(camera, rt.Width, rt.Height) is { } result)
        {
            BeginTextureMode(TargetOf(rt));
            BlurPass.Present(TargetOf(result), 0, 0, rt.Width, rt.Height);
            EndTextureMode();
            return;
        }
        BeginTextureMode(TargetOf(rt));
        DrawPicture(camera, rt.Width, rt.Height);
        EndTextureMode();
    }

    void DrawPicture(Camera camera, int width, int height)
    {
        DrawCamera(camera, width, height);
        if (camera.DrawsUi) painter.Paint(UiDrawList.Build(engine, camera.CullingMask), width, height);
    }

    /// <summary>
    /// The layers the screen's UI pass draws: those of the screen cameras that draw UI unblurred, or every layer
    /// when there is none; a blurred camera's UI went into its blurred picture instead.
    /// </summary>
    static int ScreenUiLayers(List<Camera> cameras, Dictionary<Camera, RenderTexture> blurred)
    {
        var drawing = cameras.Where(c => c.TargetTexture == null && c.DrawsUi && !blurred.ContainsKey(c)).ToList();
        return drawing.Count == 0 ? -1 : drawing.Aggregate(0, (mask, c) => mask | c.CullingMask);
    }

    static ImageBlur? ActiveBlur(Camera camera) => camera.Node.GetComponent<ImageBlur>() is { Enabled: true } b ? b : null;

    /// <summary>The camera's picture (with its UI) blurred; null when its shader cannot be used (the blur is then off).</summary>
    RenderTexture? RenderBlurred(Camera camera, int width, int height)
    {
        if (!blurSources.TryGetValue(camera, out var source) || source.IsReleased || source.Width != width || source.Height != height)
        {
            if (source != null) Release(source);
            blurSources[camera] = source = new RenderTexture(width, height) { Name = "blur source" };
        }
        var target = TargetOf(source);
        BeginTextureMode(target);
        ClearBackground(Raylib_cs.Color.Blank);
        DrawPicture(camera, width, height);
        EndTextureMode();
        return blur.Apply(ActiveBlur(camera)!, target.Texture);
    }

    public bool SupportsShader(Engine.Shader shader) => shaders.Get(shader) != null;

    public void FourTapCone(RenderTexture source, RenderTexture dest, float spread, Engine.Shader shader) => blur.Pass(shader, source, dest, spread);

    RenderTexture2D TargetOf(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t)) return t;
        t = LoadRenderTexture(rt.Width, rt.Height);
        targets[rt] = t;
        rt.HostHandle = t;
        return t;
    }

    public EngineTexture ReadPixels(RenderTexture target) => ReadTexture(TargetOf(target).Texture);

    public void Release(RenderTexture target)
    {
        if (!targets.Remove(target, out var t)) return;
        UnloadRenderTexture(t);
        target.HostHandle = null;
    }

    /// <summary>The picture drawn so far this frame (offscreen target or screen), opaque, rows top to bottom.</summary>
    public EngineTexture CapturePicture()
    {
        // Quads still waiting in the batch would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        EngineTexture picture;
        if (offscreen is { } t) picture = ReadTexture(t.Texture);
        else
        {
            var image = LoadImageFromScreen();
            try
            {
                picture = ToEngine(image);
            }
            finally
            {
                UnloadImage(image);
            }
        }
        // Blending translucent UI leaves alpha below 1 in the target; what is seen is opaque.
        for (var i = 3; i < picture.Pixels.Length; i += 4) picture.Pixels[i] = 255;
        return picture;
    }

    static EngineTexture ReadTexture(Raylib_cs.Texture2D texture)
    {
        var image = LoadImageFromTexture(texture);
        try
        {
            ImageFlipVertical(&image);
            return ToEngine(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    static EngineTexture ToEngine(Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        return new EngineTexture(image.Width, image.Height, bytes);
    }

    public void CaptureAtEndOfFrame(Action<EngineTexture> done) => captures.Add(done);

    void DeliverCaptures()
    {
        if (captures.Count == 0) return;
        var picture = CapturePicture();
        var waiting = captures.ToArray();
        captures.Clear();
        // Handed on after drawing ends, so what they do (saving, scripts) never runs inside the frame's drawing.
        foreach (var done in waiting) engine.MainThread.Post(() => done(picture));
    }

    /// <summary>Writes the current picture as a PNG (through a temporary file, so a half-written image never replaces a good one).</summary>
    public void SaveScreenshot(string path)
    {
        var picture = CapturePicture();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        AtomicFile.WriteAllBytes(full, picture.EncodeToPNG());
        EngineLog.Info($"screenshot saved to {full}");
    }

    public void Dispose()
    {
        (device.Clipboard, device.Screen) = previousDevice;
        foreach (var t in targets.Values) UnloadRenderTexture(t);
        targets.Clear();
        if (offscreen is { } o) UnloadRenderTexture(o);
        overlay.Clipboard = null;
        textures.Dispose();
        shaders.Dispose();
        font.Dispose();
        if (audio != null)
        {
            AudioOutput.Backend = previousAudio;
            audio.Dispose();
        }
        CloseWindow();
    }
}

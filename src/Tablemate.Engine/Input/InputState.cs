using System.Numerics;

namespace Tablemate.Engine;

/// <summary>
/// Keys, axes, pointer and typed text of one engine. The host (or a test) feeds events between frames; what is
/// fed after frame N began belongs to frame N + 1 and becomes visible there as one consistent state, so a key
/// pressed and released between two frames still counts as down for one frame. Events meant for a frame
/// nobody read are dropped, not carried on.
/// </summary>
public sealed class InputState
{
    readonly GameEngine engine;
    readonly HashSet<KeyCode> rawHeld = [];
    readonly HashSet<KeyCode> rawPressedSince = [];
    readonly HashSet<KeyCode> rawReleasedSince = [];
    readonly System.Text.StringBuilder rawText = new();
    Vector2 rawPointer;
    Vector2 rawWheel;
    // Frame count at which the pending events were fed, and the pointer as the frame after it found it.
    int feedFrame = -1;
    Vector2 pointerBeforeFeed;

    readonly HashSet<KeyCode> held = [];
    readonly HashSet<KeyCode> down = [];
    readonly HashSet<KeyCode> up = [];
    readonly Dictionary<string, float> smoothAxes = new();
    Vector2 pointer;
    Vector2 pointerDelta;
    Vector2 wheel;
    string text = "";
    int syncedFrame = -1;
    double smoothTime;

    public InputState(GameEngine engine) => this.engine = engine;

    // ---- feeding (host, tests) ----

    public void SetKey(KeyCode key, bool isDown)
    {
        BeginFeed();
        if (isDown)
        {
            if (rawHeld.Add(key)) rawPressedSince.Add(key);
        }
        else if (rawHeld.Remove(key)) rawReleasedSince.Add(key);
    }

    /// <summary>Pointer position in screen pixels, Y from the top.</summary>
    public void SetPointer(Vector2 position)
    {
        BeginFeed();
        rawPointer = position;
    }

    public void SetPointerButton(int button, bool isDown) => SetKey(KeyCode.Mouse0 + button, isDown);

    public void AddWheel(Vector2 delta)
    {
        BeginFeed();
        rawWheel += delta;
    }

    public void AddText(string typed)
    {
        BeginFeed();
        rawText.Append(typed);
    }

    public void AddText(int codepoint) => AddText(char.ConvertFromUtf32(codepoint));

    /// <summary>The first feed after a frame began starts that frame's events; older unread ones are dropped.</summary>
    void BeginFeed()
    {
        var frame = engine.Time.FrameCount;
        if (frame == feedFrame) return;
        feedFrame = frame;
        pointerBeforeFeed = rawPointer;
        rawPressedSince.Clear();
        rawReleasedSince.Clear();
        rawWheel = Vector2.Zero;
        rawText.Clear();
    }

    // ---- reading (game code) ----

    public bool GetKey(KeyCode key) { Sync(); return held.Contains(key) || down.Contains(key); }
    public bool GetKeyDown(KeyCode key) { Sync(); return down.Contains(key); }
    public bool GetKeyUp(KeyCode key) { Sync(); return up.Contains(key); }

    /// <summary>By key name as scripts write it: "space", "a", "escape", "return", "left", "f1", "mouse 0" ...</summary>
    public bool GetKey(string name) => KeyNames.TryParse(name, out var k) && GetKey(k);
    public bool GetKeyDown(string name) => KeyNames.TryParse(name, out var k) && GetKeyDown(k);
    public bool GetKeyUp(string name) => KeyNames.TryParse(name, out var k) && GetKeyUp(k);

    public bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);
    public bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);
    public bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    public bool AnyKey { get { Sync(); return held.Count > 0 || down.Count > 0; } }
    public bool AnyKeyDown { get { Sync(); return down.Count > 0; } }

    public Vector2 MousePosition { get { Sync(); return pointer; } }
    public Vector2 MouseDelta { get { Sync(); return pointerDelta; } }
    /// <summary>Wheel movement this frame; Y positive when turned away from the user.</summary>
    public Vector2 MouseScrollDelta { get { Sync(); return wheel; } }
    /// <summary>Characters typed this frame; "\b" for backspace and "\n" for return, as text fields expect.</summary>
    public string InputString { get { Sync(); return text; } }

    /// <summary>An axis value from -1 to 1, smoothed toward the keys held (about a sixth of a second to full).</summary>
    public float GetAxis(string name)
    {
        Sync();
        var axis = InputAxes.Find(name) ?? throw new ArgumentException($"input axis '{name}' is not set up");
        if (axis.Source != AxisSource.Keys) return ReadRaw(axis);
        return smoothAxes.TryGetValue(name, out var v) ? v : 0;
    }

    /// <summary>An axis value without smoothing: -1, 0 or 1 for keys, the movement for pointer axes.</summary>
    public float GetAxisRaw(string name)
    {
        Sync();
        var axis = InputAxes.Find(name) ?? throw new ArgumentException($"input axis '{name}' is not set up");
        return ReadRaw(axis);
    }

    public bool GetButton(string name) => InputAxes.Find(name) is { } a && a.Keys().Any(GetKey);
    public bool GetButtonDown(string name) => InputAxes.Find(name) is { } a && a.Keys().Any(GetKeyDown);
    public bool GetButtonUp(string name) => InputAxes.Find(name) is { } a && a.Keys().Any(GetKeyUp);

    float ReadRaw(InputAxis axis) => axis.Source switch
    {
        AxisSource.PointerX => pointerDelta.X * axis.Sensitivity,
        // Screen Y grows downwards; the axis is positive upwards as players expect.
        AxisSource.PointerY => -pointerDelta.Y * axis.Sensitivity,
        AxisSource.Wheel => wheel.Y * axis.Sensitivity,
        _ => (IsHeld(axis.Positive) ? 1 : 0) - (IsHeld(axis.Negative) ? 1 : 0),
    };

    bool IsHeld(KeyCode[] keys) => keys.Any(k => held.Contains(k) || down.Contains(k));

    void Sync()
    {
        var frame = engine.Time.FrameCount;
        if (frame == syncedFrame) return;
        syncedFrame = frame;
        // Events fed while the previous frame ran are this frame's; anything else is stale.
        var fresh = feedFrame == frame - 1;
        down.Clear();
        up.Clear();
        if (fresh)
        {
            down.UnionWith(rawPressedSince);
            up.UnionWith(rawReleasedSince);
        }
        held.Clear();
        held.UnionWith(rawHeld);
        pointerDelta = fresh ? rawPointer - pointerBeforeFeed : Vector2.Zero;
        pointer = rawPointer;
        wheel = fresh ? rawWheel : Vector2.Zero;
        text = fresh ? rawText.ToString() : "";
        rawPressedSince.Clear();
        rawReleasedSince.Clear();
        rawWheel = Vector2.Zero;
        rawText.Clear();
        SmoothAxes();
    }

    void SmoothAxes()
    {
        var now = engine.Time.UnscaledTime;
        var dt = (float)Math.Clamp(now - smoothTime, 0, 0.25);
        smoothTime = now;
        foreach (var axis in InputAxes.All.Where(a => a.Source == AxisSource.Keys))
        {
            var target = ReadRaw(axis);
            smoothAxes.TryGetValue(axis.Name, out var v);
            // Snap through zero on reversal, as players expect from a digital stick.
            if (target != 0 && MathF.Sign(target) != MathF.Sign(v)) v = 0;
            var rate = (target == 0 ? axis.Gravity : axis.Sensitivity) * dt;
            v = v < target ? Math.Min(target, v + rate) : Math.Max(target, v - rate);
            smoothAxes[axis.Name] = v;
        }
    }
}

public static class InputAccess
{
    extension(GameEngine engine)
    {
        /// <summary>This engine's input.</summary>
        public InputState Input => EngineServices.Get(engine, () => new InputState(engine));
    }
}

namespace Tablemate.Engine.Ui;

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A clickable widget with a look per state: the colour of the target's widget fades to the state's colour over
/// <see cref="Duration"/>, and a sprite target switches to the state's sprite name when one is given.
/// </summary>
public sealed class UIButton : Behaviour
{
    bool isEnabled = true;
    bool hovered;
    bool pressed;
    Color? normal;
    Color fadeFrom;
    float fade = 1;

    /// <summary>The node whose widget shows the states; this node when null.</summary>
    public Node? TweenTarget { get; set; }
    public Color Hover { get; set; } = new(0.88f, 0.88f, 0.88f);
    public Color PressedColor { get; set; } = new(0.72f, 0.72f, 0.72f);
    public Color DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f);
    /// <summary>Normal colour; taken from the target widget the first time when not set.</summary>
    public Color DefaultColor { get => normal ?? TargetWidget?.Color ?? Color.White; set => normal = value; }
    public float Duration { get; set; } = 0.2f;
    public string? NormalSprite { get; set; }
    public string? HoverSprite { get; set; }
    public string? PressedSprite { get; set; }
    public string? DisabledSprite { get; set; }

    /// <summary>Called in order on a click while enabled (named like the node message's list in other toolkits).</summary>
    public List<Action> onClick { get; } = [];

    public ButtonState State => !isEnabled ? ButtonState.Disabled : pressed ? ButtonState.Pressed : hovered ? ButtonState.Hover : ButtonState.Normal;

    UIWidget? TargetWidget => (TweenTarget ?? Node).GetComponent<UIWidget>();

    /// <summary>A disabled button ignores the pointer and shows its disabled look.</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            SetAccepts(value);
            if (!value) { hovered = false; pressed = false; }
            Apply(instant: false);
        }
    }

    protected internal override void Awake()
    {
        normal ??= TargetWidget?.Color;
        NormalSprite ??= (TargetWidget as UISprite)?.SpriteName;
    }

    protected internal override void OnEnable()
    {
        SetAccepts(isEnabled);
        Apply(instant: true);
    }

    void SetAccepts(bool value)
    {
        foreach (var w in Node.GetComponents<UIWidget>()) w.AcceptsEvents = value;
    }

    void OnHover(bool isOver)
    {
        if (!isEnabled) return;
        hovered = isOver;
        Apply(instant: false);
    }

    void OnPress(bool isPressed)
    {
        if (!isEnabled) return;
        pressed = isPressed;
        Apply(instant: false);
    }

    void OnClick()
    {
        if (!isEnabled) return;
        foreach (var handler in onClick.ToArray()) handler();
    }

    public Color ColorOf(ButtonState state) => state switch
    {
        ButtonState.Hover => Hover,
        ButtonState.Pressed => PressedColor,
        ButtonState.Disabled => DisabledColor,
        _ => DefaultColor,
    };

    void Apply(bool instant)
    {
        if (TargetWidget is not { } w) return;
        var sprite = State switch
        {
            ButtonState.Hover => HoverSprite,
            ButtonState.Pressed => PressedSprite,
            ButtonState.Disabled => DisabledSprite,
            _ => NormalSprite,
        } ?? NormalSprite;
        if (w is UISprite s && sprite != null) s.SpriteName = sprite;
        fadeFrom = w.Color;
        fade = instant || Duration <= 0 ? 1 : 0;
        if (fade >= 1) w.Color = ColorOf(State) with { A = w.Alpha };
    }

    protected internal override void Update()
    {
        if (fade >= 1 || TargetWidget is not { } w) return;
        fade = Math.Min(1, fade + Engine.Time.UnscaledDeltaTime / Duration);
        w.Color = Color.Lerp(fadeFrom, ColorOf(State), fade) with { A = w.Alpha };
    }
}

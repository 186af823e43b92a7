namespace Tablemate.Engine.Ui;

/// <summary>
/// A check box or radio button. Toggles with the same non-zero <see cref="Group"/> are exclusive: switching one
/// on switches the others off; unless <see cref="OptionCanBeNone"/>, the active one of a group cannot be clicked off.
/// </summary>
public sealed class UIToggle : Behaviour
{
    bool value;
    bool started;

    public int Group { get; set; }
    public bool StartsActive { get; set; }
    public bool OptionCanBeNone { get; set; }
    /// <summary>Shown (alpha 1) while on, hidden (alpha 0) while off.</summary>
    public UIWidget? ActiveSprite { get; set; }

    /// <summary>Called in order after the value changed.</summary>
    public List<Action> onChange { get; } = [];

    public bool Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    protected internal override void Awake() => value = StartsActive;

    protected internal override void OnEnable()
    {
        foreach (var w in Node.GetComponents<UIWidget>()) w.AcceptsEvents = true;
        ShowState();
    }

    protected internal override void Start()
    {
        started = true;
        if (value) Set(true, notify: false, force: true);
    }

    void OnClick()
    {
        if (!Enabled) return;
        if (value && Group != 0 && !OptionCanBeNone) return;
        Value = !value;
    }

    void Set(bool on, bool notify, bool force = false)
    {
        if (on == value && !force) return;
        value = on;
        if (on && Group != 0 && (started || force))
            foreach (var other in Engine.FindAll<UIToggle>())
                if (other != this && other.Group == Group && other.value)
                    other.Set(false, notify);
        ShowState();
        if (!notify) return;
        foreach (var handler in onChange.ToArray()) handler();
    }

    void ShowState()
    {
        if (ActiveSprite != null) ActiveSprite.Alpha = value ? 1 : 0;
    }

    /// <summary>The toggle that is on in a group, or null.</summary>
    public static UIToggle? GetActiveToggle(GameEngine engine, int group) =>
        engine.FindAll<UIToggle>().FirstOrDefault(t => t.Group == group && t.value);
}

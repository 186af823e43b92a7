using System.Globalization;
using System.Text;

namespace Tablemate.Engine.Ui;

public enum InputKind { Standard, Password }

/// <summary>
/// A text field: select it with the pointer, type, move the caret with the arrow keys, Home and End, delete with
/// Backspace and Delete, submit with Return. Its label shows the value, or <see cref="DefaultText"/> while empty and not selected.
/// </summary>
public sealed class UIInput : Behaviour
{
    string value = "";
    int caret;

    public UILabel? Label { get; set; }
    public string DefaultText { get; set; } = "";
    /// <summary>0 for no limit (counted in characters as the user sees them).</summary>
    public int CharacterLimit { get; set; }
    public InputKind InputType { get; set; } = InputKind.Standard;
    /// <summary>Pressing Return submits instead of adding a line break.</summary>
    public bool SingleLine { get; set; } = true;
    public bool IsSelected { get; private set; }

    public List<Action> onSubmit { get; } = [];
    public List<Action> onChange { get; } = [];

    /// <summary>Caret position in text elements (a surrogate pair counts once).</summary>
    public int CaretPosition { get => caret; set => caret = Math.Clamp(value, 0, Elements(this.value).Count); }

    public string Value
    {
        get => value;
        set
        {
            var v = Limit(value ?? "");
            if (v == this.value) return;
            this.value = v;
            caret = Math.Min(caret, Elements(v).Count);
            Changed();
        }
    }

    protected internal override void OnEnable()
    {
        foreach (var w in Node.GetComponents<UIWidget>()) w.AcceptsEvents = true;
        Label ??= Node.GetComponentInChildren<UILabel>();
        Show();
    }

    protected internal override void Start() => Show();

    void OnSelect(bool selected)
    {
        IsSelected = selected;
        if (selected) caret = Elements(value).Count;
        Show();
    }

    protected internal override void Update()
    {
        if (!IsSelected) return;
        var input = Engine.Input;
        var elements = Elements(value);
        var changed = false;
        if (input.GetKeyDown(KeyCode.Backspace) && caret > 0)
        {
            elements.RemoveAt(--caret);
            changed = true;
        }
        if (input.GetKeyDown(KeyCode.Delete) && caret < elements.Count)
        {
            elements.RemoveAt(caret);
            changed = true;
        }
        if (input.GetKeyDown(KeyCode.LeftArrow)) caret = Math.Max(0, caret - 1);
        if (input.GetKeyDown(KeyCode.RightArrow)) caret = Math.Min(elements.Count, caret + 1);
        if (input.GetKeyDown(KeyCode.Home)) caret = 0;
        if (input.GetKeyDown(KeyCode.End)) caret = elements.Count;
        foreach (var e in Elements(input.InputString))
        {
            if (e.Length == 1 && char.IsControl(e[0])) continue;
            if (CharacterLimit > 0 && elements.Count >= CharacterLimit) break;
            elements.Insert(caret++, e);
            changed = true;
        }
        if (changed)
        {
            value = string.Concat(elements);
            Changed();
        }
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter))
        {
            if (SingleLine) Submit();
            else
            {
                elements.Insert(caret++, "\n");
                value = string.Concat(elements);
                Changed();
            }
        }
        Show();
    }

    /// <summary>Calls the submit handlers, as Return does.</summary>
    public void Submit()
    {
        foreach (var handler in onSubmit.ToArray()) handler();
    }

    void Changed()
    {
        Show();
        foreach (var handler in onChange.ToArray()) handler();
    }

    string Limit(string v)
    {
        if (CharacterLimit <= 0) return v;
        var e = Elements(v);
        return e.Count <= CharacterLimit ? v : string.Concat(e.Take(CharacterLimit));
    }

    void Show()
    {
        if (Label == null) return;
        var showDefault = value.Length == 0 && !IsSelected;
        Label.Text = showDefault ? DefaultText : InputType == InputKind.Password ? new string('*', Elements(value).Count) : value;
        var blinkOn = (Engine.Time.UnscaledTime * 2 % 2) < 1.2;
        Label.CaretIndex = IsSelected && blinkOn ? CodepointIndex(caret) : -1;
    }

    /// <summary>The caret's index in code points of the shown text (labels lay out code points).</summary>
    int CodepointIndex(int elementIndex)
    {
        var shown = Label!.Text;
        var elements = Elements(shown);
        var n = 0;
        for (var i = 0; i < Math.Min(elementIndex, elements.Count); i++) n += elements[i].EnumerateRunes().Count();
        return n;
    }

    static List<string> Elements(string s)
    {
        var list = new List<string>();
        var e = StringInfo.GetTextElementEnumerator(s);
        while (e.MoveNext()) list.Add((string)e.Current);
        return list;
    }
}

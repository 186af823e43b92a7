/*
 * Holds two lookup tables for input: axes by name, each with its keys or pointer source and its
 * rates, and key codes by the names scripts use. Static initialization fills both, and the code
 * here just reads them afterwards. An unknown axis gives null and an unknown key name gives false,
 * so the caller decides what that means. Axis names are matched by exact case, key names in either
 * case.
 */
namespace Tablemate.Engine;

public enum AxisSource { Keys, PointerX, PointerY, Wheel }

/// <summary>A named axis: two key sets for keyboard axes, or a pointer movement scaled by <see cref="Sensitivity"/>.</summary>
public sealed record InputAxis(string Name, AxisSource Source, KeyCode[] Positive, KeyCode[] Negative, float Sensitivity = 3, float Gravity = 3)
{
    public IEnumerable<KeyCode> Keys() => Positive.Concat(Negative);
}

/// <summary>The axes and buttons every game expects, under their usual names.</summary>
public static class InputAxes
{
    /// <summary>
    /// Find returns the first match, so a second entry with the same name would be hidden by the
    /// earlier one.
    /// </summary>
    public static readonly IReadOnlyList<InputAxis> All =
    [
        new("Horizontal", AxisSource.Keys, [KeyCode.D, KeyCode.RightArrow], [KeyCode.A, KeyCode.LeftArrow], 6, 6),
        new("Vertical", AxisSource.Keys, [KeyCode.W, KeyCode.UpArrow], [KeyCode.S, KeyCode.DownArrow], 6, 6),
        new("Mouse X", AxisSource.PointerX, [], [], 0.1f),
        new("Mouse Y", AxisSource.PointerY, [], [], 0.1f),
        new("Mouse ScrollWheel", AxisSource.Wheel, [], [], 0.1f),
        new("Fire1", AxisSource.Keys, [KeyCode.LeftControl, KeyCode.Mouse0], [], 1000, 1000),
        new("Fire2", AxisSource.Keys, [KeyCode.LeftAlt, KeyCode.Mouse1], [], 1000, 1000),
        new("Fire3", AxisSource.Keys, [KeyCode.LeftShift, KeyCode.Mouse2], [], 1000, 1000),
        new("Jump", AxisSource.Keys, [KeyCode.Space], [], 1000, 1000),
        new("Submit", AxisSource.Keys, [KeyCode.Return, KeyCode.KeypadEnter], [], 1000, 1000),
        new("Cancel", AxisSource.Keys, [KeyCode.Escape], [], 1000, 1000),
    ];

    public static InputAxis? Find(string name) => All.FirstOrDefault(a => a.Name == name);
}

/// <summary>Key names as scripts write them ("space", "a", "1", "left", "escape", "return", "f1", "mouse 0").</summary>
public static class KeyNames
{
    static readonly Dictionary<string, KeyCode> Names = Build();

    static Dictionary<string, KeyCode> Build()
    {
        // Names differing just in case share one entry, and the indexer replaces where Add would
        // throw. The order of the steps therefore matters: enum names go in first, and the script
        // names after them win any clash.
        var map = new Dictionary<string, KeyCode>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in Enum.GetValues<KeyCode>()) map[k.ToString()] = k;
        // Relies on consecutive KeyCode values from A to Z, as the loops below do for digits and
        // function keys: "c" is KeyCode.A + 2.
        for (var c = 'a'; c <= 'z'; c++) map[c.ToString()] = KeyCode.A + (c - 'a');
        for (var d = 0; d <= 9; d++)
        {
            // A bare digit and a bracketed one are different keys: "5" is Alpha0 + 5, "[5]" is
            // Keypad0 + 5.
            map[d.ToString()] = KeyCode.Alpha0 + d;
            map[$"[{d}]"] = KeyCode.Keypad0 + d;
        }
        for (var f = 1; f <= 12; f++) map[$"f{f}"] = KeyCode.F1 + (f - 1);
        (string, KeyCode)[] extra =
        [
            ("up", KeyCode.UpArrow), ("down", KeyCode.DownArrow), ("left", KeyCode.LeftArrow), ("right", KeyCode.RightArrow),
            ("enter", KeyCode.KeypadEnter), ("return", KeyCode.Return), ("escape", KeyCode.Escape), ("space", KeyCode.Space),
            ("backspace", KeyCode.Backspace), ("tab", KeyCode.Tab), ("delete", KeyCode.Delete), ("home", KeyCode.Home),
            ("end", KeyCode.End), ("page up", KeyCode.PageUp), ("page down", KeyCode.PageDown), ("insert", KeyCode.Insert),
            ("left shift", KeyCode.LeftShift), ("right shift", KeyCode.RightShift), ("left ctrl", KeyCode.LeftControl),
            ("right ctrl", KeyCode.RightControl), ("left alt", KeyCode.LeftAlt), ("right alt", KeyCode.RightAlt),
            ("mouse 0", KeyCode.Mouse0), ("mouse 1", KeyCode.Mouse1), ("mouse 2", KeyCode.Mouse2),
        ];
        foreach (var (n, k) in extra) map[n] = k;
        return map;
    }

    /// <summary>
    /// Trims the ends but not the inside, so "page up" needs its one inner space. On failure key is
    /// the default KeyCode, so check the result first.
    /// </summary>
    public static bool TryParse(string name, out KeyCode key) => Names.TryGetValue(name.Trim(), out key);
}

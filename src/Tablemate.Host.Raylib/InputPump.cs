/*
 * Polls raylib's input state and passes it to an InputState through its setters. A key table built
 * once at type initialization pairs raylib keys with engine key codes, and Feed walks it on each
 * call before it handles mouse buttons, pointer, wheel and typed characters. Feed is meant to run
 * once per frame: a second call in the same frame would add the same wheel movement again.
 */
using Raylib_cs;
using Tablemate.Engine;
using static Raylib_cs.Raylib;

namespace Tablemate.Host.Raylib;

/// <summary>Copies raylib's keyboard, mouse and typed characters into the engine's input once per frame.</summary>
public static class InputPump
{
    /// <summary>
    /// Only keys in this table reach the engine as key states; a key missing here can still arrive
    /// as typed text through the character queue.
    /// </summary>
    static readonly (KeyboardKey Key, KeyCode Code)[] Keys = BuildKeys();

    // Keys whose auto-repeat should act as repeated presses (editing and moving in text fields).
    static readonly HashSet<KeyCode> Repeating =
        [KeyCode.Backspace, KeyCode.Delete, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow];

    /// <summary>
    /// The loops rely on letters, digits, keypad digits and function keys having consecutive values
    /// in both enums, so i = 2 pairs KeyboardKey.C with KeyCode.C. Keys without such a run are
    /// paired by hand below.
    /// </summary>
    static (KeyboardKey, KeyCode)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, KeyCode)>();
        for (var i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (var i = 0; i < 10; i++)
        {
            list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            list.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }
        for (var i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        list.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown), (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End), (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.Minus, KeyCode.Minus), (KeyboardKey.Equal, KeyCode.Equals), (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash), (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Apostrophe, KeyCode.Quote), (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Backslash, KeyCode.Backslash), (KeyboardKey.Grave, KeyCode.BackQuote),
        ]);
        return list.ToArray();
    }

    /// <summary>Feeds one frame of window input; <paramref name="pointerScale"/> maps window to drawing pixels.</summary>
    public static void Feed(InputState input, float pointerScale = 1)
    {
        foreach (var (key, code) in Keys)
        {
            var down = IsKeyDown(key);
            if (IsKeyPressed(key) && !down)
            {
                // Pressed and released within one frame: still one press.
                input.SetKey(code, true);
                input.SetKey(code, false);
                continue;
            }
            // A held key stays down, so a repeat would bring no change of state. Setting it up
            // here and down again on the next line gives the input a release followed by a press.
            if (down && Repeating.Contains(code) && IsKeyPressedRepeat(key)) input.SetKey(code, false);
            input.SetKey(code, down);
        }
        // Buttons 0, 1 and 2 are left, right and middle in raylib's numbering, and the same index
        // goes to the engine.
        for (var b = 0; b < 3; b++) input.SetPointerButton(b, IsMouseButtonDown((MouseButton)b));
        // With a pointerScale of 2, a mouse at (100, 50) in the window is reported at (200, 100).
        input.SetPointer(GetMousePosition() * pointerScale);
        var wheel = GetMouseWheelMoveV();
        if (wheel != System.Numerics.Vector2.Zero) input.AddWheel(wheel);
        // GetCharPressed takes one code point off raylib's queue and returns 0 once it is empty,
        // so the loop delivers all characters typed since the last frame, in order.
        for (var c = GetCharPressed(); c != 0; c = GetCharPressed()) input.AddText(c);
    }
}

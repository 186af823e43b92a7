/*
 * Checks how raw input events become the per-frame state that scripts read. Events are fed in
 * between frames through SetKey, SetPointer, AddWheel and AddText, and RunFrame makes them visible
 * to the getters. The tests separate what lasts for one frame, such as key down, key up, pointer
 * movement and typed text, from what lasts longer, such as a held key and the smoothed axes.
 */
using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Engine.Tests.Input;

public class InputStateTests
{
    static GameEngine NewEngine() => new(new Platform.EnginePaths("/nonexistent", Path.GetTempPath()));

    [Fact]
    public void A_key_is_down_for_one_frame_held_while_pressed_and_up_for_one_frame()
    {
        var engine = NewEngine();
        var input = engine.Input;
        var seen = new List<string>();
        // Runs one frame and then notes down/held/up, so each entry shows the state belonging to
        // the frame just run.
        void Frame()
        {
            engine.RunFrame(1f / 60);
            seen.Add($"{input.GetKeyDown(KeyCode.Space)}/{input.GetKey(KeyCode.Space)}/{input.GetKeyUp(KeyCode.Space)}");
        }
        input.SetKey(KeyCode.Space, true);
        Frame();
        Frame();
        input.SetKey(KeyCode.Space, false);
        Frame();
        Frame();
        // Held is already false in the frame that reports the release, and the fourth frame shows
        // nothing left over.
        Assert.Equal(["True/True/False", "False/True/False", "False/False/True", "False/False/False"], seen);
    }

    [Fact]
    public void A_tap_between_two_frames_still_counts_as_a_press_and_a_release()
    {
        var engine = NewEngine();
        engine.RunFrame(1f / 60);
        engine.Input.SetKey(KeyCode.A, true);
        // The key is up again before any frame sees it. Comparing only the key state at each frame
        // would lose the tap, so both events must be remembered.
        engine.Input.SetKey(KeyCode.A, false);
        engine.RunFrame(1f / 60);
        // The key is also found by its script name here, not just by its code.
        Assert.True(engine.Input.GetKeyDown("a"));
        Assert.True(engine.Input.GetKeyUp(KeyCode.A));
    }

    [Theory]
    [InlineData("Horizontal", KeyCode.D, 1)]
    [InlineData("Horizontal", KeyCode.LeftArrow, -1)]
    [InlineData("Vertical", KeyCode.W, 1)]
    [InlineData("Vertical", KeyCode.DownArrow, -1)]
    public void Key_axes_are_raw_at_once_and_smoothed_towards_full(string axis, KeyCode key, float sign)
    {
        var engine = NewEngine();
        engine.Input.SetKey(key, true);
        engine.RunFrame(1f / 60);
        Assert.Equal(sign, engine.Input.GetAxisRaw(axis));
        var first = engine.Input.GetAxis(axis);
        // One frame of smoothing must have moved the axis without reaching the end. Multiplying by
        // the sign lets one range serve both directions, since -0.2 * -1 is 0.2.
        Assert.InRange(first * sign, 0.01f, 0.99f);
        // Thirty more frames are half a second, by which time the axis has to be at full value to
        // three decimals.
        for (var i = 0; i < 30; i++) engine.RunFrame(1f / 60);
        Assert.Equal(sign, engine.Input.GetAxis(axis), 3);
    }

    [Fact]
    public void Pointer_axes_wheel_and_typed_text_cover_one_frame()
    {
        var engine = NewEngine();
        var input = engine.Input;
        // The first position is a starting point, so that the next frame measures a movement of
        // (30, -20) from it.
        input.SetPointer(new Vector2(100, 100));
        engine.RunFrame(1f / 60);
        input.SetPointer(new Vector2(130, 80));
        input.AddWheel(new Vector2(0, 1));
        input.AddText("牌a");
        engine.RunFrame(1f / 60);
        // An axis unit is ten pixels, so 30 pixels to the right give 3. The pointer's y grows
        // downwards, so going from 100 to 80 is a move up and gives 2 after the sign is turned.
        Assert.Equal(3, input.GetAxis("Mouse X"), 3);
        Assert.Equal(2, input.GetAxis("Mouse Y"), 3); // up the screen is positive
        Assert.Equal(0.1f, input.GetAxis("Mouse ScrollWheel"), 3);
        Assert.Equal("牌a", input.InputString);
        // A frame without new events clears the typed text and the movement, although the pointer
        // stays where it was.
        engine.RunFrame(1f / 60);
        Assert.Equal("", input.InputString);
        Assert.Equal(0, input.GetAxis("Mouse X"));
    }

    [Fact]
    public void An_unknown_axis_is_a_clear_error()
    {
        // A misspelt axis name must not quietly read as 0; the message repeats the name to help
        // find it.
        var e = Assert.Throws<ArgumentException>(() => NewEngine().Input.GetAxis("Sideways"));
        Assert.Contains("Sideways", e.Message);
    }

    /// <summary>
    /// Case does not matter for the names used here, "left" means the arrow key, and "1" is the key
    /// in the top row, Alpha1.
    /// </summary>
    [Theory]
    [InlineData("space", KeyCode.Space)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("left", KeyCode.LeftArrow)]
    [InlineData("f12", KeyCode.F12)]
    [InlineData("1", KeyCode.Alpha1)]
    [InlineData("mouse 0", KeyCode.Mouse0)]
    public void Key_names_as_scripts_write_them(string name, KeyCode expected)
    {
        Assert.True(KeyNames.TryParse(name, out var key));
        Assert.Equal(expected, key);
    }
}

/// <summary>
/// Press events and typed text expire with their frame whether or not a script read them, while the
/// held state lasts until the key is released. Otherwise a script that starts reading late would
/// react to old input.
/// </summary>
public class InputStaleEventTests
{
    [Fact]
    public void Events_of_a_frame_nobody_read_do_not_appear_later()
    {
        var engine = new GameEngine(new Platform.EnginePaths("/nonexistent", Path.GetTempPath()));
        engine.Input.SetKey(KeyCode.B, true);
        engine.Input.AddText("x");
        engine.RunFrame(1f / 60); // frame 1 reads nothing
        engine.RunFrame(1f / 60);
        Assert.False(engine.Input.GetKeyDown(KeyCode.B));
        Assert.True(engine.Input.GetKey(KeyCode.B));
        Assert.Equal("", engine.Input.InputString);
    }
}

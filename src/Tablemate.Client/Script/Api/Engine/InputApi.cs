/*
 * Answers the scripts' input questions from the input state of the current engine. The state is
 * fetched anew for each call and nothing is kept between calls, so the answers follow the engine
 * that is current at that moment. Keys can be asked for by KeyCode or by name, and the argument's
 * type picks the overload; axes and buttons go by name only.
 */
using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>Keys, pointer and axes of the running engine, by key code or by name ("space", "Horizontal").</summary>
[LuaClass("Input")]
public static class InputApi
{
    static InputState State => GameEngine.Current.Input;

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    /// <summary>
    /// The name is passed on unchanged, so how names are matched is decided by the input state, not
    /// here.
    /// </summary>
    public static bool GetKey(string name) => State.GetKey(name);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyDown(string name) => State.GetKeyDown(name);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool GetKeyUp(string name) => State.GetKeyUp(name);
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static float GetAxis(string name) => State.GetAxis(name);
    public static float GetAxisRaw(string name) => State.GetAxisRaw(name);
    public static bool GetButton(string name) => State.GetButton(name);
    public static bool GetButtonDown(string name) => State.GetButtonDown(name);
    public static bool GetButtonUp(string name) => State.GetButtonUp(name);
    public static bool AnyKey => State.AnyKey;
    public static bool AnyKeyDown => State.AnyKeyDown;
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseScrollDelta => State.MouseScrollDelta;
    public static string InputString => State.InputString;
}

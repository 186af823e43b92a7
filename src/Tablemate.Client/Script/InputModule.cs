using Tablemate.Engine;

namespace Tablemate.Client.Script;

/// <summary>
/// Hardware keys and input axes for the scripts: each frame a released key, or an axis away from rest, goes to
/// every script event id registered for its name, as a native callback ("LuaAPI.Native.OnNotify").
/// </summary>
public class InputModule : ToolBaseModule<string>
{
    public const string ModuleName = "InputModule";

    GameEngine? engine;
    public List<string>? keyListenerList;
    public List<string>? inputAxisKeyList;

    public override string Name => ModuleName;

    public override bool Initialize(IGameModuleManager owner)
    {
        engine = GameEngine.Current;
        keyListenerList = [];
        inputAxisKeyList = [];
        return true;
    }

    public override void OnRelease()
    {
        keyListenerList = null;
        inputAxisKeyList = null;
    }

    public void RegisterKey(string key, string luaEvtID) =>
        Listen(keyListenerList, key, luaEvtID, KeyNames.TryParse(key ?? "", out _), "[InputModule.RegisterKey] unknown key name");

    public void RemoveKey(string key, string luaEvtID) => StopListening(keyListenerList, key, luaEvtID);

    public void ListenInputAxis(string key, string luaEvtID) =>
        Listen(inputAxisKeyList, key, luaEvtID, InputAxes.Find(key ?? "") != null, "[InputModule.ListenInputAxis] unknown input axis");

    public void RemoveInputAxis(string key, string luaEvtID) => StopListening(inputAxisKeyList, key, luaEvtID);

    void Listen(List<string>? polled, string key, string luaEvtID, bool known, string unknownWarning)
    {
        if (polled == null) return;
        // The engine would never report an unknown name: say so once, here.
        if (!known)
        {
            Logger.Warning($"{unknownWarning} '{key}'; not registered");
            return;
        }
        if (!polled.Contains(key)) polled.Add(key);
        RegisterOperationType(key, luaEvtID);
    }

    void StopListening(List<string>? polled, string key, string luaEvtID)
    {
        polled?.Remove(key);
        RemoveOperationType(key, luaEvtID);
    }

    public override void OnUpdate(float deltaTime, float uncaleTime)
    {
        if (engine == null || keyListenerList == null || inputAxisKeyList == null) return;
        var input = engine.Input;
        // Counts taken up front: a script removing a name in its callback shortens the list under us.
        var keys = keyListenerList.Count;
        for (var i = 0; i < keys && i < keyListenerList.Count; i++)
        {
            var key = keyListenerList[i];
            if (input.GetKeyUp(key)) Execute(NativeModule.CallBackNotify, key, []);
        }
        var axes = inputAxisKeyList.Count;
        for (var i = 0; i < axes && i < inputAxisKeyList.Count; i++)
        {
            var axis = inputAxisKeyList[i];
            var value = input.GetAxis(axis);
            if (value != 0) Execute(NativeModule.CallBackNotify, axis, [value]);
        }
    }
}

/// <summary>The scripts' way to the input module, found by name on every call.</summary>
[LuaClass("InputManager")]
public sealed class InputManager : Singleton<InputManager>
{
    public InputModule? inputModule => PokerClient.Instance?.FindModule<InputModule>(InputModule.ModuleName);

    public void RegisterKey(string key, string luaEvtID) => inputModule?.RegisterKey(key, luaEvtID);
    public void RemoveKey(string key, string luaEvtID) => inputModule?.RemoveKey(key, luaEvtID);
    public void RegisterInputAxis(string key, string luaEvtID) => inputModule?.ListenInputAxis(key, luaEvtID);
    public void RemoveInputAxis(string key, string luaEvtID) => inputModule?.RemoveInputAxis(key, luaEvtID);
}

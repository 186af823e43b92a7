using Corvane;
using Tablemate.Engine;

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

    public void RegisterKey(string key, string luaEvtID)
    {
        if (keyListenerList == null) return;
        // The engine would report an unknown name as never released: say so once, here.
        if (!KeyNames.TryParse(key ?? "", out _))
        {
            Logger.Warning($"[InputModule.RegisterKey] unknown key name '{key}'; not registered");
            return;
        }
        if (!keyListenerList.Contains(key!)) keyListenerList.Add(key!);
        RegisterOperationType(key!, luaEvtID);
    }

    public void RemoveKey(string key, string luaEvtID)
    {
        keyListenerList?.Remove(key);
        RemoveOperationType(key, luaEvtID);
    }

    public void ListenInputAxis(string key, string luaEvtID)
    {
        if (inputAxisKeyList == null) return;
        if (InputAxes.Find(key ?? "") == null)
        {
            Logger.Warning($"[InputModule.ListenInputAxis] unknown input axis '{key}'; not registered");
            return;
        }
        if (!inputAxisKeyList.Contains(key!)) inputAxisKeyList.Add(key!);
        RegisterOperationType(key!, luaEvtID);
    }

    public void RemoveInputAxis(string key, string luaEvtID)
    {
        inputAxisKeyList?.Remove(key);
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
public sealed class InputManager : Singleton<InputManager>
{
    public InputModule? inputModule => PokerClient.Instance?.FindModule<InputModule>(InputModule.ModuleName);

    public void RegisterKey(string key, string luaEvtID) => inputModule?.RegisterKey(key, luaEvtID);
    public void RemoveKey(string key, string luaEvtID) => inputModule?.RemoveKey(key, luaEvtID);
    public void RegisterInputAxis(string key, string luaEvtID) => inputModule?.ListenInputAxis(key, luaEvtID);
    public void RemoveInputAxis(string key, string luaEvtID) => inputModule?.RemoveInputAxis(key, luaEvtID);
}

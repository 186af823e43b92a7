using Tablemate.Engine;
using Tablemate.Lua;
using Tablemate.Lua.Pb;

namespace Tablemate.Client.Script;

/// <summary>Where the Lua host finds its scripts and resumes waiting coroutines; the defaults are the shell's own.</summary>
public sealed class LuaModuleOptions
{
    public string ScriptDirectory { get; init; } = ClientServices.Current.Folders.LuaDirectory;
    public string DataPath { get; init; } = ClientServices.Current.Folders.DataPath;
    public bool ReleaseMode { get; init; } = !ClientServices.Current.Switches.DebugMode;
    /// <summary>
    /// Where waiting script coroutines resume: the shell's task runner, so stopping all its tasks stops
    /// them too. Without a running engine there is none, and coroutine.wait/step are not installed.
    /// </summary>
    public ICoroutineScheduler? Scheduler { get; init; } =
        GameEngine.CurrentOrNull != null ? new FrameTaskScheduler(task => CoroutineManager.AddCoroutine(task)) : null;
    /// <summary>How long one call into the scripts may run; from the settings (ScriptTimeLimitSeconds).</summary>
    public TimeSpan ScriptTimeLimit { get; init; } = TimeSpan.FromSeconds(ClientServices.Current.Settings.ScriptTimeLimitSeconds);
    /// <summary>Where the scripts' file functions reach: the package folder to read, the data and cache folders to read and write.</summary>
    public FileRoots FileRoots { get; init; } = new([ClientServices.Current.Folders.Roots.PackageDir], [ClientServices.Current.Folders.DataPath, ClientServices.Current.Folders.TempCachePath]);
    /// <summary>Opens a script bundle file. Nothing reads through the registrations, so the path itself serves until bundles are used.</summary>
    public Func<string, object> OpenBundle { get; init; } = path => path;
}

/// <summary>
/// Owns the Lua VM: binds the shell's classes, runs Main from "Main.lua", calls
/// "LuaAPI.GameUpdate" every frame and turns shell events into calls of script functions.
/// </summary>
public class LuaModule : IGameModule
{
    public const string ModuleName = "LuaModule";

    static readonly string[] ScriptBundles =
    [
        "lua/lua.unity3d", "lua/lua_math.unity3d", "lua/lua_system.unity3d", "lua/lua_system_reflection.unity3d",
        "lua/lua_unityengine.unity3d", "lua/lua_common.unity3d", "lua/lua_logic.unity3d", "lua/lua_view.unity3d",
        "lua/lua_controller.unity3d", "lua/lua_misc.unity3d", "lua/lua_protobuf.unity3d", "lua/lua_3rd_cjson.unity3d",
        "lua/lua_3rd_luabitop.unity3d", "lua/lua_3rd_pbc.unity3d", "lua/lua_3rd_pblua.unity3d", "lua/lua_3rd_sproto.unity3d",
    ];

    // The live module of the calling thread: the app has one main thread, as the engine keeps its current
    // engine per thread; a caller on any other thread finds none, so it cannot race the VM.
    [ThreadStatic] static LuaModule? instance;

    readonly LuaModuleOptions options;
    LuaState? state;
    LuaLoader? loader;
    bool joined;

    public static LuaModule? Instance => instance;

    public LuaModule() : this(new LuaModuleOptions()) { }

    public LuaModule(LuaModuleOptions options)
    {
        this.options = options;
        instance = this;
        loader = new LuaLoader(options.ReleaseMode);
        state = new LuaState { Files = loader, FileRoots = options.FileRoots, ScriptTimeLimit = options.ScriptTimeLimit };
        PbModule.Register(state);
        foreach (var library in new[] { "pb", "lpeg", "bit", "socket.core", "cjson", "cjson.safe" })
            state.OpenLibrary(library);
        LuaBindings.Register(state);
        if (options.Scheduler != null) state.UseScheduler(options.Scheduler);
    }

    public string Name => ModuleName;

    /// <summary>The VM, while the module lives.</summary>
    public LuaState? lua => state;

    public bool Initialize(IGameModuleManager owner)
    {
        if (state == null || loader == null) return false;
        if (!joined) EventSources(join: true);
        joined = true;
        try
        {
            loader.AddSearchPath(options.ScriptDirectory);
            if (options.ReleaseMode) RegisterScriptBundles();
            state.DoFile("Main.lua");
        }
        catch (Exception e) when (IsScriptFailure(e))
        {
            Logger.Error($"[LuaModule] Main.lua: {e.Message}");
            return true;
        }
        using var main = state.GetFunction("Main");
        if (main != null)
        {
            try
            {
                main.Call();
            }
            catch (LuaScriptException e)
            {
                Logger.Error($"[LuaModule] Main: {e.Message}");
            }
        }
        return true;
    }

    void RegisterScriptBundles()
    {
        foreach (var name in ScriptBundles)
        {
            var lower = name.ToLowerInvariant();
            var path = Path.Combine(options.DataPath, lower);
            if (!File.Exists(path)) continue;
            loader!.AddBundle(lower["lua/".Length..^".unity3d".Length], options.OpenBundle(path));
        }
    }

    public const string FirstFrameLogLine = "first script frame";

    bool updated;

    public void OnUpdate(float deltaTime, float uncaleTime)
    {
        if (!updated && state != null)
        {
            updated = true;
            // How long a start takes from the user's side, in every log.
            Logger.Log($"{FirstFrameLogLine}, {(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s after the process started");
        }
        state?.Invoke("LuaAPI.GameUpdate", deltaTime, uncaleTime);
    }

    /// <summary>Joins (or leaves) the event bridges' class-wide lists, in the order the sources were joined.</summary>
    static void EventSources(bool join)
    {
        ClientServices.Current.Resources.InitCallBack = CallbackList.Toggle(ClientServices.Current.Resources.InitCallBack, AssetLoadedFinish, join);
        UIEventHandle.object2Handle = CallbackList.Toggle(UIEventHandle.object2Handle, HandleUIEvent, join);
        UIEventHandle.objectHandle = CallbackList.Toggle(UIEventHandle.objectHandle, HandleUIClickEvent, join);
        UIEventHandle.objectVector2Handle = CallbackList.Toggle(UIEventHandle.objectVector2Handle, HandleObjectVector2Event, join);
        NativeModule.CallBackNotify = CallbackList.Toggle(NativeModule.CallBackNotify, HandleNativeEvent, join);
        LuaGameObjectBridge.gameobjectNotify = CallbackList.Toggle(LuaGameObjectBridge.gameobjectNotify, HandleGameObjectNotify, join);
        GuestureCheck.pressNotify = CallbackList.Toggle(GuestureCheck.pressNotify, HandleGuesturePressEvent, join);
        GuestureCheck.dragNotify = CallbackList.Toggle(GuestureCheck.dragNotify, HandleGuestureDragEvent, join);
        UIEventHandle.onCollisionEnter = CallbackList.Toggle(UIEventHandle.onCollisionEnter, HandleGameObject2Event, join);
        ColorGameDataGenerater.onColorDataGenerate = CallbackList.Toggle(ColorGameDataGenerater.onColorDataGenerate, AssetLoadedFinish, join);
    }

    public void OnRelease()
    {
        if (joined) EventSources(join: false);
        joined = false;
        state?.Dispose();
        state = null;
        loader = null;
        if (instance == this) instance = null;
    }

    /// <summary>Calls a global function by dotted name; nothing when it is missing (logged) or failed (logged).</summary>
    public object?[]? CallFunction(string funcName, params object?[] args) => state?.CallFunction(funcName, args);

    /// <summary>Calls with a text id and the bytes as a Lua byte string.</summary>
    public void CallFunction(string funcName, string id, byte[] bytes) => state?.Invoke(funcName, id, bytes);

    /// <summary>Calls with a received packet's command id, error code and body.</summary>
    public void CallFunction(string funcName, InputPacket packet) =>
        state?.Invoke(funcName, packet.CommandID, packet.ErrorCode, packet.Body.AsSpan(0, Math.Min(packet.BodyLength, packet.Body.Length)));

    public LuaFunction? GetFunction(string funcName) => state?.GetFunction(funcName);

    public object?[]? DoFile(string filename)
    {
        try
        {
            return state?.DoFile(filename);
        }
        catch (Exception e) when (IsScriptFailure(e))
        {
            Logger.Error($"[LuaModule] {filename}: {e.Message}");
            return null;
        }
    }

    public void LuaGC() => state?.Collect();

    /// <summary>What a script file can fail with: its own errors, a refused name, or the file unreadable.</summary>
    static bool IsScriptFailure(Exception e) => e is LuaException or IOException or UnauthorizedAccessException;

    static void Forward(string funcName, params object?[] args) => instance?.CallFunction(funcName, args);

    public static void HandleTextDownload(string url, int result, string text) => Forward("LuaAPI.OnTextDownload", url, result, text);
    public static void HandleTextureDownload(string url, int result, object texture) => Forward("LuaAPI.OnTextureDownload", url, result, texture);
    public static void AssetLoadedFinish(string id, object? args) => Forward("LuaAPI.UI.OnNotify", id, args);
    public static void HandleGameObjectNotify(string id, object? msg) => Forward("LuaAPI.UnityGameObjectNotify", id, msg);
    public static void HandleUIEvent(int csEvtId, object? go, object? arg) => Forward("LuaAPI.UI.OnEvent", csEvtId, go, arg);
    public static void HandleUIClickEvent(int csEvtId, object? obj) => Forward("LuaAPI.UI.OnEvent", csEvtId, obj);
    public static void HandleObjectVector2Event(int csEvtId, object? go, float x, float y) => Forward("LuaAPI.UI.OnEvent", csEvtId, go, x, y);
    public static void HandleNativeEvent(string csEvtId, object?[] args) => Forward("LuaAPI.Native.OnNotify", csEvtId, args);
    public static void HandleGuesturePressEvent(string csEvtId, bool state, object? go) => Forward("LuaAPI.UI.OnNotify", csEvtId, state, go);
    public static void HandleGuestureDragEvent(string csEvtId, object? go) => Forward("LuaAPI.UI.OnNotify", csEvtId, go);
    public static void HandleGameObject2Event(string csEvtId, object? a, object? b) => Forward("LuaAPI.UI.OnNotify", csEvtId, a, b);
}

/*
 * Builds a small running client for bridge tests: an engine with headless graphics, the native,
 * input, Lua and net modules, and a script that records what reaches it. A test acts on the
 * modules, the input or the UI, calls Frame to let the effects travel, and reads the recorded
 * calls with TakeCalls. Everything runs on the calling thread, so nothing moves between frames.
 */
using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Script;

/// <summary>
/// The four run-state modules in their order over a real Lua script that records every entry-point call, in an
/// engine on the test's thread with a UI root and event camera. The TCP and HTTP clients are the rig's own.
/// </summary>
sealed class ScriptRig : IDisposable
{
    /// <summary>
    /// An argument that is userdata with a numeric Length is shown as an array, "[a;b]", read from
    /// index 0 as in C#; an empty one gives "[]", as in "Native.OnNotify(k1,[])". The pcall is
    /// there because reading Length from other userdata may raise an error. GameUpdate records
    /// nothing, or each frame would fill the list. TakeCalls empties the list, so each take covers
    /// only what came after the last.
    /// </summary>
    const string MainLua = """
        local calls = {}
        local function show(v)
          if type(v) == "userdata" then
            local ok, n = pcall(function() return v.Length end)
            if ok and type(n) == "number" then
              local parts = {}
              for i = 0, n - 1 do parts[#parts + 1] = show(v:GetValue(i)) end
              return "[" .. table.concat(parts, ";") .. "]"
            end
          end
          return tostring(v)
        end
        local function rec(name)
          return function(...)
            local shown = {}
            for i = 1, select("#", ...) do shown[i] = show((select(i, ...))) end
            calls[#calls + 1] = name .. "(" .. table.concat(shown, ",") .. ")"
          end
        end
        LuaAPI = {
          GameUpdate = function() end,
          Tcp = { OnStart = rec("Tcp.OnStart"), OnSocket = rec("Tcp.OnSocket") },
          Http = { OnNotify = rec("Http.OnNotify") },
          UI = { OnEvent = rec("UI.OnEvent"), OnNotify = rec("UI.OnNotify") },
          Native = { OnNotify = rec("Native.OnNotify") },
          UnityGameObjectNotify = rec("UnityGameObjectNotify"),
          OnTextDownload = rec("OnTextDownload"),
          OnTextureDownload = rec("OnTextureDownload"),
        }
        function Main() end
        function TakeCalls()
          local s = table.concat(calls, "|")
          calls = {}
          return s
        end
        """;

    /// <summary>
    /// Serves as engine path, script folder and data path at once, so each rig is separate from the
    /// others on disk.
    /// </summary>
    readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("tablemate-bridge-");

    public GameEngine Engine { get; }
    public GameModuleRegistry Modules { get; } = new();
    public TcpClient Tcp { get; } = new();
    public TablemateHttpClient Http { get; } = new();
    public NativeModule Native { get; } = new();
    public InputModule Input { get; } = new();
    public LuaModule Lua { get; }
    public NetModule Net { get; }
    public Node UiRoot { get; }

    public ScriptRig()
    {
        Engine = new GameEngine(new EnginePaths(folder.FullName, folder.FullName));
        Graphics.Install(Engine, new HeadlessGraphics(800, 600));
        UiRoot = new Node("UIRoot", null, Engine);
        UiRoot.AddComponent<UIRoot>().Scaling = UIRootScaling.Flexible;
        UiRoot.AddComponent<UICamera>();
        // Must be on disk before InitializeAll, which runs it.
        File.WriteAllText(Path.Combine(folder.FullName, "Main.lua"), MainLua);
        Lua = new LuaModule(new LuaModuleOptions { ScriptDirectory = folder.FullName, DataPath = folder.FullName, ReleaseMode = false });
        Net = new NetModule(Tcp, Http);
        // The order matters: modules are added here as the client's run state has them, with Lua
        // ahead of Net.
        foreach (var module in new IGameModule[] { Native, Input, Lua, Net }) Modules.AddModule(module);
        Modules.InitializeAll(Modules);
    }

    /// <summary>The entry-point calls since the last take, "Name(arg,arg)" joined by "|".</summary>
    public string TakeCalls() => Lua.CallFunction("TakeCalls")?[0] as string ?? "(script host gone)";

    /// <summary>One frame: the modules' updates, then the TCP pump and the HTTP release, as the run state does.</summary>
    public void Frame()
    {
        // Input set before this call is taken up by the engine first, so the module updates that
        // follow can poll it.
        Engine.RunFrame(1f / 60);
        Modules.UpdateAll(1f / 60, 1f / 60);
        Tcp.TickClient();
        Http.releaseMessage();
    }

    /// <summary>
    /// Events are turned on explicitly so that the pointer can hit the widget.
    /// </summary>
    public Node Widget(string name, float x, float y, float w = 100, float h = 40)
    {
        var widget = UiNodes.Add<UISprite>(UiRoot, name, new Vector2(x, y), new Vector2(w, h), 0);
        widget.AcceptsEvents = true;
        return widget.Node;
    }

    /// <summary>
    /// Each call spans one frame, so a click takes two: one with down true, then one with down
    /// false at the same place.
    /// </summary>
    public void PointerAt(float x, float y, bool down)
    {
        Engine.Input.SetPointer(new Vector2(x, y));
        Engine.Input.SetPointerButton(0, down);
        Frame();
    }

    /// <summary>
    /// The folder goes last, once the modules that use it have been removed.
    /// </summary>
    public void Dispose()
    {
        Modules.RemoveAllModules();
        Tcp.disConnect();
        folder.Delete(true);
    }
}

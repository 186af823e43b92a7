/*
 * Runs LuaModule over real script folders and checks both directions of the bridge: the host
 * calling script functions by name, and static handlers passing UI, native, download and object
 * events to the scripts. Start writes a Main.lua and Open builds and initializes the module, which
 * runs Main. Scripts record what reaches them in a Lua table that Calls reads back, while
 * EngineLog.Capture collects what the module logs. The static handlers go through the class-wide
 * instance, so each test must release its module before another one starts.
 */
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Tests.Script;

/// <summary>The module keeps a class-wide instance, so these run one at a time with the other process-wide tests.</summary>
[Collection(ClientStatics.Name)]
public class LuaModuleTests
{
    /// <summary>
    /// Stands in for the game's script API and appends one line of text per call to calls, which is
    /// global so that Calls can read it. Looping to select('#', ...) turns nil arguments into
    /// "nil", also at the end, where #t could miss them and table.concat would fail on a gap.
    /// OnSocket notes the body's length and its first and last byte, so a cut or shifted body
    /// shows.
    /// </summary>
    const string Api = """
        calls = {}
        local function note(...) local t = { ... }; for i = 1, select('#', ...) do t[i] = tostring(t[i]) end; calls[#calls + 1] = table.concat(t, ' ') end
        LuaAPI = { Tcp = {}, UI = {}, Native = {}, Http = {} }
        function LuaAPI.GameUpdate(dt, udt) note('update', dt, udt) end
        function LuaAPI.Tcp.OnSocket(cmd, err, body) note('socket', cmd, err, #body, body:byte(1), body:byte(#body)) end
        function LuaAPI.Http.OnNotify(id, bytes) note('http', id, #bytes) end
        function LuaAPI.UI.OnEvent(...) note('ui', ...) end
        function LuaAPI.UI.OnNotify(...) note('notify', ...) end
        function LuaAPI.Native.OnNotify(id, args) note('native', id, type(args)) end
        function LuaAPI.OnTextDownload(...) note('text', ...) end
        function LuaAPI.UnityGameObjectNotify(...) note('object', ...) end
        """;

    /// <summary>A module over the tree, released when disposed.</summary>
    sealed class Running(LuaModule module) : IDisposable
    {
        /// <summary>
        /// Wrapped this way, a module is released even when an assertion fails, which keeps its
        /// class-wide instance out of the next test.
        /// </summary>
        public LuaModule Module => module;
        public void Dispose() => module.OnRelease();
    }

    /// <summary>
    /// Main.lua is written in the form the mode expects: scrambled for release, plain UTF-8 for
    /// debug. Use Open directly when the test has prepared its own Main.lua, since Start would
    /// overwrite it.
    /// </summary>
    static Running Start(ScriptTree tree, string main, bool release = false)
    {
        if (release) tree.AddScrambled("Main.lua", main);
        else tree.Add("Main.lua", System.Text.Encoding.UTF8.GetBytes(main));
        return Open(tree, release);
    }

    static Running Open(ScriptTree tree, bool release)
    {
        var module = new LuaModule(new LuaModuleOptions { ScriptDirectory = tree.Root, DataPath = tree.Root, ReleaseMode = release });
        // Initialize returns true even when Main is broken or missing; such errors show up in the
        // log alone.
        Assert.True(module.Initialize(null!));
        return new Running(module);
    }

    static string Calls(LuaModule m) => (string)m.lua!.DoString("return table.concat(calls, '|')")[0]!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RunsMainAndCallsGameUpdateEveryFrame(bool release)
    {
        using var tree = new ScriptTree();
        using var running = Start(tree, Api + "\nfunction Main() calls[#calls + 1] = 'main' end", release);
        var module = running.Module;
        module.OnUpdate(0.25f, 0.25f);
        module.OnUpdate(0.5f, 0.5f);
        Assert.Equal("main|update 0.25 0.25|update 0.5 0.5", Calls(module));
    }

    [Fact]
    public void EveryCallFunctionFormAndHandlerReachesTheScripts()
    {
        using var tree = new ScriptTree();
        using var running = Start(tree, Api + "\nfunction Main() end\nfunction LuaAPI.Sum(a, b) return a + b, 'done' end");
        var module = running.Module;
        // Lua numbers come back as doubles, so the integers 2 and 3 give 5.0, and a function's
        // several results fill one array.
        Assert.Equal(new object?[] { 5.0, "done" }, module.CallFunction("LuaAPI.Sum", 2, 3));
        module.CallFunction("LuaAPI.Http.OnNotify", "req-1", new byte[] { 0, 1, 2 });
        // Expected as "socket 1001 3 3 9 8": command, error, body length, first and last byte. The
        // 0 in the middle shows that the body is not cut at a zero byte.
        module.CallFunction("LuaAPI.Tcp.OnSocket", InputPacketFrom(1001, 3, [9, 0, 8]));
        LuaModule.HandleUIEvent(12, "node", "arg");
        LuaModule.HandleUIClickEvent(13, "arg");
        LuaModule.HandleObjectVector2Event(14, "node", 1.5f, -2);
        LuaModule.HandleGuesturePressEvent("GuestureEvent.OnPress", true, "node");
        LuaModule.HandleGuestureDragEvent("GuestureEvent.OnDragStart", "node");
        LuaModule.HandleGameObject2Event("OnCollisionEnter", "node", null);
        LuaModule.AssetLoadedFinish("ui/panel", "asset");
        LuaModule.HandleNativeEvent("login", ["a", 1]);
        LuaModule.HandleTextDownload("http://x/y", 2, "body");
        LuaModule.HandleGameObjectNotify("17", "Start");
        Assert.Equal(string.Join("|",
            "http req-1 3", "socket 1001 3 3 9 8", "ui 12 node arg", "ui 13 arg", "ui 14 node 1.5 -2",
            "notify GuestureEvent.OnPress true node", "notify GuestureEvent.OnDragStart node", "notify OnCollisionEnter node nil",
            "notify ui/panel asset", "native login userdata", "text http://x/y 2 body", "object 17 Start"), Calls(module));
    }

    /// <summary>
    /// Builds a whole frame and drops its first PACK_LENGTH bytes, because InputPacket takes the
    /// data after the length field together with that data's size.
    /// </summary>
    static InputPacket InputPacketFrom(short cmd, short err, byte[] body)
    {
        var frame = PacketFrame.Frame(cmd, 1, 0, err, body);
        return new InputPacket(frame[Packet.PACK_LENGTH..], frame.Length - Packet.PACK_LENGTH);
    }

    /// <summary>
    /// The three cases fail at different stages: compiling Main.lua, running Main, and looking Main
    /// up. None of them defines LuaAPI, so the next update must warn about GameUpdate, and the
    /// final DoString shows that the Lua state still works.
    /// </summary>
    [Theory]
    [InlineData("function Main( end", "Main.lua:1")]
    [InlineData("function Main() error('main broke') end", "main broke")]
    [InlineData("x = 1", "function 'Main' does not exist")]
    public void BadMainIsLoggedAndTheHostKeepsRunning(string main, string logged)
    {
        using var tree = new ScriptTree();
        // Capture has to begin before Start, because Main runs, and fails, during Initialize.
        using var log = EngineLog.Capture();
        using var running = Start(tree, main);
        var module = running.Module;
        Assert.True(log.Contains(logged));
        module.OnUpdate(0.1f, 0.1f);
        Assert.True(log.Contains(LogSeverity.Warning, "function 'LuaAPI.GameUpdate' does not exist"));
        Assert.Equal(new object?[] { 2.0 }, module.lua!.DoString("return 1 + 1"));
    }

    /// <summary>
    /// Two updates must give two errors: a failing GameUpdate is called again on the next frame,
    /// not switched off. The faulty function sits on the second line of the script, hence
    /// "Main.lua:2".
    /// </summary>
    [Fact]
    public void ErrorInGameUpdateIsLoggedWithTracebackEachFrame()
    {
        using var tree = new ScriptTree();
        using var running = Start(tree, "function Main() end\nLuaAPI = { GameUpdate = function() local t = nil; return t.x end }");
        var module = running.Module;
        using var log = EngineLog.Capture();
        module.OnUpdate(0.1f, 0.1f);
        module.OnUpdate(0.1f, 0.1f);
        var errors = log.Entries.Where(e => e.Severity == LogSeverity.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("LuaAPI.GameUpdate", errors[0].Text);
        Assert.Contains("Main.lua:2", errors[0].Text);
        Assert.Contains("stack traceback", errors[0].Text);
    }

    /// <summary>
    /// The file is scrambled with the other wheel set, so the right start index alone does not make
    /// it readable. The error must still name the module and the script.
    /// </summary>
    [Fact]
    public void ScrambledWithOtherWheelsGivesAClearError()
    {
        using var tree = new ScriptTree();
        tree.AddScrambled("Main.lua", "function Main() end", mono: true);
        using var log = EngineLog.Capture();
        using var running = Open(tree, release: true);
        Assert.Contains(log.Entries, e => e.Severity == LogSeverity.Error && e.Text.Contains("[LuaModule] Main.lua:") && e.Text.Contains("Main.lua"));
    }

    [Fact]
    public void AfterReleaseEventsReachNoScriptAndRaiseNothing()
    {
        using var tree = new ScriptTree();
        var module = Start(tree, Api + "\nfunction Main() end").Module;
        // Released by hand, with no Running to dispose, as the rest of the test is about a module
        // that is already gone. The static handlers, OnUpdate and CallFunction must then do
        // nothing, without even a warning in the log.
        module.OnRelease();
        using var log = EngineLog.Capture();
        LuaModule.HandleUIEvent(1, null, null);
        LuaModule.HandleNativeEvent("x", []);
        module.OnUpdate(0.1f, 0.1f);
        Assert.Null(module.CallFunction("LuaAPI.GameUpdate", 1, 1));
        Assert.Null(LuaModule.Instance);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ScriptBundlesPresentAreRegisteredInReleaseMode()
    {
        using var tree = new ScriptTree();
        tree.Add("lua/lua_logic.unity3d", [1]);
        tree.Add("lua/lua_3rd_cjson.unity3d", [1]);
        using var running = Start(tree, "function Main() end", release: true);
        var module = running.Module;
        var loader = (LuaLoader)module.lua!.Files;
        // Bundles are keyed by file name without extension. Sorting the keys keeps the test
        // independent of the order in which the folder is listed.
        Assert.Equal(["lua_3rd_cjson", "lua_logic"], loader.Bundles.Keys.Order());
    }

    /// <summary>
    /// The script sets n to 1 after one step and to 2 after a further wait. Stopping the coroutines
    /// while that wait is pending must leave n at 1 however long the host runs on, which shows that
    /// script coroutines live in the host's CoroutineManager and not in a scheduler of their own.
    /// </summary>
    [Fact]
    public void ScriptCoroutinesWaitOnTheShellTaskRunnerAndStopWithIt()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        using var tree = new ScriptTree();
        using var running = Start(tree, """
            n = 0
            function Main()
              coroutine.start(function() coroutine.step(); n = 1; coroutine.wait(1); n = 2 end)
            end
            """);
        // Reads the global again at each call, so every assertion sees the current value.
        double N() => (double)running.Module.lua!.DoString("return n")[0]!;
        host.Run(2);
        Assert.Equal(1, N());
        CoroutineManager.StopAllCoroutine();
        host.Run(60);
        Assert.Equal(1, N());
    }

    [Fact]
    public void EveryListedShellClassIsReachableAtItsPath()
    {
        using var tree = new ScriptTree();
        using var running = Start(tree, "function Main() end");
        // OfType drops the bindings whose Path is null, since they have no place in the script's
        // globals to look up.
        foreach (var path in LuaBindings.All.Select(c => c.Path).OfType<string>())
            Assert.Equal("table", running.Module.lua!.DoString($"return type({path})")[0]);
        Assert.Equal(new object?[] { "Quillbox" }, running.Module.lua!.DoString("return Quillbox.AppConst.AppName"));
    }

    /// <summary>
    /// The two package.loaded entries are read without a require, so they must be preloaded. The
    /// three nulls at the end are os.execute, os.exit and io.popen, which scripts must not find.
    /// </summary>
    [Fact]
    public void ShellClassesAndCModulesAreThere()
    {
        using var tree = new ScriptTree();
        using var running = Start(tree, "function Main() end");
        var module = running.Module;
        Assert.Equal(new object?[] { "table", "table", "table", "table", "table", "function", "string", null, null, null }, module.lua!.DoString(
            "return type(pb), type(lpeg), type(bit), type(package.loaded['socket.core']), type(package.loaded['cjson.safe']), type(Logger.Warning), " +
            "type(Quillbox.AppConst.AppName), os.execute, os.exit, io.popen"));
    }

    /// <summary>
    /// The first GameUpdate loops forever and must be cut off at the 100 ms limit; the second must
    /// run as usual. The counter is a local outside the function, so it keeps the 1 from the
    /// stopped frame and the second call sees 2.
    /// </summary>
    [Fact]
    public void AStuckFrameIsStoppedAndTheNextFrameRuns()
    {
        using var tree = new ScriptTree();
        tree.Add("Main.lua", System.Text.Encoding.UTF8.GetBytes(Api + "\n" + """
            function Main() end
            local frames = 0
            function LuaAPI.GameUpdate() frames = frames + 1 if frames == 1 then while true do end end calls[#calls + 1] = 'frame ' .. frames end
            """));
        var module = new LuaModule(new LuaModuleOptions
        {
            ScriptDirectory = tree.Root, DataPath = tree.Root, ReleaseMode = false, ScriptTimeLimit = TimeSpan.FromMilliseconds(100),
            FileRoots = new Tablemate.Lua.FileRoots([], [tree.Root]),
        });
        using var running = new Running(module);
        using var log = EngineLog.Capture();
        Assert.True(module.Initialize(null!));
        module.OnUpdate(0.1f, 0.1f);
        module.OnUpdate(0.1f, 0.1f);
        // The stopped frame never gets as far as its own entry, so "frame 2" stands alone.
        Assert.Equal("frame 2", Calls(module));
        Assert.True(log.Contains("error in LuaAPI.GameUpdate: script ran past its time limit of 0.1 s"));
        // FileRoots names the tree's folder, so writing and reading back a note there works, while
        // opening a path outside it raises an error that pcall turns into false.
        Assert.Equal(new object?[] { "kept", false }, module.lua!.DoString(
            $"local f = io.open('{tree.Root}/note.txt', 'w') f:write('kept') f:close() " +
            $"return io.open('{tree.Root}/note.txt'):read('*a'), (pcall(io.open, '/etc/passwd'))"));
    }
}

/*
 * Fires the events of the network, native and UI layers at a real script host and compares the
 * entry-point calls the scripts receive. Events holds the triggers and Cases the expected calls
 * under the same names; the theory joins them and looks at three moments: right after the event,
 * after one module update and after a second. Other tests cover thread ownership, release, module
 * order and running without a script host. ScriptRig supplies the host and its call log, which
 * TakeCalls returns as text and empties.
 */
using System.Text;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Tests.Script;

/// <summary>Each shell event and the entry-point call a real script sees: at once, and after the next module update.</summary>
public sealed class BridgeEntryPointTests
{
    /// <summary>
    /// Drops the first four bytes of the built frame before handing it to InputPacket. The length
    /// counts UTF-8 bytes and not characters: "hi" gives 2 + 10 = 12.
    /// </summary>
    static InputPacket Packet(short cmd, short err, string body) =>
        new(PacketFrame.Frame(cmd, 5, 0, err, Encoding.UTF8.GetBytes(body))[4..], Encoding.UTF8.GetByteCount(body) + 10);

    /// <summary>
    /// Each key must also be the name of a row in Cases, because the theory looks the action up by
    /// that name. The actions work on the rig passed in and keep no state between tests.
    /// </summary>
    static readonly Dictionary<string, Action<ScriptRig>> Events = new()
    {
        ["tcp packet"] = r => r.Tcp.ReceiveTcpHanler!(Packet(1001, 3, "hi")),
        ["tcp disconnect"] = r => r.Tcp.TcpErrorHandler!("Disconnect"),
        ["http text"] = r => r.Http.ReceiveHttpHandler!("5", "hello"),
        ["http failure"] = r => r.Http.ReceiveHttpHandler!("error:5", "HttpClient error : down"),
        ["http bytes"] = r => r.Http.ReceiveHttpBytesHandler!("6", "AB"u8.ToArray()),
        ["http bytes of the wrong kind"] = r => r.Http.ReceiveHttpBytesHandler!("6", "text"),
        ["http error list"] = r => r.Http.HttpErrorHandler!("http://u/1", "boom"),
        ["two http errors"] = r =>
        {
            // Only one error is held until the update, so the row expects the second URL and text
            // alone.
            r.Http.HttpErrorHandler!("http://u/1", "first");
            r.Http.HttpErrorHandler!("http://u/2", "second");
        },
        ["http and tcp errors"] = r =>
        {
            // The HTTP error is raised first, yet the row expects the TCP call first: the update
            // reports in a fixed order and not in order of arrival.
            r.Http.HttpErrorHandler!("http://u/1", "boom");
            r.Tcp.TcpErrorHandler!("Disconnect");
        },
        ["native callback to two ids"] = r =>
        {
            // Both ids are registered for the same event, so a single callback must produce two
            // calls, in the order of registration.
            r.Native.RegisterOperationType(NativeEventConst.FB_LOGIN, "a");
            r.Native.RegisterOperationType(NativeEventConst.FB_LOGIN, "b");
            r.Native.NotifyHandle("""{"Method":"OnFBLogin","token":"t"}""");
        },
        ["native callback nobody registered"] = r => r.Native.NotifyHandle("""{"Method":"OnFBLogin"}"""),
        ["native callback without Method"] = r =>
        {
            // The registration rules out a missing listener as the reason for the silence; only
            // the absent Method remains.
            r.Native.RegisterOperationType(NativeEventConst.PAY, "a");
            r.Native.NotifyHandle("""{"Result":1}""");
        },
        ["native callback of an unknown event"] = r => r.Native.NotifyHandle("""{"Method":"NoSuchEvent"}"""),
        ["malformed native callback"] = r =>
        {
            // An id is registered here too, so the expected silence comes from the cut-off JSON.
            r.Native.RegisterOperationType(NativeEventConst.PAY, "a");
            r.Native.NotifyHandle("""{"Method":"Pay",""");
        },
        ["native callback that is no object"] = r => r.Native.NotifyHandle("[1,2]"),
        ["voice recording"] = r =>
        {
            // This overload takes the event name and an object instead of JSON, so the script gets
            // the object itself, which the log shows by its type name.
            r.Native.RegisterOperationType("OnRecordingFinish", "v");
            r.Native.NotifyHandle("OnRecordingFinish", new VoiceData());
        },
        ["script-bound node"] = r =>
        {
            // No frame runs in between, so both Start and Destroy have to be reported during this
            // action.
            var node = new Node("Bound", null, r.Engine);
            node.AddComponent(new LuaGameObjectBridge { LuaObjectID = 42 });
            r.Engine.DestroyImmediate(node);
        },
        ["script-bound node from a template"] = r =>
        {
            // LuaObjectID comes from the template's JSON and must be set before Start is reported,
            // or that call would not carry 7.
            var template = Tablemate.Engine.Assets.NodeTemplate.Parse(
                """{ "name": "Seat", "components": [ { "type": "LuaGameObjectBridge", "LuaObjectID": 7 } ] }""", "seat.json");
            r.Engine.DestroyImmediate(template.Instantiate(engine: r.Engine));
        },
        ["unbound node"] = r => r.Engine.DestroyImmediate(new Node("Free", null, r.Engine).AddComponent<LuaGameObjectBridge>().Node),
        ["collision through a UI event handle"] = r => new Node("Cube", null, r.Engine).AddComponent<UIEventHandle>().HandleCollisionEnter(),
        ["asset loaded by the resource manager"] = _ => ResourceManager.InitCallBack!("UI/Shop/ShopPanel", "panel"),
    };

    /// <summary>
    /// Columns are the event name, the calls expected at once and those expected after the next
    /// update. A bar separates several calls and an empty string means none. Packets, HTTP answers
    /// and native callbacks arrive at once; network errors wait for the update.
    /// </summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "tcp packet", "Tcp.OnSocket(1001,3,hi)", "" },
        { "tcp disconnect", "", "Tcp.OnSocket(60002,0,Disconnect)" },
        { "http text", "Http.OnNotify(5,hello)", "" },
        { "http failure", "Http.OnNotify(error:5,HttpClient error : down)", "" },
        { "http bytes", "Http.OnNotify(6,AB)", "" },
        { "http bytes of the wrong kind", "", "" },
        { "http error list", "", "Tcp.OnSocket(60005,http://u/1,boom)" },
        { "two http errors", "", "Tcp.OnSocket(60005,http://u/2,second)" },
        { "http and tcp errors", "", "Tcp.OnSocket(60002,0,Disconnect)|Tcp.OnSocket(60005,http://u/1,boom)" },
        { "native callback to two ids", """Native.OnNotify(a,[{"Method":"OnFBLogin","token":"t"}])|Native.OnNotify(b,[{"Method":"OnFBLogin","token":"t"}])""", "" },
        { "native callback nobody registered", "", "" },
        { "native callback without Method", "", "" },
        { "native callback of an unknown event", "", "" },
        { "malformed native callback", "", "" },
        { "native callback that is no object", "", "" },
        { "voice recording", "Native.OnNotify(v,[Tablemate.Client.Voice.VoiceData])", "" },
        { "script-bound node", "UnityGameObjectNotify(42,Start)|UnityGameObjectNotify(42,Destroy)", "" },
        { "script-bound node from a template", "UnityGameObjectNotify(7,Start)|UnityGameObjectNotify(7,Destroy)", "" },
        { "unbound node", "", "" },
        { "collision through a UI event handle", "UI.OnNotify(OnCollisionEnter,Node(Cube),nil)", "" },
        { "asset loaded by the resource manager", "UI.OnNotify(UI/Shop/ShopPanel,panel)", "" },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Event_reaches_the_script_entry_point(string name, string atOnce, string afterUpdate)
    {
        using var rig = new ScriptRig();
        // Building the rig already causes this call. Taking it here keeps it out of the event's
        // own result.
        Assert.Equal("Tcp.OnStart()", rig.TakeCalls());
        Events[name](rig);
        Assert.Equal(atOnce, rig.TakeCalls());
        rig.Modules.UpdateAll(0.1f, 0.1f);
        Assert.Equal(afterUpdate, rig.TakeCalls());
        // A second update must stay silent, which shows that a pending error is cleared once it
        // has been delivered.
        rig.Modules.UpdateAll(0.1f, 0.1f);
        Assert.Equal("", rig.TakeCalls());
    }

    /// <summary>
    /// InitCallBack is static while each script host belongs to the thread that made it. A second
    /// thread builds its own rig and waits, the event is raised on this thread, and only this
    /// thread's rig may record it.
    /// </summary>
    [Fact]
    public void An_asset_load_reaches_the_script_host_of_its_own_thread_once()
    {
        using var rig = new ScriptRig();
        rig.TakeCalls();
        using var otherReady = new ManualResetEventSlim();
        using var loaded = new ManualResetEventSlim();
        string? otherCalls = null;
        Exception? otherFailure = null;
        var other = new Thread(() =>
        {
            try
            {
                using var otherRig = new ScriptRig();
                otherRig.TakeCalls();
                otherReady.Set();
                // Holds the other rig alive until the event has been raised; taking its calls
                // earlier would prove nothing.
                loaded.Wait();
                otherCalls = otherRig.TakeCalls();
            }
            catch (Exception e)
            {
                // An exception here would otherwise be lost to the test, so it is handed over and
                // asserted below. Setting otherReady again keeps the main thread from waiting
                // forever when the rig could not be built.
                otherFailure = e;
                otherReady.Set();
            }
        });
        other.Start();
        otherReady.Wait();
        ResourceManager.InitCallBack!("UI/Shop/ShopPanel", "panel");
        loaded.Set();
        // Joining before the asserts makes sure that otherCalls and otherFailure have their final
        // values.
        other.Join();
        Assert.Null(otherFailure);
        Assert.Equal("UI.OnNotify(UI/Shop/ShopPanel,panel)", rig.TakeCalls());
        Assert.Equal("", otherCalls);
    }

    /// <summary>
    /// Three ways to be unusable, each with its own message: an object naming an unknown event,
    /// text that is not JSON, and valid JSON that is not an object.
    /// </summary>
    [Theory]
    [InlineData("""{"Method":"NoSuchEvent"}""", "[NativeModule] native callback for the unknown event 'NoSuchEvent' dropped")]
    [InlineData("""{"Method":""", "[NativeModule] native callback is not valid JSON")]
    [InlineData("42", "[NativeModule] native callback is not a JSON object, dropped: 42")]
    public void Bad_native_callbacks_are_logged_and_dropped(string json, string logged)
    {
        using var rig = new ScriptRig();
        using var log = EngineLog.Capture();
        rig.Native.NotifyHandle(json);
        Assert.True(log.Contains(logged), logged);
    }

    [Fact]
    public void After_release_no_event_reaches_a_script_and_nothing_fails()
    {
        var rig = new ScriptRig();
        // Disposed at once rather than through using, because what follows must run after release:
        // registering and notifying may not throw, and the static and instance handlers must be
        // null.
        rig.Dispose();
        rig.Native.RegisterOperationType(NativeEventConst.PAY, "a");
        rig.Native.NotifyHandle("""{"Method":"Pay"}""");
        rig.Tcp.ReceiveTcpHanler?.Invoke(Packet(1, 0, ""));
        rig.Http.releaseMessage();
        Assert.Null(rig.Tcp.ReceiveTcpHanler);
        Assert.Null(rig.Http.ReceiveHttpHandler);
        Assert.Null(rig.Http.HttpErrorHandler);
        Assert.Null(NativeModule.CallBackNotify);
        Assert.Null(UIEventHandle.objectHandle);
    }

    [Fact]
    public void The_run_state_creates_the_four_modules_in_order()
    {
        using var rig = new ScriptRig();
        // Select is lazy, so the modules are created while Assert.Equal walks the sequence, each
        // one released before the next is built.
        var names = ClientModules.RunState.Select(create =>
        {
            var module = create();
            module.OnRelease();
            return module.Name;
        });
        Assert.Equal(["NativeModule", "InputModule", "LuaModule", "NetModule"], names);
    }

    [Fact]
    public void Scripts_build_request_arguments_through_the_bound_class_and_a_repeated_key_fails()
    {
        using var rig = new ScriptRig();
        // pcall turns the failure on the repeated key into ok = false instead of ending the chunk.
        // The query still holds the first value, s=x.
        var built = rig.Lua.lua!.DoString("""
            local a = Corvane.Net.TablemateHttpArgument.New("1", "http", "h", 8080, "api")
            a:addArgument("n", 2)
            a:addArgument("s", "x")
            local ok = pcall(a.addArgument, a, "s", "again")
            return a.Url .. "?" .. a.Query, ok
            """);
        Assert.Equal(new object[] { "http://h:8080/api?n=2&s=x", false }, built);
    }

    [Fact]
    public void Without_a_script_host_the_network_bridge_does_nothing()
    {
        // Only NetModule is registered, so packets, texts, bytes and errors all find no script
        // host and must pass without an exception.
        var tcp = new TcpClient();
        var http = new TablemateHttpClient();
        var modules = new GameModuleRegistry();
        var net = new NetModule(tcp, http);
        modules.AddModule(net);
        modules.InitializeAll(modules);
        tcp.ReceiveTcpHanler!(Packet(1001, 0, "x"));
        tcp.TcpErrorHandler!("Disconnect");
        http.ReceiveHttpHandler!("1", "text");
        http.ReceiveHttpBytesHandler!("2", new byte[] { 1 });
        modules.UpdateAll(0.1f, 0.1f);
        // The pending "Disconnect" is cleared by the update even though no script could receive
        // it.
        Assert.Equal("", net.TcpNetworkErorr);
        modules.RemoveAllModules();
        Assert.Null(tcp.ReceiveTcpHanler);
    }
}

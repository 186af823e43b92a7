/*
 * Initialize tells the scripts to start, then joins the callback lists of both clients; OnRelease
 * leaves them again. Packets and responses go straight to script functions under LuaAPI.Tcp and
 * LuaAPI.Http, while errors are parked in string fields that OnUpdate empties, TCP before HTTP.
 * Script calls go through the Lua module and are silently dropped while it cannot be found.
 */
namespace Tablemate.Client.Net;

/// <summary>
/// Connects the TCP and HTTP clients to the scripts: packets and responses go on at once, connection and
/// request errors wait for the next per-frame update and go out under their event codes.
/// </summary>
public class NetModule : IGameModule
{
    public const string ModuleName = "NetModule";
    /// <summary>"LuaAPI.Tcp.OnSocket" codes: the connection ended, and a failure came through the HTTP error list.</summary>
    public const int TcpClosedEventCode = 60002;
    public const int HttpErrorEventCode = 60005;

    readonly TcpClient tcp;
    readonly TablemateHttpClient http;
    IGameModuleManager? owner;
    LuaModule? luaModule;

    /// <summary>
    /// One slot per kind, not a queue: a second error before the next update replaces the first.
    /// Empty means nothing pending, so an error with null or empty text raises no event.
    /// </summary>
    public string TcpNetworkErorr = "";
    public string HttpErrorUrl = "";
    public string HttpNetError = "";

    public NetModule() : this(ClientServices.Current.Tcp, ClientServices.Current.Http) { }

    public NetModule(TcpClient tcp, TablemateHttpClient http)
    {
        this.tcp = tcp;
        this.http = http;
    }

    public string Name => ModuleName;

    /// <summary>The Lua host, found by name on first use and kept once found.</summary>
    LuaModule? lua => luaModule ??= owner?.FindModule(LuaModule.ModuleName) as LuaModule;

    public bool Initialize(IGameModuleManager owner)
    {
        // Stored first because the OnStart call below finds the Lua module through it.
        this.owner = owner;
        TcpCallMethod("OnStart", []);
        Subscribe(join: true);
        return true;
    }

    public void OnUpdate(float deltaTime, float uncaleTime)
    {
        if (TcpNetworkErorr.Length > 0)
        {
            var error = TcpNetworkErorr;
            // Cleared before the call, so an error reported while the script runs is kept for the
            // next update.
            TcpNetworkErorr = "";
            TcpCallMethod("OnSocket", [TcpClosedEventCode, 0, error]);
        }
        if (HttpNetError.Length > 0)
        {
            var error = HttpNetError;
            HttpNetError = "";
            TcpCallMethod("OnSocket", [HttpErrorEventCode, HttpErrorUrl, error]);
        }
    }

    public void OnRelease() => Subscribe(join: false);

    void Subscribe(bool join)
    {
        tcp.ReceiveTcpHanler = CallbackList.Toggle(tcp.ReceiveTcpHanler, TcpCallMethod, join);
        tcp.TcpErrorHandler = CallbackList.Toggle(tcp.TcpErrorHandler, TcpErrorHandler, join);
        // While this list is empty, releaseMessage discards byte responses as well as text.
        http.ReceiveHttpHandler = CallbackList.Toggle(http.ReceiveHttpHandler, HandleHttpCmd, join);
        http.ReceiveHttpBytesHandler = CallbackList.Toggle(http.ReceiveHttpBytesHandler, HandleHttpBytesCmd, join);
        // Joining also makes postChinese queue statuses other than 200, which then arrive through
        // HandleHttpCmd with an "error:" id.
        http.HttpErrorHandler = CallbackList.Toggle(http.HttpErrorHandler, OnHttpError, join);
    }

    public void TcpCallMethod(string func, object?[] args) => lua?.CallFunction("LuaAPI.Tcp." + func, args);

    public void HttpCallMethod(string func, object?[] args) => lua?.CallFunction("LuaAPI.Http." + func, args);

    /// <summary>
    /// Shares OnSocket with the error events, which pass a numeric code first instead of a packet.
    /// </summary>
    public void TcpCallMethod(InputPacket pack) => lua?.CallFunction("LuaAPI.Tcp.OnSocket", pack);

    public void TcpErrorHandler(string error) => TcpNetworkErorr = error ?? "";

    public void HandleHttpCmd(string id, object json) => HttpCallMethod("OnNotify", [id, json]);

    public void HandleHttpBytesCmd(string id, object json)
    {
        // Null fails this test too and is logged as "nothing".
        if (json is not byte[] bytes)
        {
            Logger.Error($"[NetModule] byte response {id} carries {json?.GetType().Name ?? "nothing"}, not bytes; dropped");
            return;
        }
        lua?.CallFunction("LuaAPI.Http.OnNotify", id, bytes);
    }

    public void OnHttpError(string url, string error)
    {
        HttpErrorUrl = url ?? "";
        HttpNetError = error ?? "";
    }
}

using System.Collections.Concurrent;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Tablemate.DevServer.Holdem;
using Tablemate.DevServer.Services;

namespace Tablemate.DevServer.Http;

/// <summary>One answered request: its path, its Range header (null when none) and its status.</summary>
public sealed record ServedRequest(string Path, string? Range, int Status);

/// <summary>
/// The local HTTP side: the update tree as plain static files (so nginx or a CDN can serve the same tree),
/// "{origin}" in the two configuration answers replaced by this server's own address, a few demo JSON
/// endpoints, error answers on request, and injectable faults per path for the tests. Loopback only.
/// </summary>
public sealed class HttpDevServer : IAsyncDisposable
{
    /// <summary>Files whose "{origin}" placeholder is filled in, since the tree is built before the port is known.</summary>
    static readonly string[] OriginFiles = ["version/upgrade/client_update_config", "game_config/ph_hot_update_url"];

    readonly WebApplication app;
    readonly ConcurrentDictionary<string, HttpFault[]> faults = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> requests = new();
    readonly ConcurrentQueue<ServedRequest> served = new();
    int inFlight, maxInFlight;

    HttpDevServer(WebApplication app, string? root, UploadStore? uploads, ServicesSide? services, HoldemService? holdem)
    {
        this.app = app;
        Root = root;
        Uploads = uploads;
        Holdem = holdem;
        Services = services;
    }

    /// <summary>The game server's Hold'em tables, listed at /holdem/tables; none when the game server runs elsewhere.</summary>
    public HoldemService? Holdem { get; }

    public string? Root { get; }

    /// <summary>Where POST /upload/... keeps files, or none when this server takes no uploads.</summary>
    public UploadStore? Uploads { get; }

    /// <summary>The online services under /services/, or none.</summary>
    public ServicesSide? Services { get; }

    /// <summary>"http://127.0.0.1:PORT" once started.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>Paths requested so far, in order ("/a/b.zip").</summary>
    public IReadOnlyCollection<string> Requests => requests.ToArray();

    /// <summary>Every request so far with its Range header and answer status, in the order the answers started.</summary>
    public IReadOnlyCollection<ServedRequest> Served => served.ToArray();

    /// <summary>The most requests that were being answered at the same time.</summary>
    public int MaxInFlight => Volatile.Read(ref maxInFlight);

    /// <summary>Makes every request of <paramref name="path"/> (like "/cdn/a.zip") answer with the faults, applied in order.</summary>
    public void SetFault(string path, params HttpFault[] fault) => faults[path] = fault;

    public void ClearFaults() => faults.Clear();

    /// <summary>Starts on 127.0.0.1; port 0 picks a free one (read it back from <see cref="BaseUrl"/>).</summary>
    public static async Task<HttpDevServer> StartAsync(string? root, int port = 0, bool logRequests = false, UploadStore? uploads = null,
        ServicesSide? services = null, HoldemService? holdem = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Logging.ClearProviders();
        var server = new HttpDevServer(builder.Build(), root is null ? null : Path.GetFullPath(root), uploads, services, holdem);
        server.Configure(logRequests);
        await server.app.StartAsync();
        var address = server.app.Services.GetService(typeof(IServer)) is IServer s
            ? s.Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            : null;
        server.BaseUrl = (address ?? $"http://127.0.0.1:{port}").Replace("[::1]", "127.0.0.1").TrimEnd('/');
        return server;
    }

    void Configure(bool logRequests)
    {
        app.Use(async (ctx, next) =>
        {
            var path = ctx.Request.Path.Value ?? "/";
            requests.Enqueue(path);
            if (logRequests) Console.WriteLine($"http {ctx.Request.Method} {path}{ctx.Request.QueryString}");
            var now = Interlocked.Increment(ref inFlight);
            for (var seen = maxInFlight; now > seen; seen = maxInFlight) Interlocked.CompareExchange(ref maxInFlight, now, seen);
            var range = ctx.Request.Headers.Range.ToString();
            // Logged as the answer starts, before the client can have seen it.
            void Log() => served.Enqueue(new ServedRequest(path, range.Length > 0 ? range : null, ctx.Response.StatusCode));
            ctx.Response.OnStarting(() =>
            {
                Log();
                return Task.CompletedTask;
            });
            try
            {
                await Chain(ctx, faults.GetValueOrDefault(path) ?? [], 0, () => next(ctx))();
            }
            finally
            {
                Interlocked.Decrement(ref inFlight);
                if (!ctx.Response.HasStarted) Log();
            }
        });

        DemoEndpoints.Map(app, Holdem);
        TestEndpoints.Map(app);
        if (Uploads != null) UploadEndpoints.Map(app, Uploads);
        if (Services != null) ServicesEndpoints.Map(app, Services);

        if (Root == null) return;
        foreach (var file in OriginFiles)
        {
            app.MapGet("/" + file, async ctx =>
            {
                var full = Path.Combine(Root, file);
                if (!File.Exists(full))
                {
                    ctx.Response.StatusCode = StatusCodes.Status404NotFound;
                    return;
                }
                var origin = $"{ctx.Request.Scheme}://{ctx.Request.Host}";
                var text = (await File.ReadAllTextAsync(full)).Replace("{origin}", origin, StringComparison.Ordinal);
                ctx.Response.ContentType = "application/json; charset=utf-8";
                await ctx.Response.WriteAsync(text, Encoding.UTF8);
            });
        }
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Root),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
        });
    }

    // Each fault either answers or lets the ones after it, and finally the normal answer, go on.
    static Func<Task> Chain(HttpContext ctx, HttpFault[] faults, int i, Func<Task> last) =>
        i == faults.Length ? last : async () =>
        {
            var rest = Chain(ctx, faults, i + 1, last);
            if (!await faults[i].ApplyAsync(ctx, rest)) await rest();
        };

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

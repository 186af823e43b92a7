/*
 * Runs a real web server inside the test process, so that requests pass through actual sockets.
 * StartAsync is the way to get one, as the constructor is private: it maps the caller's routes,
 * starts the server and reads back the address for BaseUrl. The caller owns the instance and must
 * dispose it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Tablemate.Engine.Tests.Web;

/// <summary>A Kestrel server on 127.0.0.1 with a free port, serving the routes a test maps.</summary>
sealed class LoopbackServer : IAsyncDisposable
{
    readonly WebApplication app;

    LoopbackServer(WebApplication app, string baseUrl)
    {
        this.app = app;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public static async Task<LoopbackServer> StartAsync(Action<WebApplication> routes)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so servers running at the same time do not
        // collide.
        builder.WebHost.UseKestrel(o => o.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        routes(app);
        await app.StartAsync();
        // The chosen port is known only once the server has started, so the address is read after
        // StartAsync. The trailing slash is cut because callers append paths such as "/hello".
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackServer(app, address.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping gives running requests time to finish, so release handlers that are held up
        // before disposing.
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

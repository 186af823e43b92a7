using Tablemate.DevServer.Http;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Tasks;

namespace Tablemate.Client.Tests.Net;

/// <summary>The DevServer's HTTP side on a loopback port, shared by one test class.</summary>
public class DevServerFixture : IAsyncLifetime
{
    public HttpDevServer Server { get; private set; } = null!;
    public string Url(string path) => Server.BaseUrl + path;
    public int Port => new Uri(Server.BaseUrl).Port;

    /// <summary>Starts the server; a fixture that needs more of it (an upload store) gives its own.</summary>
    protected virtual Task<HttpDevServer> StartAsync() => HttpDevServer.StartAsync(root: null);

    public async Task InitializeAsync() => Server = await StartAsync();

    public virtual async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>An engine on the test's thread with its own HTTP client, whose deliveries are recorded.</summary>
sealed class HttpRig
{
    public readonly GameEngine Engine = new(new EnginePaths(Path.GetTempPath(), Path.GetTempPath()));
    public readonly HeadlessHost Host;
    public readonly TablemateHttpClient Client = new() { RequestTimeoutSeconds = 10 };
    public readonly List<(string Id, object Value)> Delivered = [];

    public HttpRig()
    {
        Host = new HeadlessHost(Engine, 0.01f, paced: true);
        Client.ReceiveHttpHandler += (id, value) => Delivered.Add((id, value));
        Client.ReceiveHttpBytesHandler += (id, value) => Delivered.Add((id, value));
    }

    public int Queued => Client.m_pMessageList1.Count + Client.m_pMessageList2.Count;

    /// <summary>Runs frames until <paramref name="count"/> responses wait for delivery.</summary>
    public void WaitQueued(int count) => Assert.True(Host.RunUntil(() => Queued >= count, 2000), $"only {Queued} of {count} responses arrived");

    public void WaitDone(FrameTask task) => Assert.True(Host.RunUntil(() => task.IsDone, 2000), "the request task did not finish");

    /// <summary>The one response of a single request, delivered.</summary>
    public (string Id, object Value) Single()
    {
        WaitQueued(1);
        Client.releaseMessage();
        return Assert.Single(Delivered);
    }

    public static string Text(object value) => Assert.IsType<string>(value);
}

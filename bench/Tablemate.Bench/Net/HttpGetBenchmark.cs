using Tablemate.DevServer.Http;
using Tablemate.Engine;
using Tablemate.Engine.Platform;

namespace Tablemate.Bench.Net;

/// <summary>
/// 1,000 GETs to the DevServer, 8 in flight, through the shell's HTTP client (frame tasks, delivery at
/// releaseMessage) against the same through a bare HttpClient. Frames run back to back, and at 60 per second
/// as in the app, where each response waits for the next frame.
/// </summary>
public sealed class HttpGetBenchmark : IBenchmark
{
    const int Requests = 1000;
    const int InFlight = 8;

    public string Name => "http";

    public IEnumerable<Measure> Run()
    {
        var level = Logger.Level;
        Logger.Level = LogLevel.WarningLevel;
        var server = HttpDevServer.StartAsync(root: null).GetAwaiter().GetResult();
        try
        {
            var url = server.BaseUrl + "/test/text?v=ok";
            using var bare = new HttpClient();
            // In turns, so that a machine busy with other work slows both sides alike.
            var gets = Measuring.SideBySideMs(() => ClientGets(url, paced: false), () => BareGets(bare, url).GetAwaiter().GetResult());
            var pacedMs = Measuring.MedianMs(() => ClientGets(url, paced: true), runs: 3);
            yield return new Measure("1000 GETs, 8 at a time, through TablemateHttpClient (frames back to back)", Requests / (gets.Value / 1000),
                "req/s", Requests / (gets.Baseline / 1000), "bare HttpClient", ">= 0.5x").Rated(gets);
            // At most one response per request slot and frame, so 8 x 60 = 480 req/s is the ceiling; the goal is that
            // no more than 2% of the slots' frames go by without a response.
            yield return new Measure("1000 GETs, 8 at a time, through TablemateHttpClient (60 frames/s)", Requests / (pacedMs / 1000),
                "req/s", Requests / (gets.Baseline / 1000), "bare HttpClient", $">= {InFlight * 60 * 0.98:0} req/s");
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Logger.Level = level;
        }
    }

    static async Task BareGets(HttpClient http, string url)
    {
        var next = 0;
        await Task.WhenAll(Enumerable.Range(0, InFlight).Select(async _ =>
        {
            while (Interlocked.Increment(ref next) <= Requests)
                if ((await http.GetStringAsync(url)) != "ok") throw new InvalidOperationException("unexpected answer");
        }));
    }

    static void ClientGets(string url, bool paced)
    {
        var engine = new GameEngine(new EnginePaths(Path.GetTempPath(), Path.GetTempPath()));
        var client = new TablemateHttpClient();
        var sent = 0;
        var received = 0;
        client.ReceiveHttpHandler += (id, text) =>
        {
            if (!"ok".Equals(text)) throw new InvalidOperationException($"request {id}: {text}");
            received++;
            if (sent < Requests) client.get((sent++).ToString(), url);
        };
        for (; sent < InFlight; sent++) client.get(sent.ToString(), url);
        var frame = System.Diagnostics.Stopwatch.StartNew();
        while (received < Requests)
        {
            engine.RunFrame(1f / 60);
            client.releaseMessage();
            if (!paced) continue;
            var due = engine.Time.FrameCount / 60.0;
            var wait = due - frame.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        engine.Quit();
    }
}

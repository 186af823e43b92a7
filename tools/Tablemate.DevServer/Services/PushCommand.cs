/*
 * Posts one message to the /services/push route of a running server and turns the outcome into an
 * exit code: 0 when it was queued, 1 when the server refuses it or cannot be reached. A missing
 * --user or --text throws UsageException before a request is made. Run is synchronous, so it
 * blocks on the HTTP calls.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Tablemate.Engine.Platform;

namespace Tablemate.DevServer.Services;

/// <summary>tablemate-devserver push: queues one push message for a user at a running serve.</summary>
public sealed class PushCommand : IToolCommand
{
    public string Name => "push";
    public string Summary => "queue a push message for a user of a running serve";
    public string Usage => """
        usage: tablemate-devserver push --user USER_ID --text TEXT [--server URL]
          --user U      the user id the client signed in as (shown in the demo's Online section)
          --text T      the message
          --server URL  the serve's HTTP address (default http://127.0.0.1:6690, or TABLEMATE_UPDATE_PORT's)
        """;

    public int Run(string[] args)
    {
        var options = ToolArgs.Parse(args, ["--user", "--text", "--server"], []);
        var user = options.Value("--user") ?? throw new UsageException("--user is required");
        var text = options.Value("--text") ?? throw new UsageException("--text is required");
        // An empty variable counts as unset. It only changes the port of the default address, so
        // --server overrides it.
        var port = Environment.GetEnvironmentVariable("TABLEMATE_UPDATE_PORT") is { Length: > 0 } p ? p : "6690";
        // The trailing slash goes because the path appended below starts with one.
        var server = (options.Value("--server") ?? $"http://127.0.0.1:{port}").TrimEnd('/');
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            using var response = http.PostAsJsonAsync(server + "/services/push", new JsonObject { ["user"] = user, ["text"] = text }).GetAwaiter().GetResult();
            var answer = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            if (!response.IsSuccessStatusCode)
            {
                Console.Error.WriteLine($"push refused: {(int)response.StatusCode} {answer}");
                return 1;
            }
            Console.WriteLine($"push queued for {user}: {answer}");
            return 0;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // HttpClient reports its timeout as TaskCanceledException, so a server that stays
            // silent for 10 seconds ends here just like a refused connection.
            Console.Error.WriteLine($"no serve answers at {server}: {e.Message}");
            return 1;
        }
    }
}

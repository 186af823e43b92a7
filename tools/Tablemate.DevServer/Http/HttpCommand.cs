/*
 * Runs HttpDevServer from the command line until it is cancelled: Run parses the options, starts
 * the server, prints its address and then waits.
 */
using Tablemate.Engine.Platform;

namespace Tablemate.DevServer.Http;

public sealed class HttpCommand : IToolCommand
{
    public string Name => "http";
    public string Summary => "serve an update tree and the demo/test endpoints on loopback";
    public string Usage => """
        usage: tablemate-devserver http [--port P] [--root DIR] [--quiet]
          --port P    port on 127.0.0.1 (default 6688; 0 picks a free one and prints it)
          --root DIR  folder served as plain static files (the update tree built by tablemate-pack release)
          --quiet     do not log each request
        Demo endpoints: GET /demo/hello, GET /demo/profile?uid=, POST /demo/echo, POST /demo/upload (multipart).
        Test endpoints: /test/status/CODE, /test/slow?ms=, /test/bytes?n=, /test/nolength, /test/badtext, /test/reset.
        Stops on Ctrl-C.
        """;

    public int Run(string[] args)
    {
        var options = ToolArgs.Parse(args, ["--port", "--root"], ["--quiet"]);
        var port = options.Int("--port", 6688);
        var root = options.Value("--root");
        // Checked before anything starts, so a mistyped folder is reported as a usage error.
        if (root != null && !Directory.Exists(root)) throw new UsageException($"no folder {root}");
        return ToolArgs.RunUntilCancelled(async stop =>
        {
            // No upload store, services or Hold'em tables are passed, so /upload and /services are
            // not mapped and /holdem/tables answers 503.
            await using var server = await HttpDevServer.StartAsync(root, port, logRequests: !options.Flag("--quiet"));
            Console.WriteLine($"http dev server on {server.BaseUrl}" + (root != null ? $" serving {Path.GetFullPath(root)}" : ""));
            // The empty continuation turns the cancelled delay into a normal completion; awaiting
            // the delay directly would throw on every stop. Leaving the scope then disposes the
            // server.
            await Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { });
        });
    }
}

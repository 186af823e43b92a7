/*
 * Runs the HTTP dev server and the TCP game server in one process until cancelled. Run checks the
 * options first, so a bad one throws UsageException before a port is opened. It then sets up the
 * services state with its signing key and starts TCP before HTTP, because the HTTP server is
 * handed tcp.Holdem. Port and Uploads turn option values into checked settings.
 */
using Tablemate.DevServer.Http;
using Tablemate.DevServer.Services;
using Tablemate.DevServer.Tcp;
using Tablemate.Engine.Platform;
using Tablemate.Formats.Updates;

namespace Tablemate.DevServer.Serve;

/// <summary>tablemate-devserver serve: an update tree over HTTP and the TCP game server together, until Ctrl-C or SIGTERM.</summary>
public sealed class ServeCommand : IToolCommand
{
    public string Name => "serve";
    public string Summary => "serve a release's update tree over HTTP and run the TCP game server beside it";
    public string Usage => """
        usage: tablemate-devserver serve --root DIR [--port P] [--tcp-port P] [--uploads DIR] [--max-upload-kb N]
                                         [--services-key FILE] [--services-data DIR] [--quiet]
          --root DIR         the update tree (DIR/update of tablemate-pack release), served as plain static files
          --port P           HTTP port on 127.0.0.1 (default 6690; 0 picks a free one)
          --tcp-port P       game server port on 127.0.0.1 (default 7100; 0 picks a free one)
          --uploads DIR      where POST /upload/... keeps each form's files (default ROOT/uploads); GET /uploads lists them
          --max-upload-kb N  largest file taken, in KiB (default 16384)
          --services-key F   ECDSA P-256 key (PKCS #8, made on first use) signing the sign-in tokens and purchase
                             receipts of /services/; without it a key is made for this run and its public half printed
          --services-data D  where the analytics collector writes its day files (default ROOT/../services)
          --quiet            do not log each HTTP request nor each TCP frame
        Prints "http dev server on URL" and "tcp game server on HOST:PORT" once both listen. Stops on Ctrl-C or SIGTERM.
        """;

    public int Run(string[] args)
    {
        var options = ToolArgs.Parse(args, ["--root", "--port", "--tcp-port", "--uploads", "--max-upload-kb", "--services-key", "--services-data"], ["--quiet"]);
        if (options.Positional.Count > 0) throw new UsageException($"unexpected argument '{options.Positional[0]}'");
        var root = options.Value("--root") ?? throw new UsageException("--root is required");
        if (!Directory.Exists(root)) throw new UsageException($"no folder {root}");
        var port = Port(options, "--port", 6690);
        var tcpPort = Port(options, "--tcp-port", 7100);
        var uploads = Uploads(options, root);
        // Outside the served tree: the collected events are not static files for anyone to fetch.
        var servicesData = options.Value("--services-data") ?? Path.Combine(root, "..", "services");
        // The using keeps the signing key alive until RunUntilCancelled returns, since sign-ins,
        // token checks and receipts need it while requests are served.
        using var services = options.Value("--services-key") is { } keyFile
            ? new ServicesSide(SigningKeyFile.LoadOrCreate(keyFile), servicesData)
            : ServicesSide.WithFreshKey(servicesData);
        return ToolArgs.RunUntilCancelled(async stop =>
        {
            // The two await using variables are disposed in reverse order: the HTTP server first,
            // then the TCP server whose Holdem it was given.
            await using var tcp = new TcpGameServer(tcpPort, logPackets: !options.Flag("--quiet"));
            tcp.Start();
            await using var http = await HttpDevServer.StartAsync(root, port, logRequests: !options.Flag("--quiet"), uploads, services, tcp.Holdem);
            // The addresses printed come from the running servers, not from the options, because
            // port 0 only becomes a real number once a server listens.
            Console.WriteLine($"http dev server on {http.BaseUrl} serving {Path.GetFullPath(root)}");
            Console.WriteLine($"tcp game server on 127.0.0.1:{tcp.Port}");
            Console.WriteLine($"uploads kept in {uploads.Folder}, listed at {http.BaseUrl}/uploads");
            Console.WriteLine($"online services at {http.BaseUrl}/services/ (events at {http.BaseUrl}/services/events.html), public key {services.PublicKey}");
            // Cancelling stop cancels the delay, and the empty continuation then completes
            // normally, so the lambda reaches its disposals without an exception.
            await Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { });
        });
    }

    static UploadStore Uploads(ToolArgs options, string root)
    {
        // The option counts KiB and the store counts bytes, so the default is shifted down by 10
        // here and the result shifted up again below.
        var maxKb = options.Int("--max-upload-kb", (int)(UploadStore.DefaultMaxBytes >> 10));
        if (maxKb < 1) throw new UsageException($"--max-upload-kb takes a positive number, not {maxKb}");
        // 16384 KiB becomes 16777216 bytes. The cast to long must come before the shift, since
        // from 2097152 KiB on the result no longer fits an int.
        return new UploadStore(options.Value("--uploads") ?? Path.Combine(root, "uploads"), (long)maxKb << 10);
    }

    /// <summary>
    /// Accepts 0, which asks for a free port, and throws for a value outside 0 to 65535 before a
    /// server tries to bind it.
    /// </summary>
    static int Port(ToolArgs options, string name, int fallback)
    {
        var port = options.Int(name, fallback);
        return port is >= 0 and <= 65535 ? port : throw new UsageException($"{name} takes 0 to 65535, not {port}");
    }
}

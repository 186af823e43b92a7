using Tablemate.Engine.Platform;

namespace Tablemate.DevServer.Tcp;

/// <summary>tablemate-devserver tcp --port P: the game server until Ctrl-C.</summary>
public sealed class TcpCommand : IToolCommand
{
    public string Name => "tcp";
    public string Summary => "TCP game server on loopback (login, heartbeat, chat, echo)";
    public string Usage => """
        usage: tablemate-devserver tcp [--port P] [--quiet]
          --port P   port on 127.0.0.1 (default 7100; 0 picks a free one and prints it)
          --quiet    do not log each frame (connections are still logged)
        Logs every frame. Commands: login 1001, heartbeat 1002, chat 1003 (pushes 1004); anything else is echoed.
        See tools/Tablemate.DevServer/Tcp/README.md. Stops on Ctrl-C.
        """;

    const int DefaultPort = 7100;

    public int Run(string[] args)
    {
        var (port, quiet) = ParseOptions(args);
        return ToolArgs.RunUntilCancelled(async stop =>
        {
            await using var server = new TcpGameServer(port, logPackets: !quiet);
            server.Start();
            Console.WriteLine($"tcp game server on 127.0.0.1:{server.Port}");
            await Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { });
        });
    }

    internal static int ParsePort(string[] args) => ParseOptions(args).Port;

    internal static (int Port, bool Quiet) ParseOptions(string[] args)
    {
        var options = ToolArgs.Parse(args, ["--port"], ["--quiet"]);
        if (options.Positional.Count > 0) throw new UsageException($"unexpected argument '{options.Positional[0]}'");
        var port = options.Int("--port", DefaultPort);
        return port is >= 0 and <= 65535 ? (port, options.Flag("--quiet")) : throw new UsageException($"--port takes 0 to 65535, not {port}");
    }
}

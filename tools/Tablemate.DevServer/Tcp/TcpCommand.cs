using System.Globalization;
using System.Runtime.InteropServices;
using Tablemate.Engine.Platform;

namespace Tablemate.DevServer.Tcp;

/// <summary>tablemate-devserver tcp --port P: the game server until Ctrl-C.</summary>
public sealed class TcpCommand : IToolCommand
{
    public string Name => "tcp";
    public string Summary => "TCP game server on loopback (login, heartbeat, chat, echo)";
    public string Usage => """
        usage: tablemate-devserver tcp [--port P]
          --port P   port on 127.0.0.1 to listen on (default 7100; 0 picks a free one)
        Logs every frame; Ctrl-C stops it. Commands: tools/Tablemate.DevServer/Tcp/README.md
        """;

    const int DefaultPort = 7100;

    public int Run(string[] args)
    {
        var port = ParsePort(args);
        using var stop = new ManualResetEventSlim();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        var server = new TcpGameServer(port);
        server.Start();
        Console.WriteLine($"tcp game server on 127.0.0.1:{server.Port}; Ctrl-C stops it");
        stop.Wait();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;

        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Set();
        }
    }

    internal static int ParsePort(string[] args)
    {
        var port = DefaultPort;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--port") throw new UsageException($"unknown argument '{args[i]}'");
            if (i + 1 >= args.Length) throw new UsageException("--port needs a value");
            if (!int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                throw new UsageException($"--port wants a number from 0 to 65535, not '{args[i]}'");
        }
        return port;
    }
}

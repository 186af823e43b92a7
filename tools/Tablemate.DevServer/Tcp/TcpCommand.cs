/*
 * Runs the local TCP game server from the command line, or plays a table of bots with no server at
 * all. Run parses the arguments and branches on --bot-hands: RunBots hands a TableConfig to
 * BotMatch and prints each hand, while the other path takes port and quiet flag from ParseOptions
 * and keeps a TcpGameServer alive until it is cancelled. Bad option values end in a
 * UsageException, whereas a match that fails while running gives exit code 1.
 */
using Tablemate.DevServer.Holdem;
using Tablemate.Engine.Platform;

namespace Tablemate.DevServer.Tcp;

/// <summary>tablemate-devserver tcp --port P: the game server until Ctrl-C.</summary>
public sealed class TcpCommand : IToolCommand
{
    public string Name => "tcp";
    public string Summary => "TCP game server on loopback (login, heartbeat, chat, echo)";
    public string Usage => """
        usage: tablemate-devserver tcp [--port P] [--quiet]
               tablemate-devserver tcp --bot-hands N [--seats S] [--seed X]
          --port P        port on 127.0.0.1 (default 7100; 0 picks a free one and prints it)
          --quiet         do not log each frame (connections are still logged)
          --bot-hands N   no server: a Hold'em table of bots alone plays N hands, one line each, chips counted
                          after every step (exit 1 if they are not conserved)
          --seats S       seats of that table, 2 to 6 (default 6)
          --seed X        seed of its shuffles, so the run repeats (default: a new one)
        Logs every frame. Commands: login 1001, heartbeat 1002, chat 1003 (pushes 1004), the Hold'em tables
        2001-2005 (pushes 2101-2103); anything else is echoed. See tools/Tablemate.DevServer/Tcp/README.md.
        Stops on Ctrl-C.
        """;

    const int DefaultPort = 7100;

    public int Run(string[] args)
    {
        var bots = ToolArgs.Parse(args, ["--port", "--bot-hands", "--seats", "--seed"], ["--quiet"]);
        if (bots.Value("--bot-hands") != null) return RunBots(bots);
        var (port, quiet) = ParseOptions(args);
        return ToolArgs.RunUntilCancelled(async stop =>
        {
            await using var server = new TcpGameServer(port, logPackets: !quiet);
            server.Start();
            // Port is read after Start, because with --port 0 the real number exists only once the
            // listener is bound.
            Console.WriteLine($"tcp game server on 127.0.0.1:{server.Port}");
            // The delay can end only when stop cancels it; the empty continuation absorbs that
            // cancellation, so the lambda returns normally and await using disposes the server.
            await Task.Delay(Timeout.Infinite, stop).ContinueWith(_ => { });
        });
    }

    static int RunBots(ToolArgs options)
    {
        var hands = options.Int("--bot-hands", 0);
        if (hands < 1) throw new UsageException($"--bot-hands takes a positive number, not {hands}");
        var seats = options.Int("--seats", TableConfig.MaxSeats);
        if (seats is < TableConfig.MinSeats or > TableConfig.MaxSeats) throw new UsageException($"--seats takes {TableConfig.MinSeats} to {TableConfig.MaxSeats}, not {seats}");
        // Without --seed the value stays null; "42" gives 42, while "abc" or "-1" does not parse
        // as a ulong and is a usage error.
        ulong? seed = options.Value("--seed") is { } text ? ulong.TryParse(text, out var s) ? s : throw new UsageException($"--seed takes a number, not '{text}'") : null;
        var config = new TableConfig(0, "bots", seats, 10, 20, 2_000, seats, Seed: seed);
        // An InvalidOperationException from the match becomes exit code 1, so the line ending in
        // "conserved" appears only after BotMatch.Run has returned normally.
        try
        {
            var report = BotMatch.Run(config, hands, hand => Console.WriteLine(
                $"hand {hand.HandNumber} seed {hand.Seed} board [{string.Join(" ", hand.Board)}] " +
                string.Join("; ", hand.Result.Awards.Select(a => $"{a.Amount} to seat {string.Join("+", a.Winners)}{(a.Category.Length > 0 ? " with " + a.Category : "")}"))));
            Console.WriteLine($"{hands} hands, {report.ChipsInPlay} chips in play, {report.BoughtIn} brought: conserved");
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    internal static int ParsePort(string[] args) => ParseOptions(args).Port;

    internal static (int Port, bool Quiet) ParseOptions(string[] args)
    {
        // Run parses the same args with the same two lists, so a new option has to be added in
        // both places.
        var options = ToolArgs.Parse(args, ["--port", "--bot-hands", "--seats", "--seed"], ["--quiet"]);
        if (options.Positional.Count > 0) throw new UsageException($"unexpected argument '{options.Positional[0]}'");
        var port = options.Int("--port", DefaultPort);
        return port is >= 0 and <= 65535 ? (port, options.Flag("--quiet")) : throw new UsageException($"--port takes 0 to 65535, not {port}");
    }
}

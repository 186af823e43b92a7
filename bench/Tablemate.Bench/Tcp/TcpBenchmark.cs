using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tablemate.Client.Net.Tcp;
using TcpClient = Tablemate.Client.Net.Tcp.TcpClient;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Formats.Tcp;

namespace Tablemate.Bench.Tcp;

/// <summary>
/// Packets through the shell's client and transport over loopback against a plain socket doing the
/// same round trips (batched writes, buffered reads), and the cost of one pump draining 1,000 packets.
/// Per-packet info lines are off, as in a release build.
/// </summary>
public sealed class TcpBenchmark : IBenchmark
{
    public string Name => "tcp";

    const short Cmd = 501;

    public IEnumerable<Measure> Run()
    {
        var level = Logger.Level;
        Logger.Level = LogLevel.WarningLevel;
        // An engine of its own, so the scripts' client is a fresh one: a group before this one left its booted demo
        // client current on this thread, with the demo scripts' handlers on the connection (a fifth of the speed).
        var previous = GameEngine.CurrentOrNull;
        var folder = Directory.CreateTempSubdirectory("tablemate-bench-tcp-").FullName;
        _ = new GameEngine(new EnginePaths(folder, folder));
        try
        {
            using var echo = new LoopbackEcho();
            var tcp = TcpClient.getInstance();
            // Runs long enough (a tenth of a second or more each) that start-up and the last replies are a small part.
            foreach (var (frameSize, count, goal) in new[] { (64, 1_000_000, ">= 0.70x"), (16 * 1024, 20_000, ">= 0.90x") })
            {
                var body = Body(frameSize);
                // In turns, so that a machine busy with other work slows both sides alike; each run on a connection of
                // its own, with threads of its own on both ends, as the bare socket's run has.
                var echoes = Measuring.SideBySideMs(() => RoundTrips(tcp, echo.Port, body, count),
                    () => PlainRoundTrips(echo.Port, frameSize, count), runs: 25);
                yield return new Measure($"{frameSize}-byte frames echoed through TcpClient", count / (echoes.Value / 1000), "pkt/s",
                    count / (echoes.Baseline / 1000), "socket batching its writes alike", goal).Rated(echoes);
            }

            var (pumpUs, baselineUs) = DrainThousand();
            yield return new Measure("one TickClient draining 1000 packets", pumpUs, "µs", baselineUs,
                "dequeue + parse 1000 messages");
            foreach (var limited in new[] { true, false })
            {
                var luaUs = DrainThousandIntoLua(limited);
                yield return new Measure($"small packets through TickClient to a Lua handler{(limited ? ", 5 s script time limit" : ", no limit (compiler on)")}",
                    Packets / (luaUs / 1e6), "pkt/s", Packets / (pumpUs / 1e6), "the same to a C# handler", ">= 1000000 pkt/s");
            }
        }
        finally
        {
            Logger.Level = level;
            previous?.MakeCurrent();
            Directory.Delete(folder, true);
        }
    }

    static void Connect(TcpClient tcp, int port)
    {
        var connected = false;
        TcpEventDelegate onConnect = _ => connected = true;
        tcp.TcpConnectHandler += onConnect;
        tcp.connectWithIP("127.0.0.1", port);
        Pump(tcp, () => connected);
        tcp.TcpConnectHandler -= onConnect;
    }

    /// <summary>A body filling a frame of this size with bytes that show any that are lost, moved or altered.</summary>
    static byte[] Body(int frameSize)
    {
        var body = new byte[frameSize - Packet.PACK_LENGTH - Packet.HEAD_LENGTH];
        for (var i = 0; i < body.Length; i++) body[i] = (byte)(i * 7 + 1);
        return body;
    }

    /// <summary>Connects, has <paramref name="count"/> packets echoed, checking every byte, and disconnects.</summary>
    static void RoundTrips(TcpClient tcp, int port, byte[] body, int count)
    {
        Connect(tcp, port);
        var received = 0;
        var wrong = 0;
        TcpInputDelegate onReceive = packet =>
        {
            received++;
            if (packet.BodyLength != body.Length || !packet.BodySpan.SequenceEqual(body)) wrong++;
        };
        tcp.ReceiveTcpHanler += onReceive;
        // Keeps up to 16,384 packets or 4 MiB in flight, queueing more between pumps as replies come back.
        var window = Math.Min(16_384, (4 << 20) / (body.Length + 14));
        var queued = 0;
        while (received < count)
        {
            for (var end = Math.Min(count, received + window); queued < end; queued++) TcpClient.sendPbf(Cmd, body);
            tcp.TickClient();
        }
        tcp.ReceiveTcpHanler -= onReceive;
        tcp.disConnect();
        Check.That(wrong == 0 && received == count, $"{wrong} of {received} echoed packets came back altered");
    }

    /// <summary>
    /// The same frames over a bare socket: a writer thread sends them packed into writes of the client's size, as the
    /// client's sender packs its queue, and the calling thread reads them back through a buffered stream into one
    /// reused buffer, checking every echoed byte as the client's handler does.
    /// </summary>
    static void PlainRoundTrips(int port, int frameSize, int count)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(IPAddress.Loopback, port);
        var body = Body(frameSize);
        var framesPerWrite = Math.Max(1, Common.SendChunkSize / frameSize);
        var writer = new Thread(() =>
        {
            var frames = new byte[framesPerWrite * frameSize];
            for (var f = 0; f < framesPerWrite; f++)
                PacketFrame.Write(frames.AsSpan(f * frameSize, frameSize), Cmd, 10000 + f, 0, 0, body);
            for (var sent = 0; sent < count; sent += framesPerWrite)
                socket.Send(frames, 0, Math.Min(framesPerWrite, count - sent) * frameSize, SocketFlags.None);
        }) { IsBackground = true };
        writer.Start();
        using var stream = new BufferedStream(new NetworkStream(socket), 64 * 1024);
        var header = new byte[4];
        var message = new byte[frameSize];
        var wrong = 0;
        for (var i = 0; i < count; i++)
        {
            stream.ReadExactly(header);
            var length = BinaryPrimitives.ReadInt32LittleEndian(header);
            stream.ReadExactly(message, 0, length);
            if (!message.AsSpan(length - body.Length, body.Length).SequenceEqual(body)) wrong++;
        }
        writer.Join();
        Check.That(wrong == 0, $"{wrong} frames came back altered over the bare socket");
    }

    const int Packets = 1000, SmallBody = 50;

    /// <summary>Median of one pump that finds 1,000 packets waiting, beside the bare dequeue-and-parse of as many messages.</summary>
    static (double pumpUs, double baselineUs) DrainThousand()
    {
        const int packets = Packets;
        var tcp = TcpClient.getInstance();
        var received = 0;
        TcpInputDelegate onReceive = _ => received++;
        tcp.ReceiveTcpHanler += onReceive;
        var pumpUs = MedianPumpUs(tcp, () => received, () => received = 0);
        tcp.ReceiveTcpHanler -= onReceive;

        var messages = Enumerable.Range(0, packets).Select(i => PacketFrame.Frame(Cmd, 10000 + i, 0, 0, new byte[50])[4..]).ToArray();
        var baselines = new List<double>();
        for (var run = 0; run < 9; run++)
        {
            var queue = new ConcurrentQueue<byte[]>(messages);
            var sw = Stopwatch.StartNew();
            var parsed = 0;
            while (queue.TryDequeue(out var m)) parsed += new InputPacket(m, m.Length).BodyLength;
            baselines.Add(sw.Elapsed.TotalMicroseconds);
            GC.KeepAlive(parsed);
        }
        return (pumpUs, Measuring.Median(baselines));
    }

    /// <summary>The same pump with a Lua function as the handler, summing the body lengths it is handed, on a state like the script host's.</summary>
    static double DrainThousandIntoLua(bool timeLimited)
    {
        using var lua = new Tablemate.Lua.LuaState();
        if (timeLimited) lua.ScriptTimeLimit = TimeSpan.FromSeconds(5);
        Tablemate.Client.LuaBindings.Register(lua);
        lua.DoString("received = 0 Corvane.TCP.TcpClient.getInstance().ReceiveTcpHanler = function(p) received = received + p.BodyLength end");
        var tcp = TcpClient.getInstance();
        int Received() => (int)(double)lua.DoString("return received")[0]! / SmallBody;
        try
        {
            var us = MedianPumpUs(tcp, Received, () => lua.DoString("received = 0"));
            if (!timeLimited) Check.CompilerStayedOn(lua, "small packets to a Lua handler with no limit");
            return us;
        }
        finally
        {
            tcp.ReceiveTcpHanler = null;
        }
    }

    /// <summary>
    /// Median time of one TickClient that finds <see cref="Packets"/> small packets waiting and hands them to the handler
    /// set on <paramref name="tcp"/>, scaled to all of them when the tick's budget stopped it early.
    /// </summary>
    static double MedianPumpUs(TcpClient tcp, Func<int> received, Action reset)
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        tcp.connectWithIP("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        using var server = listener.AcceptSocket();
        Pump(tcp, tcp.isConnected);
        var burst = Enumerable.Range(0, Packets).SelectMany(i => PacketFrame.Frame(Cmd, 10000 + i, 0, 0, new byte[SmallBody])).ToArray();
        var pumps = new List<double>();
        var total = Stopwatch.StartNew();
        while (pumps.Count < 9 || (total.Elapsed.TotalMilliseconds < Measuring.MinimumTotalMs && pumps.Count < 101))
        {
            reset();
            server.Send(burst);
            Thread.Sleep(30);
            var sw = Stopwatch.StartNew();
            tcp.TickClient();
            var us = sw.Elapsed.TotalMicroseconds;
            // A tick that ran out of its budget counts at its own rate; the rest must still arrive.
            var handed = received();
            if (handed > 0) pumps.Add(us * Packets / handed);
            Pump(tcp, () => received() == Packets);
        }
        tcp.disConnect();
        return Measuring.Median(pumps);
    }

    static void Pump(TcpClient tcp, Func<bool> done)
    {
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            tcp.TickClient();
            if (deadline.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("loopback round trips stalled");
        }
    }
}

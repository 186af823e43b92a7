using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using TcpClient = Tablemate.Client.Net.Tcp.TcpClient;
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
        try
        {
            using var echo = new LoopbackEcho();
            var tcp = TcpClient.getInstance();
            Connect(tcp, echo.Port);
            foreach (var (frameSize, count) in new[] { (64, 200_000), (16 * 1024, 4_000) })
            {
                var body = new byte[frameSize - Packet.PACK_LENGTH - Packet.HEAD_LENGTH];
                var clientMs = Measuring.MedianMs(() => RoundTrips(tcp, body, count), runs: 5);
                var perFrameMs = Measuring.MedianMs(() => PlainRoundTrips(echo.Port, frameSize, count, batched: false), runs: 5);
                var batchedMs = Measuring.MedianMs(() => PlainRoundTrips(echo.Port, frameSize, count, batched: true), runs: 5);
                var goal = "≥ 0.7x" + (frameSize == 64 ? ", ≥ 200000 pkt/s" : "");
                var name = $"{frameSize}-byte frames echoed through TcpClient";
                yield return new Measure(name, count / (clientMs / 1000), "pkt/s", count / (perFrameMs / 1000), "socket, write per frame", goal);
                yield return new Measure(name, count / (clientMs / 1000), "pkt/s", count / (batchedMs / 1000), "socket, 64 KiB writes", goal);
            }
            tcp.disConnect();

            var (pumpUs, baselineUs) = DrainThousand();
            yield return new Measure("one TickClient draining 1000 packets", pumpUs, "µs", baselineUs,
                "dequeue + parse 1000 messages");
        }
        finally
        {
            Logger.Level = level;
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

    static void RoundTrips(TcpClient tcp, byte[] body, int count)
    {
        var received = 0;
        TcpInputDelegate onReceive = _ => received++;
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
    }

    /// <summary>
    /// The same frames over a bare socket: a writer thread sends them (one write per frame, or packed
    /// into 64 KiB writes), the calling thread reads them back through a buffered stream into one reused buffer.
    /// </summary>
    static void PlainRoundTrips(int port, int frameSize, int count, bool batched)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(IPAddress.Loopback, port);
        var framesPerWrite = batched ? Math.Max(1, 64 * 1024 / frameSize) : 1;
        var writer = new Thread(() =>
        {
            var frames = new byte[framesPerWrite * frameSize];
            for (var f = 0; f < framesPerWrite; f++)
                PacketFrame.Write(frames.AsSpan(f * frameSize, frameSize), Cmd, 10000 + f, 0, 0, new byte[frameSize - 14]);
            for (var sent = 0; sent < count; sent += framesPerWrite)
                socket.Send(frames, 0, Math.Min(framesPerWrite, count - sent) * frameSize, SocketFlags.None);
        }) { IsBackground = true };
        writer.Start();
        using var stream = new BufferedStream(new NetworkStream(socket), 64 * 1024);
        var header = new byte[4];
        var message = new byte[frameSize];
        for (var i = 0; i < count; i++)
        {
            stream.ReadExactly(header);
            stream.ReadExactly(message, 0, BinaryPrimitives.ReadInt32LittleEndian(header));
        }
        writer.Join();
    }

    /// <summary>Median of one pump that finds 1,000 packets waiting, beside the bare dequeue-and-parse of as many messages.</summary>
    static (double pumpUs, double baselineUs) DrainThousand()
    {
        const int packets = 1000;
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var tcp = TcpClient.getInstance();
        var received = 0;
        TcpInputDelegate onReceive = _ => received++;
        tcp.ReceiveTcpHanler += onReceive;
        tcp.connectWithIP("127.0.0.1", ((IPEndPoint)listener.LocalEndpoint).Port);
        using var server = listener.AcceptSocket();
        Pump(tcp, tcp.isConnected);
        var burst = Enumerable.Range(0, packets).SelectMany(i => PacketFrame.Frame(Cmd, 10000 + i, 0, 0, new byte[50])).ToArray();
        var pumps = new List<double>();
        while (pumps.Count < 9)
        {
            received = 0;
            server.Send(burst);
            Thread.Sleep(30);
            var sw = Stopwatch.StartNew();
            tcp.TickClient();
            var us = sw.Elapsed.TotalMicroseconds;
            if (received == packets) pumps.Add(us);
            else Pump(tcp, () => received == packets);
        }
        tcp.ReceiveTcpHanler -= onReceive;
        tcp.disConnect();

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
        return (Median(pumps), Median(baselines));
    }

    static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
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

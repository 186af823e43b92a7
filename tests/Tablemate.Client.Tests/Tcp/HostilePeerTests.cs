/*
 * Exercises the TCP client against peers that flood, stall, hang up or send a bad length, using
 * real loopback sockets. A peer accepts the connection, Flood or the test writes to it, and the
 * client's events are drained through GetNextMessage or TickClient. Wait.Until repeats its
 * optional step until the condition holds, since the network work runs on other threads. Packet
 * index ids count up from zero, which lets the tests prove that nothing is lost or reordered.
 */
using System.Net;
using System.Net.Sockets;
using Tablemate.Formats.Tcp;
using TransportClient = Tablemate.Client.Net.Tcp.Client;
using TcpClient = Tablemate.Client.Net.Tcp.TcpClient;

namespace Tablemate.Client.Tests.Tcp;

/// <summary>With the other process-wide tests: connecting through the script-facing client resets its encryption switch.</summary>
[Collection(ClientStatics.Name)]
public class HostilePeerTests
{
    /// <summary>Sends frames with index ids 0 .. count-1 from a background task; its writes block once the client stops reading.</summary>
    static Task Flood(Socket server, int count, int bodySize) => Task.Run(() =>
    {
        var body = new byte[bodySize];
        // Sends 100 frames per call to keep the number of socket writes low; Math.Min shortens the
        // last batch when count is not a multiple of 100.
        for (var i = 0; i < count; i += 100)
            server.Send(Enumerable.Range(i, Math.Min(100, count - i)).SelectMany(n => LoopbackPeer.Frame(7, n, body)).ToArray());
    });

    /// <summary>
    /// The first row is stopped by the packet limit, the second by the byte limit, with the other
    /// limit set too high to matter.
    /// </summary>
    [Theory]
    [InlineData(100, 1 << 30, 10)]
    [InlineData(1_000_000, 64 * 1024, 1000)]
    public void A_flooding_peer_is_held_back_by_the_bounded_queue_and_every_packet_arrives_in_order(int packetLimit, int byteLimit, int bodySize)
    {
        using var peer = new LoopbackPeer();
        var client = new TransportClient { ReceiveQueueLimit = packetLimit, ReceiveQueueBytes = byteLimit };
        client.Connect("127.0.0.1", peer.Port);
        var server = peer.Accept();
        const int count = 20_000;
        var flood = Flood(server, count, bodySize);
        // The byte limit may be passed by one packet, hence the added 1. The rows give min(100,
        // 107374183) + 2 = 102 and min(1000000, 65536 / 1000 + 1) + 2 = 68.
        var bound = Math.Min(packetLimit, byteLimit / bodySize + 1) + 2; // plus Connected and Disconnected
        var ids = new List<int>();
        var largest = 0;
        Wait.Until(() => ids.Count == count, () =>
        {
            // The queue is measured before the drain, when it is fullest. Taking at most 50 events
            // per round keeps the reader slow enough for the queue to fill up.
            largest = Math.Max(largest, client.ReceiveQueueCount);
            for (var taken = 0; taken < 50 && client.GetNextMessage(out var m); taken++)
                if (m.eventType == EventType.Data) ids.Add(FrameHeader.Read(m.data).IndexId);
        });
        Assert.True(largest <= bound, $"{largest} events waited, more than {bound}");
        Assert.Equal(Enumerable.Range(0, count), ids);
        // The sender had been blocked while the queue was full, so its finishing shows that
        // reading resumed each time space was made.
        Assert.True(flood.Wait(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void One_pump_hands_the_scripts_at_most_a_frames_budget_and_the_rest_follows_in_order()
    {
        using var peer = new LoopbackPeer();
        var tcp = new TcpClient();
        var ids = new List<int>();
        var perTick = new List<int>();
        tcp.ReceiveTcpHanler += p => ids.Add(p.IndexID);
        tcp.connectWithIP("127.0.0.1", peer.Port);
        var server = peer.Accept();
        const int count = 5000;
        Flood(server, count, 4).Wait();
        // The whole backlog must be waiting before the first tick. Otherwise a small first batch
        // could come from slow arrival and say nothing about the budget.
        Wait.Until(() => tcp.ReceivedWaiting >= count);
        Wait.Until(() => ids.Count == count, () =>
        {
            var before = ids.Count;
            tcp.TickClient();
            perTick.Add(ids.Count - before);
        });
        Assert.InRange(perTick[0], 1, TcpClient.MaxPacketsPerTick);
        // At no more than MaxPacketsPerTick a tick, 5000 packets need at least this many ticks
        // that deliver something.
        Assert.True(perTick.Count(n => n > 0) >= count / TcpClient.MaxPacketsPerTick);
        Assert.Equal(Enumerable.Range(0, count), ids);
        tcp.disConnect();
    }

    public static TheoryData<string, string> Endings => new()
    {
        { "refused", "refused" },
        { "connect never completes", "timed out" },
        { "peer accepts and never answers", "timed out: nothing received within the read time-out" },
        { "peer closes", "closed by the server" },
        { "peer sends a length field over the limit", "protocol error: a length field of 70000 bytes" },
        { "client disconnects", "closed by the client" },
    };

    [Theory, MemberData(nameof(Endings))]
    public void The_disconnect_says_why(string kind, string reason)
    {
        using var peer = new LoopbackPeer();
        using var stalled = new TransportTests.StalledListener();
        using var closedPort = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Bound but not listening, so a connection is refused, while the port stays reserved and
        // no other process can take it.
        closedPort.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // Short time-outs keep the two timing-out rows quick; the defaults are not what is tested
        // here.
        var client = new TransportClient { ConnectTimeout = TimeSpan.FromMilliseconds(300), ReadTimeout = TimeSpan.FromMilliseconds(300) };
        switch (kind)
        {
            case "refused": client.Connect("127.0.0.1", ((IPEndPoint)closedPort.LocalEndPoint!).Port); break;
            case "connect never completes": client.Connect("127.0.0.1", stalled.Port); break;
            default:
                client.Connect("127.0.0.1", peer.Port);
                var server = peer.Accept();
                // The endings below concern an established connection, so the test waits until the
                // client reports it. The row for a peer that never answers matches no condition
                // and simply runs into the read time-out.
                Wait.Until(() => client.Connected);
                if (kind == "peer closes") server.Close();
                // Four bytes are enough: the length is rejected as soon as it is read, without
                // waiting for a body.
                if (kind == "peer sends a length field over the limit") server.Send(BitConverter.GetBytes(70000));
                if (kind == "client disconnects") client.Disconnect();
                break;
        }
        var last = TransportTests.EventsUntil(client, EventType.Disconnected)[^1];
        Assert.Equal(reason, last.reason);
    }

    [Fact]
    public void The_scripts_hear_the_reason_in_the_disconnect_text()
    {
        using var peer = new LoopbackPeer();
        var tcp = new TcpClient();
        var errors = new List<string>();
        tcp.TcpErrorHandler += errors.Add;
        tcp.connectWithIP("127.0.0.1", peer.Port);
        peer.Accept().Close();
        // TickClient is the repeated step because it raises TcpErrorHandler; without ticking, the
        // disconnect would stay queued and errors would remain empty.
        Wait.Until(() => errors.Count > 0, tcp.TickClient);
        Assert.Equal(["Disconnect: closed by the server"], errors);
    }

    [Fact]
    public void A_large_backlog_goes_out_in_order_through_bounded_writes()
    {
        var stream = new TransportTests.WriteRecorder();
        // Each body is one byte shorter than the one before, from MaxBodySize down to MaxBodySize
        // - 39, so frame ends do not fall at regular distances.
        var frames = Enumerable.Range(0, 40).Select(i => LoopbackPeer.Frame(3, i, new byte[PacketFrame.MaxBodySize - i])).ToArray();
        Assert.True(Common.SendMessagesBlocking(stream, frames));
        // No write may be empty or larger than one full frame, however long the backlog is.
        Assert.All(stream.Writes, w => Assert.InRange(w.Length, 1, PacketFrame.MaxFrameSize));
        // Compares the joined bytes, so frames may be grouped or split in any way as long as the
        // stream is the same.
        Assert.Equal(frames.SelectMany(f => f), stream.Writes.SelectMany(w => w));
    }
}

/*
 * Drives the TCP client over loopback sockets and checks the events it queues, the lines it logs
 * and the bytes that reach the other side. Most tests take a connected pair from Connected, act on
 * the raw server socket and then drain the client's queue with EventsUntil or
 * EventsUntilDisconnected, so the awaited event marks the end of what is compared. The write tests
 * leave sockets out and pass a WriteRecorder to Common.SendMessagesBlocking. StalledListener
 * supplies a connect that hangs, for the abort test.
 */
using System.Net;
using System.Net.Sockets;
using Tablemate.Engine.Diagnostics;
using TransportClient = Tablemate.Client.Net.Tcp.Client;

namespace Tablemate.Client.Tests.Tcp;

public class TransportTests
{
    [Fact]
    public void A_refused_connect_yields_exactly_one_Disconnected_and_the_failure_log()
    {
        // Capture opens before Connect, so a failure logged at any point of the attempt falls
        // inside the captured span.
        using var log = EngineLog.Capture();
        // Bound but not listening: the connect is refused, and nobody else can take the port meanwhile.
        using var closedPort = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port; the number is read back from LocalEndPoint for
        // the connect.
        closedPort.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var client = new TransportClient();
        client.Connect("127.0.0.1", ((IPEndPoint)closedPort.LocalEndPoint!).Port);

        var events = EventsUntilDisconnected(client);

        // The whole list is compared, so a Connected queued ahead of the Disconnected would fail
        // the test.
        Assert.Equal([EventType.Disconnected], events.Select(e => e.eventType));
        // The text stops at "port=" because the number behind it differs from run to run.
        Assert.True(log.Contains("Client Recv: failed to connect to ip=127.0.0.1 port="));
        Assert.False(client.Connecting);
    }

    [Fact]
    public void A_connect_to_an_invalid_port_is_logged_and_still_ends_with_Disconnected()
    {
        using var log = EngineLog.Capture();
        var client = new TransportClient();
        // 70000 lies above 65535, the highest TCP port. The call must not throw here: the caller
        // learns of the failure through the log and the queue, just as with a refused connect.
        client.Connect("127.0.0.1", 70000);

        Assert.Equal([EventType.Disconnected], EventsUntilDisconnected(client).Select(e => e.eventType));
        Assert.True(log.Contains(LogSeverity.Error, "Client Recv Exception: "));
    }

    /// <summary>
    /// The length field is four bytes and promises 20 more. The first case delivers none of them,
    /// the second delivers four, and the third ends after two bytes of the length field itself, so
    /// both the length read and the payload read meet an early end.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 20, 0, 0, 0 })]
    [InlineData(new byte[] { 20, 0, 0, 0, 1, 0, 0x11, 0x27 })]
    [InlineData(new byte[] { 20, 0 })]
    public void A_peer_closing_mid_frame_gives_Connected_then_Disconnected_and_no_Data(byte[] partialFrame)
    {
        using var peer = new LoopbackPeer();
        var client = Connected(peer, out var server);
        server.Send(partialFrame);
        server.Close();

        var events = EventsUntilDisconnected(client);

        Assert.Equal([EventType.Connected, EventType.Disconnected], events.Select(e => e.eventType));
    }

    [Fact]
    public void A_message_split_into_single_bytes_arrives_as_one_Data_event()
    {
        // A frame is a 4-byte length, a 10-byte header and the body. The 23-byte text thus makes
        // 37 bytes on the wire, and 37 sends.
        using var peer = new LoopbackPeer();
        var client = Connected(peer, out var server);
        var frame = LoopbackPeer.Frame(3, 10005, "split across many reads"u8.ToArray());
        foreach (var b in frame)
        {
            server.Send([b]);
            // The pause makes it likely that the client's reads see fragments instead of one
            // joined block.
            Thread.Sleep(1);
        }
        server.Close();

        var data = EventsUntilDisconnected(client).Where(e => e.eventType == EventType.Data).ToList();

        Assert.Single(data);
        // An event carries all that follows the length field, header included: 33 of the 37 bytes
        // here.
        Assert.Equal(frame[4..], data[0].data);
    }

    /// <summary>Small frames with a large one now and then (read into arrays of their own), sent whole or in pieces that cut frames anywhere.</summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(777)]
    public void Many_frames_in_one_write_arrive_as_separate_Data_events_in_order(int piece)
    {
        using var peer = new LoopbackPeer();
        var client = Connected(peer, out var server);
        // Body sizes run from 0 to 36 bytes, except where i % 50 is 7 (7, 57, ... 457), which
        // gives ten bodies of 20,000 bytes. Ids and contents depend on i, and the byte cast wraps
        // at 256, so swapped or wrongly cut frames show up in the comparison.
        var frames = Enumerable.Range(0, 500)
            .Select(i => LoopbackPeer.Frame((short)(i + 1), 10000 + i, Enumerable.Range(0, i % 50 == 7 ? 20_000 : i % 37).Select(b => (byte)(b + i)).ToArray()))
            .ToList();
        var stream = frames.SelectMany(f => f).ToArray();
        // With int.MaxValue the first pass takes the whole stream and `at` lands exactly on
        // int.MaxValue, so the loop ends without overflow. With 777 the cuts fall wherever they
        // may, inside length fields and headers too.
        for (var at = 0; at < stream.Length; at += piece) server.Send(stream, at, Math.Min(piece, stream.Length - at), SocketFlags.None);
        server.Close();

        var data = EventsUntilDisconnected(client).Where(e => e.eventType == EventType.Data).Select(e => e.data!).ToList();

        Assert.Equal(frames.Select(f => f[4..]), data);
    }

    /// <summary>
    /// The length field does not count its own four bytes: 65532 gives a frame of 65536 bytes,
    /// while 65533 gives 65537, one too many. A length of 10 is a bare header with an empty body,
    /// the least that is accepted.
    /// </summary>
    [Theory]
    [InlineData(65532, true, null)] // the largest frame either way is 65536 bytes, length field included
    [InlineData(10, true, null)]
    [InlineData(65533, false, "ReadMessageBlocking: possible allocation attack with a header of: 65533 bytes.")]
    [InlineData(65537, false, "ReadMessageBlocking: possible allocation attack with a header of: 65537 bytes.")]
    [InlineData(-1, false, "ReadMessageBlocking: protocol error: a length field of -1 bytes")]
    [InlineData(9, false, "ReadMessageBlocking: protocol error: a length field of 9 bytes cannot hold the 10-byte header")]
    [InlineData(0, false, "ReadMessageBlocking: protocol error: a length field of 0 bytes")]
    public void Length_fields_outside_the_header_and_limit_close_the_connection_with_the_reason(int length, bool accepted, string? logged)
    {
        using var log = EngineLog.Capture();
        using var peer = new LoopbackPeer();
        var client = Connected(peer, out var server);
        server.Send(BitConverter.GetBytes(length));
        // Refused lengths get no payload at all, so the client has to turn them down on the four
        // length bytes alone.
        if (accepted) server.Send(new byte[length]);

        // The server socket stays open here. After an accepted frame no Disconnected is due, so
        // the wait has to end on Data instead.
        var events = accepted ? EventsUntil(client, EventType.Data) : EventsUntilDisconnected(client);

        if (accepted)
            Assert.Equal(length, events.Last().data!.Length);
        else
        {
            Assert.Equal([EventType.Connected, EventType.Disconnected], events.Select(e => e.eventType));
            Assert.True(log.Contains(LogSeverity.Error, logged!));
            Assert.True(LoopbackPeer.ClosedByClient(server));
        }
    }

    [Fact]
    public void Send_accepts_a_65536_byte_frame_and_refuses_65537_with_the_limit_logged()
    {
        using var log = EngineLog.Capture();
        using var peer = new LoopbackPeer();
        var client = Connected(peer, out var server);
        // 14 is the 4-byte length plus the 10-byte header, which leaves a body of 65522 bytes in a
        // frame of exactly 65536.
        var largest = LoopbackPeer.Frame(4, 10001, new byte[65536 - 14]);

        // The refused array goes first. If any of its bytes reached the wire, the ReadFrame below
        // would return them instead of the largest frame.
        Assert.False(client.Send(new byte[65537]));
        Assert.True(client.Send(largest));

        Assert.True(log.Contains(LogSeverity.Error, "Client.Send: message too big: 65537. Limit: 65536"));
        var received = LoopbackPeer.ReadFrame(server);
        Assert.Equal((4, 10001, 65536 - 14), (received.CommandID, received.IndexID, received.BodyLength));
    }

    [Fact]
    public void Send_while_not_connected_returns_false_and_warns()
    {
        using var log = EngineLog.Capture();
        // Without a connection Send must answer with false and a warning, not with an exception,
        // so callers can check the result.
        Assert.False(new TransportClient().Send(LoopbackPeer.Frame(1, 1, [])));
        Assert.True(log.Contains(LogSeverity.Warning, "Client.Send: not connected!"));
    }

    [Fact]
    public void Waiting_frames_are_written_back_to_back_in_one_write()
    {
        // The recorder keeps a separate entry for each Write call, so a single entry of six bytes
        // proves that the three frames were joined before writing.
        var stream = new WriteRecorder();
        Assert.True(Common.SendMessagesBlocking(stream, [[1, 2, 3], [4], [5, 6]]));
        Assert.Equal([new byte[] { 1, 2, 3, 4, 5, 6 }], stream.Writes);
    }

    [Fact]
    public void A_failed_write_is_logged_and_reported()
    {
        using var log = EngineLog.Capture();
        // The stream throws an IOException from Write. SendMessagesBlocking has to catch it, put
        // its message in the log and return false.
        var stream = new WriteRecorder { Fails = true };
        Assert.False(Common.SendMessagesBlocking(stream, [[1]]));
        Assert.True(log.Contains("Send: stream.Write exception: broken pipe"));
    }

    [Fact]
    public void A_second_connect_while_connected_does_nothing()
    {
        using var peer = new LoopbackPeer();
        var client = Connected(peer, out _);
        client.Connect("127.0.0.1", peer.Port);
        // That nothing happens cannot be polled for, so the test gives an unwanted second
        // connection 100 ms to show up at the listener.
        Thread.Sleep(100);
        Assert.False(peer.HasPendingClient());
        Assert.True(client.Connected);
    }

    [Fact]
    public void Disconnect_aborts_a_hanging_connect_and_the_next_connect_works()
    {
        using var stalled = new StalledListener();
        using var peer = new LoopbackPeer();
        var client = new TransportClient();
        client.Connect("127.0.0.1", stalled.Port);
        // Still being in Connecting after 100 ms shows that the connect really hangs; otherwise
        // the Disconnect below would not be aborting anything.
        Thread.Sleep(100);
        Assert.True(client.Connecting);

        client.Disconnect();
        // Checked without waiting: Connecting has to be false as soon as Disconnect returns, since
        // the next Connect follows at once.
        Assert.False(client.Connecting);
        client.Connect("127.0.0.1", peer.Port);
        var server = peer.Accept();
        Wait.Until(() => client.Connected);
        // Gives the aborted attempt time to wind down. Its late cleanup must neither close the new
        // connection nor change its state.
        Thread.Sleep(200);

        Assert.True(client.Connected);
        // A leftover Disconnected from the aborted attempt would stand ahead of Connected in this
        // list and fail the comparison.
        Assert.Equal([EventType.Connected], EventsUntil(client, EventType.Connected).Select(e => e.eventType));
        Assert.True(client.Send(LoopbackPeer.Frame(1, 10001, [])));
        Assert.Equal(10001, LoopbackPeer.ReadFrame(server).IndexID);
    }

    [Fact]
    public void Disconnect_closes_the_socket_and_queues_Disconnected()
    {
        using var peer = new LoopbackPeer();
        var client = Connected(peer, out var server);
        client.Disconnect();

        Assert.False(client.Connected);
        // The last event alone is compared, so the Connected queued earlier does not matter.
        Assert.Equal(EventType.Disconnected, EventsUntilDisconnected(client).Last().eventType);
        Assert.True(LoopbackPeer.ClosedByClient(server));
    }

    [Fact]
    public void Frames_reach_the_peer_in_send_order()
    {
        using var peer = new LoopbackPeer();
        var client = Connected(peer, out var server);
        // Frame i has id 10000 + i and a body of i bytes, so both values read back must match the
        // position in the sequence. Frame 0 has an empty body.
        for (var i = 0; i < 200; i++) Assert.True(client.Send(LoopbackPeer.Frame(1, 10000 + i, new byte[i])));
        for (var i = 0; i < 200; i++)
        {
            var frame = LoopbackPeer.ReadFrame(server);
            Assert.Equal((10000 + i, i), (frame.IndexID, frame.BodyLength));
        }
    }

    [Fact]
    public void Packed_packets_and_whole_frames_leave_in_send_order_and_learn_when_they_were_written()
    {
        using var peer = new LoopbackPeer();
        var client = Connected(peer, out var server);
        // The two packets differ in how they are built: one wraps three body bytes, the other
        // starts with room to write and stays empty. A ready-made frame goes between them to show
        // that both kinds of Send share one order.
        var first = new OutputPacket(1, 0, [1, 2, 3], 3);
        var last = new OutputPacket(1, 0, 16);
        Assert.True(client.Send(first));
        Assert.True(client.Send(LoopbackPeer.Frame(1, 7, [])));
        Assert.True(client.Send(last));
        client.Flush();

        Assert.Equal((first.IndexID, 3), Read(server));
        Assert.Equal((7, 0), Read(server));
        Assert.Equal((last.IndexID, 0), Read(server));
        // The peer can have the bytes before the client has noted the time, hence the wait. Once
        // the last packet has its WrittenAt, the first one, sent before it, must have one too.
        Wait.Until(() => last.WrittenAt != 0);
        Assert.NotEqual(0, first.WrittenAt);

        static (int, int) Read(Socket server)
        {
            var frame = LoopbackPeer.ReadFrame(server);
            return (frame.IndexID, frame.BodyLength);
        }
    }

    /// <summary>
    /// Returns a client whose Connected event is still in the queue, which is why callers find it
    /// first in their lists. Accept can return before the client has updated its own state, so the
    /// method also waits for client.Connected before a test may send.
    /// </summary>
    internal static TransportClient Connected(LoopbackPeer peer, out Socket server)
    {
        var client = new TransportClient();
        client.Connect("127.0.0.1", peer.Port);
        server = peer.Accept();
        Wait.Until(() => client.Connected);
        return client;
    }

    static List<Message> EventsUntilDisconnected(TransportClient client) => EventsUntil(client, EventType.Disconnected);

    /// <summary>
    /// Empties the queue on each round and collects the events in order. The condition looks at the
    /// newest event, so if others follow `last` within the same drain the wait goes on. The count
    /// check keeps events[^1] from failing while nothing has arrived.
    /// </summary>
    internal static List<Message> EventsUntil(TransportClient client, EventType last)
    {
        var events = new List<Message>();
        Wait.Until(() => events.Count > 0 && events[^1].eventType == last, () =>
        {
            while (client.GetNextMessage(out var m)) events.Add(m);
        });
        return events;
    }

    /// <summary>A listener whose accept queue is full, so a further connect hangs until it is aborted.</summary>
    internal sealed class StalledListener : IDisposable
    {
        readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        /// <summary>
        /// Kept until Dispose, because closing a filler could free its place in the accept queue.
        /// </summary>
        readonly List<Socket> fillers = [];

        public StalledListener()
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            // A backlog of 0 may still let the system complete a connection or so, hence several
            // fillers instead of none.
            listener.Listen(0);
            for (var i = 0; i < 4; i++)
            {
                // Non-blocking, or the constructor itself would hang on the first filler that
                // finds the queue full.
                var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
                try
                {
                    filler.Connect(IPAddress.Loopback, Port);
                }
                catch (SocketException)
                {
                    // Non-blocking connects report "in progress"; the handshake goes on without us.
                }
                // Added after a "failed" connect as well: that socket is still holding or seeking
                // a place and has to be disposed later.
                fillers.Add(filler);
            }
            // Lets the pending handshakes settle, so the queue is full before a test connects.
            Thread.Sleep(50);
        }

        public int Port => ((IPEndPoint)listener.LocalEndPoint!).Port;

        public void Dispose()
        {
            foreach (var f in fillers) f.Dispose();
            listener.Dispose();
        }
    }

    /// <summary>
    /// Records writes made through the array overload and stores nothing in the underlying memory
    /// stream. With Fails set, Write throws before recording.
    /// </summary>
    internal sealed class WriteRecorder : MemoryStream
    {
        public List<byte[]> Writes { get; } = [];
        public bool Fails { get; init; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Fails) throw new IOException("broken pipe");
            // Copies the range, so an entry stays right even if the caller reuses its buffer.
            Writes.Add(buffer.AsSpan(offset, count).ToArray());
        }
    }
}

/*
 * Exercises TcpClient over real loopback sockets, with LoopbackPeer as a server whose bytes the
 * test chooses. Callbacks arrive only while the test thread pumps TickClient, so tests wait with
 * Wait.Until and pass TickClient as the step. The constructor hooks up the four handlers, which
 * record what happened in calls, received and sent for the assertions. Most tests start from
 * Connect, which returns the server's socket once the connect callback has been seen.
 */
using Socket = System.Net.Sockets.Socket;
using System.Security.Cryptography;
using System.Text;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Tcp;

/// <summary>One class on purpose: these tests share loopback peers and the process-wide log capture.</summary>
[Collection(ClientStatics.Name)]
public class TcpClientTests
{
    /// <summary>
    /// Both keys are 16 ASCII characters and so 16 UTF-8 bytes, a length AES accepts; they differ
    /// so that one can't decrypt what the other encrypted.
    /// </summary>
    const string Key = "0123456789abcdef";
    const string OtherKey = "fedcba9876543210";

    readonly TcpClient tcp = new();
    readonly List<string> calls = [];
    readonly List<InputPacket> received = [];
    readonly List<OutputPacket> sent = [];
    /// <summary>
    /// Taken when the test class is built. The tests are synchronous and pump on that same thread,
    /// which Note relies on.
    /// </summary>
    readonly int mainThread = Environment.CurrentManagedThreadId;

    public TcpClientTests()
    {
        tcp.UseEncryption(false, "");
        tcp.TcpConnectHandler += err => Note("connect:" + err);
        tcp.TcpErrorHandler += err => Note("error:" + err);
        tcp.ReceiveTcpHanler += p =>
        {
            Note($"recv:{p.CommandID}");
            received.Add(p);
        };
        tcp.SendTcpHanler += p =>
        {
            Note($"sent:{p.CommandID}");
            sent.Add(p);
        };
    }

    /// <summary>
    /// Handlers record through this method, so a callback raised on a socket thread fails here
    /// instead of passing unnoticed.
    /// </summary>
    void Note(string call)
    {
        Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
        calls.Add(call);
    }

    [Fact]
    public void Not_connected_before_any_connect() => Assert.False(tcp.isConnected());

    [Fact]
    public void Packets_queued_after_connect_go_out_in_order_once_connected_and_earlier_ones_are_dropped()
    {
        using var log = EngineLog.Capture();
        using var peer = new LoopbackPeer();
        // Queued before the connect, so it must be dropped: command 7 appears neither in the calls
        // nor on the wire.
        tcp.EnqueueBody(7, [7]);
        tcp.connectWithIP("127.0.0.1", peer.Port);
        tcp.EnqueueBody(1, [1]);
        tcp.EnqueueBody(2, [2, 2]);
        var server = peer.Accept();

        Wait.Until(() => sent.Count == 2 && calls.Contains("connect:"), tcp.TickClient);

        var first = LoopbackPeer.ReadFrame(server);
        var second = LoopbackPeer.ReadFrame(server);
        // Sorted, because the connect callback's place among the sent callbacks isn't part of the
        // rule; the next assertion checks the order of the sends unsorted.
        Assert.Equal(["connect:", "sent:1", "sent:2"], calls.Order());
        Assert.Equal(["sent:1", "sent:2"], calls.Where(c => c.StartsWith("sent")));
        Assert.Equal((1, 2), (first.CommandID, second.CommandID));
        // Consecutive ids require that nothing else in the process takes an id between the two
        // queueings.
        Assert.Equal(first.IndexID + 1, second.IndexID);
        Assert.Equal(sent.Select(p => p.IndexID), [first.IndexID, second.IndexID]);
        // msgLen is the whole frame, 14 header bytes plus 1 body byte.
        Assert.True(log.Contains($"[TCP]send packet success\nID1\tmsgLen = 15\tindex = {first.IndexID}"));
        Assert.True(tcp.isConnected());
    }

    [Fact]
    public void Body_packets_and_built_packets_leave_in_queueing_order_and_the_send_callback_sees_each_as_queued()
    {
        using var peer = new LoopbackPeer();
        var server = Connect(peer);
        // The handler is taken off while packets are queued, so a client that looked for it only
        // at queueing time would report nothing.
        var sendCallback = tcp.SendTcpHanler;
        tcp.SendTcpHanler = null;
        var body = new byte[] { 1, 2, 3 };
        tcp.EnqueueBody(41, body);
        body[0] = 9; // a later change to the script's bytes must not reach the wire
        var built = new OutputPacket(42, 0, 16);
        built.WriteInt(7);
        tcp.Enqueue(built);
        tcp.EnqueueBody(43, [4]);
        tcp.EnqueueBody(44, [5, 5]);
        // Set after queueing: the callback still hears of every packet, as it was queued.
        tcp.SendTcpHanler = sendCallback;

        Wait.Until(() => sent.Count == 4, tcp.TickClient);

        var onWire = Enumerable.Range(0, 4).Select(_ => LoopbackPeer.ReadFrame(server)).ToList();
        Assert.Equal([41, 42, 43, 44], onWire.Select(p => (int)p.CommandID));
        Assert.Equal(onWire.Select(p => (p.CommandID, p.IndexID, p.BodyLength)), sent.Select(p => (p.CommandID, p.IndexID, p.BodyLength)));
        Assert.Equal([1, 2, 3], onWire[0].Body);
        Assert.Equal([1, 2, 3], sent[0].Body.AsSpan(0, 3).ToArray());
        // The callback's packet keeps its spare capacity of 28 bytes, which is why the line above
        // compares only the first 3.
        Assert.Equal(3 + 28, sent[0].Body.Length);
        Assert.Equal(Enumerable.Range(onWire[0].IndexID, 4), onWire.Select(p => p.IndexID));
    }

    [Fact]
    public void Packets_of_one_burst_keep_their_own_bodies_for_reads_and_Body_alike()
    {
        using var peer = new LoopbackPeer();
        var server = Connect(peer);
        // The number i in 4 bytes, then i % 40 copies of its low byte: i = 41 gives 5 bytes.
        // Contents and lengths vary, so a body that was overwritten or cut in the wrong place
        // shows up.
        static byte[] BodyOf(int i) => [.. BitConverter.GetBytes(i), .. Enumerable.Repeat((byte)i, i % 40)];
        // More than one read's worth, so later reads land beside bodies already handed out.
        const int count = 3000;
        server.Send(Enumerable.Range(0, count).SelectMany(i => LoopbackPeer.Frame(5, i, BodyOf(i))).ToArray());

        Wait.Until(() => received.Count == count, tcp.TickClient);

        // Checked only after the last packet has arrived, when a receive buffer reused too early
        // would already have spoiled earlier bodies.
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(i, received[i].ReadInt());
            Assert.Equal(BodyOf(i)[4..], received[i].ReadByteBuffer(i % 40));
            // Body still returns the whole body after the reads above have moved the cursor to its
            // end.
            Assert.Equal(BodyOf(i), received[i].Body);
        }
    }

    [Fact]
    public void A_handler_reads_each_body_in_place()
    {
        using var peer = new LoopbackPeer();
        var server = Connect(peer);
        var seen = new List<byte[]>();
        // Copies the span during the callback, the moment under test; a span can't be stored in
        // the list for later anyway. Bodies are empty when i % 40 is 0.
        tcp.ReceiveTcpHanler += packet => seen.Add(packet.BodySpan.ToArray());
        static byte[] BodyOf(int i) => [.. Enumerable.Repeat((byte)(i + 1), i % 40)];
        const int count = 3000;
        server.Send(Enumerable.Range(0, count).SelectMany(i => LoopbackPeer.Frame(5, i, BodyOf(i))).ToArray());

        Wait.Until(() => seen.Count == count, tcp.TickClient);

        Assert.All(Enumerable.Range(0, count), i => Assert.Equal(BodyOf(i), seen[i]));
    }

    [Fact]
    public void One_pump_delivers_connect_data_and_one_Disconnect_in_arrival_order_on_the_calling_thread()
    {
        using var peer = new LoopbackPeer();
        tcp.connectWithName("localhost", peer.Port);
        var server = peer.Accept();
        server.Send([.. LoopbackPeer.Frame(11, 1, []), .. LoopbackPeer.Frame(12, 2, [1]), .. LoopbackPeer.Frame(13, 3, [1, 2])]);
        server.Close();
        // Gives the three frames and the close time to reach the client before the first pump, so
        // that they are waiting together and their order is put to the test.
        Thread.Sleep(200);

        Wait.Until(() => calls.Contains("error:Disconnect: closed by the server"), tcp.TickClient);
        // Further pumps would reveal a Disconnect that is reported more than once.
        for (var i = 0; i < 5; i++) tcp.TickClient();

        Assert.Equal(["connect:", "recv:11", "recv:12", "recv:13", "error:Disconnect: closed by the server"], calls);
        Assert.Equal([0, 1, 2], received.Select(p => p.BodyLength));
        Assert.False(tcp.isConnected());
    }

    [Fact]
    public void A_message_shorter_than_the_header_ends_the_connection_once_with_the_reason_logged()
    {
        using var log = EngineLog.Capture();
        using var peer = new LoopbackPeer();
        var server = Connect(peer);
        // The middle message claims 4 bytes, fewer than the 10 of the header. Command 11 before it
        // is still delivered, but 12 after it is not, because the stream is given up at the bad
        // length.
        server.Send([.. LoopbackPeer.Frame(11, 1, []), 4, 0, 0, 0, 1, 2, 3, 4, .. LoopbackPeer.Frame(12, 2, [])]);

        Wait.Until(() => calls.Contains("error:Disconnect: protocol error: a length field of 4 bytes"), tcp.TickClient);
        for (var i = 0; i < 3; i++) tcp.TickClient();

        Assert.Equal(["connect:", "recv:11", "error:Disconnect: protocol error: a length field of 4 bytes"], calls);
        Assert.True(log.Contains(LogSeverity.Error, "a length field of 4 bytes cannot hold the 10-byte header"));
    }

    [Fact]
    public void Without_a_receive_handler_messages_vanish_silently()
    {
        using var log = EngineLog.Capture();
        using var peer = new LoopbackPeer();
        // Removes the handler before connecting, so the frame has nobody to go to. The Disconnect
        // that follows it shows that the pump has got past the frame.
        tcp.ReceiveTcpHanler = null;
        tcp.connectWithIP("127.0.0.1", peer.Port);
        var server = peer.Accept();
        server.Send(LoopbackPeer.Frame(11, 1, [1]));
        server.Close();

        Wait.Until(() => calls.Contains("error:Disconnect: closed by the server"), tcp.TickClient);

        Assert.Equal(["connect:", "error:Disconnect: closed by the server"], calls);
        Assert.False(log.Contains("input packet command id"));
    }

    [Fact]
    public void Encrypted_bodies_are_AES_ECB_with_mark_1_and_come_back_decrypted()
    {
        using var peer = new LoopbackPeer();
        var server = Connect(peer);
        tcp.UseEncryption(true, Key);
        tcp.EnqueueBody(21, "hello"u8.ToArray());
        Wait.Until(() => sent.Count == 1, tcp.TickClient);

        var onWire = LoopbackPeer.ReadFrame(server);
        // PKCS7 fills 5 bytes up to one 16-byte AES block, and mark 1 tells the receiver that the
        // body is encrypted.
        Assert.Equal((1, 16), (onWire.MarkCode, onWire.BodyLength));
        Assert.Equal("hello"u8.ToArray(), Aes(Key).DecryptEcb(onWire.Body, PaddingMode.PKCS7));

        // Sends the ciphertext back with mark 1, so the client has to decrypt it before the
        // handler sees it.
        server.Send(LoopbackPeer.Frame(21, onWire.IndexID, onWire.Body, mark: 1));
        Wait.Until(() => received.Count == 1, tcp.TickClient);
        Assert.Equal(("hello", 0), (Encoding.UTF8.GetString(received[0].Body), received[0].ErrorCode));
    }

    [Fact]
    public void With_encryption_off_the_body_goes_out_unchanged_with_mark_0()
    {
        using var peer = new LoopbackPeer();
        var server = Connect(peer);
        tcp.EnqueueBody(22, "hello"u8.ToArray());
        Wait.Until(() => sent.Count == 1, tcp.TickClient);

        var onWire = LoopbackPeer.ReadFrame(server);
        Assert.Equal((0, "hello"), (onWire.MarkCode, Encoding.UTF8.GetString(onWire.Body)));
    }

    [Fact]
    public void A_body_the_key_cannot_decrypt_is_a_protocol_error_and_the_connection_stays_usable()
    {
        using var log = EngineLog.Capture();
        using var peer = new LoopbackPeer();
        var server = Connect(peer);
        tcp.UseEncryption(true, OtherKey);
        // Encrypted with Key while the client holds OtherKey, so decryption fails on a frame that
        // is otherwise well formed.
        var foreign = Aes(Key).EncryptEcb("secret"u8, PaddingMode.PKCS7);
        server.Send([.. LoopbackPeer.Frame(31, 10007, foreign, mark: 1), .. LoopbackPeer.Frame(32, 10008, [5])]);

        Wait.Until(() => received.Count == 2, tcp.TickClient);

        // The packet is still delivered, with its command and index, an error code and an empty
        // body, so whoever waits for this reply gets an answer.
        Assert.Equal(((short)31, 10007, (int)TcpClient.UndecryptableBodyErrorCode, 0), (received[0].CommandID, received[0].IndexID, received[0].ErrorCode, received[0].BodyLength));
        Assert.True(log.Contains(LogSeverity.Error, "[TCP]protocol error: the body of command 31 index 10007 could not be decrypted"));
        Assert.Equal(32, received[1].CommandID);
        Assert.Equal([5], received[1].Body);
        Assert.True(tcp.isConnected());
        Assert.DoesNotContain(calls, c => c.StartsWith("error:Disconnect"));
    }

    /// <summary>
    /// The length is counted in UTF-8 bytes: the last key has 16 characters, but é takes two bytes,
    /// which makes 17.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("0123456789abcde\u00e9")]
    public void A_key_that_is_not_16_24_or_32_bytes_fails_and_queues_nothing(string key)
    {
        using var peer = new LoopbackPeer();
        Connect(peer);
        tcp.UseEncryption(true, key);

        // The exception comes out of EnqueueBody itself, on the caller's thread, and not from a
        // later pump.
        Assert.Throws<ArgumentException>(() => tcp.EnqueueBody(41, [1]));
        for (var i = 0; i < 3; i++) tcp.TickClient();
        Assert.Empty(sent);
    }

    [Fact]
    public void An_oversized_packet_is_dropped_once_with_an_error_answer_and_does_not_block_the_next()
    {
        using var log = EngineLog.Capture();
        using var peer = new LoopbackPeer();
        var server = Connect(peer);
        // One byte over the limit: 65523 + 14 makes a frame of 65537 bytes.
        tcp.EnqueueBody(51, new byte[65523]);
        tcp.EnqueueBody(52, [1]);

        Wait.Until(() => sent.Count == 1, tcp.TickClient);
        for (var i = 0; i < 3; i++) tcp.TickClient();

        // The recv:51 entry is an answer the client makes up itself, since the server sent
        // nothing. There is no sent:51, and the first frame on the wire is 52.
        Assert.Equal(["connect:", "recv:51", "sent:52"], calls);
        Assert.Equal(TcpClient.PacketTooLargeErrorCode, received[0].ErrorCode);
        // The dropped packet had already taken its index, so the error answer can be matched to
        // its request.
        Assert.Equal(sent[0].IndexID - 1, received[0].IndexID);
        Assert.True(log.Contains(LogSeverity.Error, "[TCP]send packet dropped: ID51"));
        Assert.Equal(52, LoopbackPeer.ReadFrame(server).CommandID);
    }

    [Fact]
    public void Command_id_zero_is_refused_with_a_log()
    {
        using var log = EngineLog.Capture();
        using var peer = new LoopbackPeer();
        Connect(peer);
        // The refusal is logged and not thrown, unlike a key of the wrong length.
        tcp.EnqueueBody(0, [1]);
        for (var i = 0; i < 3; i++) tcp.TickClient();

        Assert.Empty(sent);
        Assert.True(log.Contains(LogSeverity.Error, "command id 0 is reserved"));
    }

    [Fact]
    public void A_new_connect_closes_the_previous_connection()
    {
        using var first = new LoopbackPeer();
        using var second = new LoopbackPeer();
        var oldServer = Connect(first);
        tcp.connectWithIP("127.0.0.1", second.Port);
        second.Accept();

        // The old server socket sees the close without any further pump of the client.
        Assert.True(LoopbackPeer.ClosedByClient(oldServer));
        // Counts to 2 because the first connect callback is still in calls, so a plain Contains
        // would be true at once.
        Wait.Until(() => calls.Count(c => c == "connect:") == 2, tcp.TickClient);
    }

    [Fact]
    public void disConnect_drops_the_queue_and_the_transport()
    {
        using var peer = new LoopbackPeer();
        var server = Connect(peer);
        tcp.EnqueueBody(61, [1]);
        // No pump runs between queueing and disconnecting, so the packet is still queued and must
        // be thrown away with the connection.
        tcp.disConnect();
        tcp.TickClient();

        Assert.False(tcp.isConnected());
        Assert.Empty(sent);
        Assert.True(LoopbackPeer.ClosedByClient(server));
    }

    /// <summary>
    /// Connects, accepts and pumps until the connect callback arrives. It fits only a test's first
    /// connection: calls isn't cleared, so a second use would not wait.
    /// </summary>
    Socket Connect(LoopbackPeer peer)
    {
        tcp.connectWithIP("127.0.0.1", peer.Port);
        var server = peer.Accept();
        Wait.Until(() => calls.Contains("connect:"), tcp.TickClient);
        return server;
    }

    static Aes Aes(string key)
    {
        // Written with the full namespace because this method's own name hides the Aes type here.
        var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }
}

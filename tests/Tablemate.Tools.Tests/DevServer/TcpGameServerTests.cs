/*
 * Drives a TcpGameServer over real loopback sockets and checks its answers, its limits and its
 * log. StartServer listens on port 0, so each test has a free port of its own. RawClient builds
 * and reads the frames: a 4-byte little-endian length, then that many bytes of header and body.
 * Replies are read with blocking calls that time out, while effects without a reply, such as log
 * lines and session counts, are polled through Wait. One test uses the shell's shared TcpClient
 * instead and has to disconnect it at the end.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Tablemate.DevServer.Tcp;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform;
using TcpClient = Tablemate.Client.Net.Tcp.TcpClient;
using Tablemate.Formats.Tcp;

namespace Tablemate.Tools.Tests.DevServer;

public sealed class TcpGameServerTests
{
    /// <summary>Started inside the test, after any log capture, so the server's lines reach that capture.</summary>
    static TcpGameServer StartServer()
    {
        // The system picks the port, so clients take it from server.Port after Start.
        var server = new TcpGameServer(port: 0);
        server.Start();
        return server;
    }

    [Fact]
    public async Task Login_answers_with_the_request_index_and_the_player()
    {
        await using var server = StartServer();
        using var player = new RawClient(server.Port);
        player.Send(DemoCommands.Login, 10042, """{"name":"Alice"}"""u8.ToArray());

        var reply = player.Read();

        // The reply repeats the request's command and index, which lets a client match it to what
        // it sent.
        Assert.Equal((DemoCommands.Login, 10042, 0), (reply.CommandID, reply.IndexID, reply.ErrorCode));
        var body = JsonNode.Parse(reply.Body)!;
        Assert.Equal((true, "Alice"), (body["ok"]!.GetValue<bool>(), body["name"]!.GetValue<string>()));
    }

    /// <summary>
    /// Besides missing and empty names, this covers a wrong type, a wrong root, a name given twice
    /// and text after the object. Each gets an answer on the open connection.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("""{"name":""}""")]
    [InlineData("""{"name":5}""")]
    [InlineData("""{"name":null}""")]
    [InlineData("""["name"]""")]
    [InlineData("""{"name":"Alice","name":"Mallory"}""")]
    [InlineData("""{"name":"Alice"} trailing""")]
    public async Task Login_without_a_name_is_answered_with_error_1(string body)
    {
        await using var server = StartServer();
        using var player = new RawClient(server.Port);
        player.Send(DemoCommands.Login, 10001, Encoding.UTF8.GetBytes(body));

        var reply = player.Read();

        Assert.Equal(DemoCommands.BadRequest, reply.ErrorCode);
        Assert.False(JsonNode.Parse(reply.Body)!["ok"]!.GetValue<bool>());
    }

    [Fact]
    public async Task Heartbeat_answers_with_the_server_time()
    {
        await using var server = StartServer();
        using var player = new RawClient(server.Port);
        player.Send(DemoCommands.Heartbeat, 10003, []);

        var reply = player.Read();

        Assert.Equal(10003, reply.IndexID);
        var serverTime = JsonNode.Parse(reply.Body)!["serverTime"]!.GetValue<long>();
        // The upper bound is read after the reply has arrived, and both sides use the same clock,
        // so a correct time cannot lie above it.
        Assert.InRange(serverTime, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    [Fact]
    public async Task Chat_is_acknowledged_and_pushed_to_every_client()
    {
        await using var server = StartServer();
        using var alice = new RawClient(server.Port);
        using var bob = new RawClient(server.Port);
        alice.Send(DemoCommands.Login, 10001, """{"name":"Alice"}"""u8.ToArray());
        alice.Read();
        // Connect can return before the server has registered the session. Once Bob has an answer
        // he is registered, and the chat below cannot miss him.
        bob.Send(DemoCommands.Heartbeat, 10001, []);
        bob.Read();

        alice.Send(DemoCommands.Chat, 10002, "hi all"u8.ToArray());

        // Alice gets two packets, and the empty acknowledgement has to come before her own copy of
        // the notice.
        var ack = alice.Read();
        Assert.Equal((DemoCommands.Chat, 10002, 0), (ack.CommandID, ack.IndexID, ack.BodyLength));
        foreach (var notice in new[] { alice.Read(), bob.Read() })
        {
            // A notice answers no request, so its index is 0.
            Assert.Equal((DemoCommands.ChatNotice, 0), (notice.CommandID, notice.IndexID));
            var body = JsonNode.Parse(notice.Body)!;
            Assert.Equal(("Alice", "hi all"), (body["from"]!.GetValue<string>(), body["text"]!.GetValue<string>()));
        }
    }

    /// <summary>
    /// The first case is an unknown command, the second a login whose mark is not zero, which must
    /// not be handled as a login.
    /// </summary>
    [Theory]
    [InlineData(777, 0, 3)]
    [InlineData(DemoCommands.Login, 1, 0)]
    public async Task Other_commands_and_encrypted_frames_come_back_unchanged(short cmd, short mark, short err)
    {
        using var log = EngineLog.Capture();
        await using var server = StartServer();
        using var player = new RawClient(server.Port);
        var frame = PacketFrame.Frame(cmd, 10009, mark, err, [1, 2, 3]);
        player.SendRaw(frame);

        Assert.Equal(frame, player.ReadRaw());
        // The server logs on its own threads, so the line may appear a little after the echo.
        Wait(() => log.Contains($"recv cmd={cmd} index=10009 mark={mark} err={err} body=3 bytes"));
    }

    /// <summary>
    /// The field counts the bytes after itself: 65533 plus its own 4 bytes makes 65537, one above
    /// the limit. A length of 3 or -5 is too small for the header.
    /// </summary>
    [Theory]
    [InlineData(65537, "possible allocation attack")]
    [InlineData(65533, "possible allocation attack")] // with its length field, above the 65536-byte frame limit
    [InlineData(3, "cannot hold the 10-byte header")]
    [InlineData(-5, "cannot hold the 10-byte header")]
    public async Task A_bad_length_field_closes_only_that_client_with_the_reason_logged(int length, string reason)
    {
        using var log = EngineLog.Capture();
        await using var server = StartServer();
        using var bad = new RawClient(server.Port);
        using var good = new RawClient(server.Port);
        // Only the length is sent and no body follows, so the server has to decide on these four
        // bytes alone.
        bad.SendRaw(BitConverter.GetBytes(length));

        Assert.True(bad.ClosedByServer());
        Wait(() => log.Contains(LogSeverity.Error, reason));
        // The other client still gets its answer, so the error ended one session and not the
        // server.
        good.Send(DemoCommands.Heartbeat, 10001, []);
        Assert.Equal(10001, good.Read().IndexID);
    }

    [Theory]
    [InlineData(DemoCommands.Chat, "long chat")]
    [InlineData(DemoCommands.Chat, "chat of escaped characters")]
    [InlineData(DemoCommands.Login, "long name")]
    public async Task A_request_whose_answer_would_not_fit_a_frame_gets_an_error_to_its_sender_only(short cmd, string kind)
    {
        await using var server = StartServer();
        using var sender = new RawClient(server.Port);
        using var other = new RawClient(server.Port);
        other.Send(DemoCommands.Heartbeat, 10001, []);
        other.Read();
        var body = kind switch
        {
            "long chat" => Encoding.UTF8.GetBytes(new string('x', PacketFrame.MaxBodySize)),
            "chat of escaped characters" => Enumerable.Repeat((byte)1, 20_000).ToArray(),
            _ => Encoding.UTF8.GetBytes($$"""{"name":"{{new string('n', 65_500)}}"}"""),
        };
        sender.Send(cmd, 10002, body);

        var reply = sender.Read();
        Assert.Equal((cmd, 10002, DemoCommands.BadRequest), (reply.CommandID, reply.IndexID, reply.ErrorCode));
        Assert.Contains("would not fit", JsonNode.Parse(reply.Body)!["error"]!.GetValue<string>());
        // Packets arrive in order, so if this heartbeat's answer is the next thing read, no notice
        // was sent to the other client before it.
        other.Send(DemoCommands.Heartbeat, 10003, []);
        var beat = other.Read();
        Assert.Equal((DemoCommands.Heartbeat, 10003), (beat.CommandID, beat.IndexID));
        Assert.Equal(2, server.SessionCount);
    }

    [Fact]
    public async Task A_client_that_stops_reading_is_closed_and_the_200_others_get_every_notice_in_order()
    {
        using var log = EngineLog.Capture();
        // A small send buffer here and a small receive buffer on the stalled client keep the
        // system from hiding the backlog: 60 notices of about 8,000 bytes are roughly 480 KB.
        await using var server = new TcpGameServer(0, logPackets: false, socketSendBuffer: 65536);
        server.Start();
        using var stalled = new RawClient(server.Port, receiveBuffer: 4096);
        var others = Enumerable.Range(0, 200).Select(_ => new RawClient(server.Port)).ToArray();
        try
        {
            // All 201 sessions must be registered before the first chat, or a late one would miss
            // notices.
            Wait(() => server.SessionCount == 201);
            const int chats = 60;
            // The readers start before anything is sent, so that the 200 do not fall behind like
            // the stalled client.
            var readers = others.Select(async client =>
            {
                var texts = new List<string>();
                while (texts.Count < chats)
                {
                    var packet = await client.ReadAsync();
                    // The sender also receives acknowledgements, which are skipped. The first
                    // three characters are the chat's number, 000 to 059.
                    if (packet.CommandID == DemoCommands.ChatNotice) texts.Add(JsonNode.Parse(packet.Body)!["text"]!.GetValue<string>()[..3]);
                }
                return texts;
            }).ToArray();
            for (var i = 0; i < chats; i++) others[0].Send(DemoCommands.Chat, 20000 + i, Encoding.UTF8.GetBytes($"{i:D3}" + new string('x', 8000)));

            // ReceiveTimeout does not apply to asynchronous receives, so the whole wait has its
            // own limit.
            var all = await Task.WhenAll(readers).WaitAsync(TimeSpan.FromSeconds(30));
            var expected = Enumerable.Range(0, chats).Select(i => $"{i:D3}").ToArray();
            Assert.All(all, texts => Assert.Equal(expected, texts));
            Wait(() => server.SessionCount == 200);
            Assert.True(log.Contains(LogSeverity.Warning, "the client is not reading"));
            // Notices sent before the close may still wait in the socket, so they are read away
            // before the end of the stream can be seen.
            Assert.True(stalled.ClosedByServerAfterDraining());
        }
        finally
        {
            foreach (var client in others) client.Dispose();
        }
    }

    [Fact]
    public async Task Quiet_server_logs_no_frames()
    {
        using var log = EngineLog.Capture();
        await using var server = new TcpGameServer(0, logPackets: false);
        server.Start();
        using var player = new RawClient(server.Port);
        player.Send(DemoCommands.Heartbeat, 10001, []);
        // Once the answer is here a frame has gone both ways, so the missing log lines mean
        // something. The "connected" line shows that the capture works.
        player.Read();
        Assert.False(log.Contains("recv cmd=") || log.Contains("send cmd="));
        Assert.True(log.Contains("connected"));
    }

    [Fact]
    public async Task The_shell_client_logs_in_and_hears_the_chat_through_its_pump()
    {
        await using var server = StartServer();
        // This instance is shared by the process, so the handler and the connection are removed in
        // the finally block.
        var tcp = TcpClient.getInstance();
        var received = new List<InputPacket>();
        TcpInputDelegate onReceive = received.Add;
        tcp.ReceiveTcpHanler += onReceive;
        try
        {
            tcp.connectWithIP("127.0.0.1", server.Port);
            TcpClient.sendPbf(DemoCommands.Login, """{"name":"Bea"}"""u8.ToArray());
            TcpClient.sendPbf(DemoCommands.Chat, "hello"u8.ToArray());
            // Packets reach the handler while TickClient runs, so Wait calls it on each turn.
            // Three are due: the login reply, the chat acknowledgement and the notice.
            Wait(() => received.Count == 3, tcp.TickClient);

            Assert.Equal([DemoCommands.Login, DemoCommands.Chat, DemoCommands.ChatNotice], received.Select(p => p.CommandID));
            Assert.Equal("Bea", JsonNode.Parse(received[2].Body)!["from"]!.GetValue<string>());
        }
        finally
        {
            tcp.ReceiveTcpHanler -= onReceive;
            tcp.disConnect();
        }
    }

    /// <summary>
    /// With no arguments the port is 7100; 0 and 65535 are the two ends of the accepted range.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 7100)]
    [InlineData(new[] { "--port", "0" }, 0)]
    [InlineData(new[] { "--port", "65535" }, 65535)]
    public void Port_option_is_read(string[] args, int port) => Assert.Equal(port, TcpCommand.ParsePort(args));

    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "x")]
    [InlineData("--host", "0.0.0.0")]
    public void Bad_arguments_are_usage_errors(params string[] args) =>
        Assert.Throws<UsageException>(() => TcpCommand.ParsePort(args));

    /// <summary>
    /// Runs the step, then the check, and only then looks at the deadline, so a condition met on
    /// the last turn still counts.
    /// </summary>
    static void Wait(Func<bool> done, Action? step = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            step?.Invoke();
            if (done()) return;
            Assert.True(DateTime.UtcNow < deadline, "condition not reached in 10 s");
            Thread.Sleep(1);
        }
    }

    /// <summary>A bare socket speaking the frame format, so the server is tested without the shell's client.</summary>
    internal sealed class RawClient : IDisposable
    {
        /// <summary>
        /// Makes a blocking read throw after 10 seconds, so a missing reply fails the test instead
        /// of hanging it.
        /// </summary>
        readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 10_000 };

        public RawClient(int port, int receiveBuffer = 0)
        {
            // Set before Connect, because the TCP window is agreed while connecting. Zero keeps
            // the system's default.
            if (receiveBuffer > 0) socket.ReceiveBufferSize = receiveBuffer;
            socket.Connect(IPAddress.Loopback, port);
        }

        public async Task<InputPacket> ReadAsync()
        {
            var length = await ReadExactlyAsync(4);
            var message = await ReadExactlyAsync(BinaryPrimitives.ReadInt32LittleEndian(length));
            return new InputPacket(message, message.Length);
        }

        async Task<byte[]> ReadExactlyAsync(int count)
        {
            var buffer = new byte[count];
            // TCP may deliver fewer bytes than asked for, so it reads on until the buffer is full.
            // Zero bytes mean that the server closed the stream.
            for (var at = 0; at < count;)
            {
                var n = await socket.ReceiveAsync(buffer.AsMemory(at));
                if (n == 0) throw new EndOfStreamException("server closed the connection");
                at += n;
            }
            return buffer;
        }

        /// <summary>Reads whatever the server had sent, then expects the end of the stream.</summary>
        public bool ClosedByServerAfterDraining()
        {
            var buffer = new byte[65536];
            try
            {
                while (socket.Receive(buffer) > 0) { }
                return true;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                return true;
            }
        }

        /// <summary>
        /// Mark and error are 0, as in an ordinary request; other values go through SendRaw.
        /// </summary>
        public void Send(short cmd, int index, byte[] body) => SendRaw(PacketFrame.Frame(cmd, index, 0, 0, body));

        public void SendRaw(byte[] bytes) => socket.Send(bytes);

        public InputPacket Read()
        {
            var frame = ReadRaw();
            // InputPacket takes the message without its length field, so the first four bytes are
            // cut off.
            return new InputPacket(frame[4..], frame.Length - 4);
        }

        /// <summary>
        /// Keeps the length field, so the result can be compared byte by byte with a frame that was
        /// sent.
        /// </summary>
        public byte[] ReadRaw()
        {
            var length = ReadExactly(4);
            return [.. length, .. ReadExactly(BinaryPrimitives.ReadInt32LittleEndian(length))];
        }

        /// <summary>
        /// Expects the end at once: a byte of data gives false. A reset counts as closed too, since
        /// closing a socket with unread input can show up that way.
        /// </summary>
        public bool ClosedByServer()
        {
            try
            {
                return socket.Receive(new byte[1]) == 0;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset)
            {
                return true;
            }
        }

        byte[] ReadExactly(int count)
        {
            var buffer = new byte[count];
            for (var at = 0; at < count;)
            {
                var n = socket.Receive(buffer, at, count - at, SocketFlags.None);
                if (n == 0) throw new EndOfStreamException("server closed the connection");
                at += n;
            }
            return buffer;
        }

        public void Dispose() => socket.Dispose();
    }
}

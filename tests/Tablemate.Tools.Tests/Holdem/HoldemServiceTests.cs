/*
 * Plays hold'em against a real TcpGameServer over raw sockets and checks rejoining after a lost
 * connection, refusal of bad actions and the relaying of voice messages. Each test starts its own
 * server on the shared Tables settings, connects one or two RawClients and seats them with Join.
 * Replies and pushes arrive mixed on one connection, so the tests pick out what they need with
 * ReadUntil, and MyTurn uses it to wait until a seat is to act. Fixed seeds and bots without delay
 * keep the hands moving, while a person's long turn holds the table still for the checks.
 */
using Google.Protobuf;
using Tablemate.DevServer.Holdem;
using Tablemate.DevServer.Holdem.Wire;
using Tablemate.DevServer.Tcp;
using RawClient = Tablemate.Tools.Tests.DevServer.TcpGameServerTests.RawClient;

namespace Tablemate.Tools.Tests.Holdem;

public sealed class HoldemServiceTests
{
    // One bot that plays at once; a person's turn waits a minute, long past any test step.
    static readonly TableConfig[] Tables =
    [
        new(5, "heads-up", 2, 10, 20, 1_000, 1, TurnMillis: 60_000, BotMillis: 0, PauseMillis: 0, Seed: 11),
        new(7, "two people and a bot", 3, 10, 20, 1_000, 1, TurnMillis: 60_000, BotMillis: 0, PauseMillis: 0, Seed: 12),
    ];

    static TcpGameServer StartServer()
    {
        // Port 0 lets the system choose a free port, so tests can run side by side; clients take
        // the real number from server.Port once Start has returned.
        var server = new TcpGameServer(0, tables: Tables);
        server.Start();
        return server;
    }

    /// <summary>
    /// The key, not the name, says who the player is: joining again with the same key leads back to
    /// the old seat. The error code is checked before parsing because a refusal carries an
    /// ErrorReply body, not a JoinReply.
    /// </summary>
    static JoinReply Join(RawClient client, string key, int tableId = 5, string name = "Alice")
    {
        client.Send(HoldemService.JoinCommand, 1, new JoinTable { TableId = tableId, Name = name, PlayerKey = key }.ToByteArray());
        var reply = ReadUntil(client, p => p.CommandID == HoldemService.JoinCommand);
        Assert.Equal(0, reply.ErrorCode);
        return JoinReply.Parser.ParseFrom(reply.Body);
    }

    /// <summary>
    /// Packets that do not match are dropped and cannot be read again, so a test must wait for
    /// things in the order the server sends them. The loop has no limit of its own and ends with a
    /// match or with an exception from Read.
    /// </summary>
    static InputPacket ReadUntil(RawClient client, Func<InputPacket, bool> wanted)
    {
        while (true)
        {
            var packet = client.Read();
            if (wanted(packet)) return packet;
        }
    }

    /// <summary>
    /// Skips states in which another seat is to act. The packet is parsed once to test it and again
    /// to return it.
    /// </summary>
    static TableState MyTurn(RawClient client, int seat) => TableState.Parser.ParseFrom(ReadUntil(client, p =>
        p.CommandID == HoldemService.StatePush && TableState.Parser.ParseFrom(p.Body) is { ToAct: var toAct } && toAct == seat).Body);

    [Fact]
    public async Task A_player_who_drops_mid_hand_comes_back_to_the_same_seat_cards_and_chips()
    {
        await using var server = StartServer();
        TableState before;
        int seat;
        // Leaving this block closes the socket while it is Alice's turn. Her turn lasts 60
        // seconds, so the hand stands still until she is back.
        using (var alice = new RawClient(server.Port))
        {
            seat = Join(alice, "alice-key").Seat;
            before = MyTurn(alice, seat);
        }
        // The server notices the closed socket in its own time. Joining before that would not be a
        // return to a seat marked as disconnected.
        await WaitFor(() => server.Holdem.WithTable(5, t => t.Seats[seat]!.Connected == false));

        using var back = new RawClient(server.Port);
        var rejoined = Join(back, "alice-key");
        var after = MyTurn(back, seat);

        Assert.Equal((seat, true), (rejoined.Seat, rejoined.Reconnected));
        Assert.Equal(before.HandNumber, after.HandNumber);
        Assert.Equal(2, after.Seats[seat].Cards.Count);
        Assert.Equal(before.Seats[seat].Cards, after.Seats[seat].Cards);
        Assert.Equal(before.Seats[seat].Stack, after.Seats[seat].Stack);
        // The table has two seats, 0 and 1, so 1 - seat is always the other one.
        Assert.Empty(after.Seats[1 - seat].Cards); // the bot's cards stay hidden
    }

    [Fact]
    public async Task Bad_requests_get_an_error_reply_and_the_table_goes_on()
    {
        await using var server = StartServer();
        using var alice = new RawClient(server.Port);
        var seat = Join(alice, "k").Seat;
        var state = MyTurn(alice, seat);
        (short Code, byte[] Body)[] bad =
        [
            (HoldemService.Malformed, [0xFF, 0xFF, 0xFF]),
            (HoldemService.WrongTable, new PlayerAction { TableId = 6, Kind = ActionKind.Fold }.ToByteArray()),
            (HoldemService.Refused, new PlayerAction { TableId = 5, Kind = ActionKind.Raise, Amount = state.MaxRaiseTo + 1 }.ToByteArray()),
            (HoldemService.Refused, new PlayerAction { TableId = 5, Kind = ActionKind.Raise, Amount = state.MinRaiseTo - 1 }.ToByteArray()),
        ];
        // Three 0xFF bytes are an unfinished protobuf varint, table 6 is not among Tables, and the
        // two raises miss the allowed range by one chip on either side. The bounds read from state
        // hold for both, since a refused action leaves the turn and the table as they were. Each
        // reply is read before the next request, so all four can share index 7.
        foreach (var (code, body) in bad)
        {
            alice.Send(HoldemService.ActionCommand, 7, body);
            var reply = ReadUntil(alice, p => p.CommandID == HoldemService.ActionCommand);
            Assert.Equal((7, code), (reply.IndexID, reply.ErrorCode));
            Assert.NotEmpty(ErrorReply.Parser.ParseFrom(reply.Body).Message);
        }

        // Call is right only when there is something to pay, otherwise Check; choosing by ToCall
        // makes the move legal whatever the bot did before.
        alice.Send(HoldemService.ActionCommand, 8, new PlayerAction { TableId = 5, Kind = state.ToCall > 0 ? ActionKind.Call : ActionKind.Check }.ToByteArray());
        Assert.Equal(0, ReadUntil(alice, p => p.CommandID == HoldemService.ActionCommand).ErrorCode);
        // Takes the first state after the reply, so the server has to push Alice's own move as a
        // separate state before the bot's answer replaces LastAction.
        var next = TableState.Parser.ParseFrom(ReadUntil(alice, p => p.CommandID == HoldemService.StatePush).Body);
        Assert.Equal(seat, next.LastAction.Seat);
    }

    /// <summary>
    /// Builds a message for table 7, the one with room for two people. The bytes count up and wrap
    /// after 255, so lost or shifted data would show; size 0 gives an empty recording.
    /// </summary>
    static byte[] Voice(int size, int seconds = 3) =>
        new TableVoice { TableId = 7, Voice = ByteString.CopyFrom(Enumerable.Range(0, size).Select(i => (byte)i).ToArray()), Seconds = seconds }.ToByteArray();

    [Fact]
    public async Task A_voice_message_reaches_the_other_person_at_the_table_and_not_its_sender()
    {
        await using var server = StartServer();
        using var alice = new RawClient(server.Port);
        using var bob = new RawClient(server.Port);
        var aliceSeat = Join(alice, "alice", 7, "Alice").Seat;
        Join(bob, "bob", 7, "Bob");

        // Sends exactly the largest allowed size; the refusal test below goes one byte over it.
        alice.Send(HoldemService.VoiceCommand, 3, Voice(HoldemService.MaxVoiceBytes));
        // Accepts the reply or a voice push, whichever comes first, so an echo sent to Alice ahead
        // of her reply would fail the command check below.
        var ack = ReadUntil(alice, p => p.CommandID is HoldemService.VoiceCommand or HoldemService.VoicePush);
        var heard = VoiceNotice.Parser.ParseFrom(ReadUntil(bob, p => p.CommandID == HoldemService.VoicePush).Body);

        Assert.Equal((HoldemService.VoiceCommand, 3, (short)0), (ack.CommandID, ack.IndexID, ack.ErrorCode));
        Assert.Equal((7, aliceSeat, "Alice", 3), (heard.TableId, heard.Seat, heard.Name, heard.Seconds));
        Assert.Equal(TableVoice.Parser.ParseFrom(Voice(HoldemService.MaxVoiceBytes)).Voice, heard.Voice);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other value valid: one byte too many, no bytes at
    /// all, and a negative length in seconds.
    /// </summary>
    [Theory]
    [InlineData(HoldemService.MaxVoiceBytes + 1, 3)]
    [InlineData(0, 3)]
    [InlineData(100, -1)]
    public async Task A_voice_message_too_large_or_empty_is_refused_and_not_relayed(int size, int seconds)
    {
        await using var server = StartServer();
        using var alice = new RawClient(server.Port);
        using var bob = new RawClient(server.Port);
        Join(alice, "alice", 7, "Alice");
        Join(bob, "bob", 7, "Bob");

        alice.Send(HoldemService.VoiceCommand, 4, Voice(size, seconds));
        var reply = ReadUntil(alice, p => p.CommandID == HoldemService.VoiceCommand);
        // A chat line sent after it is the next thing Bob gets from Alice: the refused voice never went out.
        alice.Send(HoldemService.ChatCommand, 5, new TableChat { TableId = 7, Text = "hi" }.ToByteArray());
        var next = ReadUntil(bob, p => p.CommandID is HoldemService.VoicePush or HoldemService.ChatPush);

        Assert.Equal((4, HoldemService.Refused), (reply.IndexID, reply.ErrorCode));
        Assert.Contains("voice", ErrorReply.Parser.ParseFrom(reply.Body).Message);
        Assert.Equal(HoldemService.ChatPush, next.CommandID);
    }

    static async Task WaitFor(Func<bool> condition)
    {
        // Tries up to 500 times with 20 ms between, about ten seconds in all. The condition is
        // evaluated once more for the assertion, so it must be free of side effects and stay true
        // once reached.
        for (var i = 0; i < 500 && !condition(); i++) await Task.Delay(20);
        Assert.True(condition());
    }
}

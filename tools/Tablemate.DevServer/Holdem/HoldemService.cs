/*
 * Connects TCP sessions to the poker tables. Handle parses a request and calls the method for its
 * command, which either posts its own answer and returns null or returns an error for Refuse to
 * send. Each table sits in a Room that also serves as its lock, while seated leads from a session
 * id to its room and seat. Changes to a table are shown through Publish, and Pump plays the steps
 * that are then due. Start runs a loop that pumps the rooms every 50 ms until DisposeAsync cancels
 * it.
 */
using System.Collections.Concurrent;
using Google.Protobuf;
using Tablemate.DevServer.Holdem.Wire;
using Tablemate.DevServer.Tcp;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.DevServer.Holdem;

/// <summary>
/// The Hold'em tables behind the game server's commands. Requests are protocol-buffer bodies (content/proto/Holdem/holdem.proto);
/// each is answered under its own command and index, a refusal with a non-zero error code and an <see cref="ErrorReply"/>.
/// After every step of a table each seated session gets its own view of it, and each finished hand's result.
/// A timer drives bots, turn timers and the next deal.
/// </summary>
public sealed class HoldemService : IAsyncDisposable
{
    /// <summary>
    /// Request numbers must stay without gaps, because Handles tests only the range from
    /// JoinCommand to VoiceCommand. Pushes lie outside it and are sent with index 0, as they answer
    /// no request.
    /// </summary>
    public const short JoinCommand = 2001;
    public const short LeaveCommand = 2002;
    public const short ActionCommand = 2003;
    public const short ChatCommand = 2004;
    public const short HistoryCommand = 2005;
    public const short VoiceCommand = 2006;
    public const short StatePush = 2101;
    public const short ResultPush = 2102;
    public const short ChatPush = 2103;
    public const short VoicePush = 2104;

    /// <summary>
    /// Sent both in the reply header and inside the ErrorReply; 0 is the success code, so no error
    /// may use it.
    /// </summary>
    public const short Malformed = 1;
    public const short Refused = 2;
    public const short WrongTable = 3;
    public const short NoSuchTable = 4;
    public const short TableFull = 5;
    public const short NoSuchHand = 6;

    const int MaxChatLength = 200;
    /// <summary>About ten seconds of the shell's encoded speech; the push carrying it still fits one frame.</summary>
    public const int MaxVoiceBytes = 32 * 1024;
    /// <summary>
    /// Caps how long one pump holds a room's lock and keeps the timer loop from the other rooms.
    /// </summary>
    const int MaxStepsPerPump = 64;
    static readonly TimeSpan TickEvery = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// The object itself is what callers lock around Table and Sessions.
    /// </summary>
    sealed class Room(HoldemTable table)
    {
        public readonly HoldemTable Table = table;
        /// <summary>
        /// Keyed by seat index and holding connected people only: a bot, or a player whose
        /// connection dropped, has a seat at the table but no entry here.
        /// </summary>
        public readonly Dictionary<int, TcpSession> Sessions = [];
    }

    /// <summary>
    /// Filled in the constructor and not changed afterwards, so lookups need no lock.
    /// </summary>
    readonly Dictionary<int, Room> rooms;
    /// <summary>
    /// The reverse of Room.Sessions, keyed by session id. It spans rooms with separate locks, hence
    /// the concurrent dictionary. Joining, leaving and disconnecting must keep both maps in step.
    /// </summary>
    readonly ConcurrentDictionary<int, (Room Room, int Seat)> seated = new();
    readonly CancellationTokenSource stopping = new();
    readonly Func<long> clock;
    Task? ticking;

    public HoldemService(IEnumerable<TableConfig> tables, Func<long>? clock = null)
    {
        // Two configurations with the same id make ToDictionary throw.
        rooms = tables.ToDictionary(c => c.Id, c => new Room(new HoldemTable(c)));
        // Milliseconds that only move forward, whatever happens to the wall clock; a caller can
        // pass its own clock to control time.
        this.clock = clock ?? (() => Environment.TickCount64);
    }

    public static bool Handles(short commandId) => commandId is >= JoinCommand and <= VoiceCommand;

    /// <summary>What the table list shows of each table.</summary>
    public sealed record TableSummary(int Id, string Name, int Seats, int Players, int Bots, long SmallBlind, long BigBlind, long BuyIn, int HandNumber);

    /// <summary>
    /// Locks one room at a time, so each row is consistent in itself, but rows may come from
    /// slightly different moments. ToList runs the query here rather than in the caller.
    /// </summary>
    public IReadOnlyList<TableSummary> Tables() => rooms.Values.Select(room =>
    {
        lock (room)
        {
            var t = room.Table;
            return new TableSummary(t.Config.Id, t.Config.Name, t.Config.SeatCount, t.Occupied, t.Seats.Count(s => s is { IsBot: true }),
                t.Config.SmallBlind, t.Config.BigBlind, t.Config.BuyIn, t.HandNumber);
        }
    }).OrderBy(s => s.Id).ToList();

    /// <summary>Runs a table's steps under its lock (tests reach in with it).</summary>
    internal T WithTable<T>(int tableId, Func<HoldemTable, T> use)
    {
        var room = rooms[tableId];
        // The result leaves the lock, so use should return plain values rather than live parts of
        // the table.
        lock (room) return use(room.Table);
    }

    /// <summary>
    /// A second call keeps the loop that is already running.
    /// </summary>
    public void Start() => ticking ??= TickLoop();

    async Task TickLoop()
    {
        using var timer = new PeriodicTimer(TickEvery);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
                foreach (var room in rooms.Values)
                    lock (room) Pump(room);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>
    /// Plays the steps that are due and shows each to the seats; a bounded number per call, since a table with no
    /// pauses (bots that think in no time) always has one due.
    /// </summary>
    void Pump(Room room)
    {
        // Tick returns false when nothing is due. Publishing after each step, and not once at the
        // end, lets clients see every move in between. The caller must hold the room's lock.
        for (var step = 0; step < MaxStepsPerPump && room.Table.Tick(clock()); step++) Publish(room);
    }

    /// <summary>
    /// Expects a command that Handles accepts: any other number would be parsed as a history
    /// request by the default case.
    /// </summary>
    public void Handle(TcpSession session, short command, int index, byte[] body)
    {
        try
        {
            var error = command switch
            {
                JoinCommand => OnJoin(session, index, JoinTable.Parser.ParseFrom(body)),
                LeaveCommand => OnLeave(session, index, LeaveTable.Parser.ParseFrom(body)),
                ActionCommand => OnAction(session, index, PlayerAction.Parser.ParseFrom(body)),
                ChatCommand => OnChat(session, index, TableChat.Parser.ParseFrom(body)),
                VoiceCommand => OnVoice(session, index, TableVoice.Parser.ParseFrom(body)),
                _ => OnHistory(session, index, HistoryRequest.Parser.ParseFrom(body)),
            };
            // A returned error means that nothing has been posted yet, so each request gets one
            // answer.
            if (error is var (code, message)) Refuse(session, command, index, code, message);
        }
        catch (InvalidProtocolBufferException e)
        {
            Refuse(session, command, index, Malformed, $"malformed message: {e.Message}");
        }
    }

    (short, string)? OnJoin(TcpSession session, int index, JoinTable request)
    {
        if (!rooms.TryGetValue(request.TableId, out var room)) return (NoSuchTable, $"no table {request.TableId}");
        // Joining the same table again is allowed and leads to the session's seat; only a
        // different table is refused.
        if (seated.TryGetValue(session.Id, out var at) && at.Room != room) return (WrongTable, $"already seated at table {at.Room.Table.Config.Id}: leave it first");
        var name = string.IsNullOrWhiteSpace(request.Name) ? session.PlayerName : request.Name.Trim();
        // Without a key of its own a session cannot come back to its seat.
        var key = string.IsNullOrEmpty(request.PlayerKey) ? $"session:{session.Id}" : request.PlayerKey;
        lock (room)
        {
            // Must be read before Join, since afterwards the key is found at the table for
            // newcomers as well.
            var returning = room.Table.Seats.Any(s => s is { IsBot: false } && s.PlayerKey == key);
            if (room.Table.Join(name, key) is not { } seat) return (TableFull, $"table {request.TableId} is full");
            // When a player comes back on a new connection, the old session loses its entry, so
            // its later disconnect finds nothing and cannot empty the seat.
            if (room.Sessions.TryGetValue(seat.Index, out var previous) && previous != session) seated.TryRemove(previous.Id, out _);
            room.Sessions[seat.Index] = session;
            seated[session.Id] = (room, seat.Index);
            // Posted before Publish, so the client is told its seat number ahead of the first
            // state for it.
            session.Post(new Reply(JoinCommand, index, 0, new JoinReply { TableId = request.TableId, Seat = seat.Index, Reconnected = returning }.ToByteArray()));
            EngineLog.Info($"[holdem] table {request.TableId}: {name} {(returning ? "is back at" : "sits at")} seat {seat.Index}");
            Publish(room);
            Pump(room);
        }
        return null;
    }

    (short, string)? OnLeave(TcpSession session, int index, LeaveTable request)
    {
        if (Seated(session, request.TableId) is { } refused) return refused;
        seated.TryRemove(session.Id, out var at);
        lock (at.Room)
        {
            // Taken out before Publish, so the leaver gets the answer but no further state. There
            // is no Pump here; steps that become due wait for the timer.
            at.Room.Sessions.Remove(at.Seat);
            at.Room.Table.Leave(at.Seat, clock());
            session.Post(new Reply(LeaveCommand, index, 0, []));
            Publish(at.Room);
        }
        return null;
    }

    (short, string)? OnAction(TcpSession session, int index, PlayerAction request)
    {
        if (Seated(session, request.TableId) is { } refused) return refused;
        var at = seated[session.Id];
        lock (at.Room)
        {
            // Act returns null when the move was accepted, otherwise the reason, which goes to the
            // player.
            if (at.Room.Table.Act(at.Seat, request.Kind, request.Amount, clock()) is { } why) return (Refused, why);
            session.Post(new Reply(ActionCommand, index, 0, []));
            // The state after the player's own move goes out first; Pump then plays and shows what
            // follows, such as bots' turns.
            Publish(at.Room);
            Pump(at.Room);
        }
        return null;
    }

    (short, string)? OnChat(TcpSession session, int index, TableChat request)
    {
        if (Seated(session, request.TableId) is { } refused) return refused;
        var text = request.Text.Trim();
        // Measured after trimming, so a line of blanks is refused and exactly 200 characters pass.
        if (text.Length is 0 or > MaxChatLength) return (Refused, $"a chat line has 1 to {MaxChatLength} characters");
        var at = seated[session.Id];
        lock (at.Room)
        {
            session.Post(new Reply(ChatCommand, index, 0, []));
            var notice = new ChatNotice { TableId = request.TableId, Seat = at.Seat, Name = at.Room.Table.Seats[at.Seat]?.Name ?? "", Text = text }.ToByteArray();
            // The sender is included and so sees its own line come back, unlike with voice.
            foreach (var other in at.Room.Sessions.Values) other.Post(new Reply(ChatPush, 0, 0, notice));
        }
        return null;
    }

    /// <summary>Relayed to the table's other people; bots have no session to hear it.</summary>
    (short, string)? OnVoice(TcpSession session, int index, TableVoice request)
    {
        if (Seated(session, request.TableId) is { } refused) return refused;
        // The limit is 32,768 bytes, inclusive.
        if (request.Voice.Length is 0 or > MaxVoiceBytes) return (Refused, $"a voice message has 1 to {MaxVoiceBytes} bytes, not {request.Voice.Length}");
        if (request.Seconds < 0) return (Refused, "a voice message cannot last less than no time");
        var at = seated[session.Id];
        lock (at.Room)
        {
            session.Post(new Reply(VoiceCommand, index, 0, []));
            var notice = new VoiceNotice { TableId = request.TableId, Seat = at.Seat, Name = at.Room.Table.Seats[at.Seat]?.Name ?? "", Voice = request.Voice, Seconds = request.Seconds }.ToByteArray();
            foreach (var other in at.Room.Sessions.Values.Where(s => s != session)) other.Post(new Reply(VoicePush, 0, 0, notice));
        }
        return null;
    }

    (short, string)? OnHistory(TcpSession session, int index, HistoryRequest request)
    {
        // No seat is needed to ask for a hand; a seat only decides which cards are left in the
        // answer.
        if (!rooms.TryGetValue(request.TableId, out var room)) return (NoSuchTable, $"no table {request.TableId}");
        HandHistory? hand;
        // Cloned because cards are cleared below; without the copy they would vanish from the
        // history the table keeps.
        lock (room) hand = room.Table.History(request.HandNumber)?.Clone();
        if (hand == null) return (NoSuchHand, request.HandNumber == 0 ? "no hand has been finished yet" : $"hand {request.HandNumber} is not kept");
        // Other seats' cards stay hidden unless they were shown down.
        var shown = hand.Result.Hands.Select(h => h.Seat).ToHashSet();
        // -1 matches no seat, so someone not seated at this table gets only the hands that were
        // shown.
        var mine = seated.TryGetValue(session.Id, out var at) && at.Room == room ? at.Seat : -1;
        foreach (var seat in hand.Seats.Where(s => s.Seat != mine && !shown.Contains(s.Seat))) seat.Cards.Clear();
        session.Post(new Reply(HistoryCommand, index, 0, hand.ToByteArray()));
        return null;
    }

    (short, string)? Seated(TcpSession session, int tableId)
    {
        // Null means the session sits at the named table and the request may go on.
        if (!seated.TryGetValue(session.Id, out var at)) return (WrongTable, "not seated at any table: join one first");
        return at.Room.Table.Config.Id == tableId ? null : (WrongTable, $"seated at table {at.Room.Table.Config.Id}, not at table {tableId}");
    }

    /// <summary>The seat stays with its cards; the turn timer checks or folds for it until the player is back.</summary>
    public void Disconnected(TcpSession session)
    {
        // No entry means the session never sat down, has left, or was replaced by a newer
        // connection.
        if (!seated.TryRemove(session.Id, out var at)) return;
        lock (at.Room)
        {
            // A newer connection may have taken the seat before the lock was gained; it must then
            // stay connected.
            if (!at.Room.Sessions.TryGetValue(at.Seat, out var current) || current != session) return;
            at.Room.Sessions.Remove(at.Seat);
            at.Room.Table.Disconnect(at.Seat);
            Publish(at.Room);
        }
    }

    /// <summary>
    /// Callers hold the room's lock, since this walks Sessions and reads the table. Each seat gets
    /// a snapshot made for it, while a finished hand's result is the same for all and is serialized
    /// once.
    /// </summary>
    void Publish(Room room)
    {
        var now = clock();
        foreach (var (seat, session) in room.Sessions)
            session.Post(new Reply(StatePush, 0, 0, room.Table.Snapshot(seat, now).ToByteArray()));
        foreach (var result in room.Table.TakeFinished())
        {
            EngineLog.Info($"[holdem] table {result.TableId} hand {result.HandNumber}: " + string.Join("; ", result.Awards.Select(a => $"{a.Amount} to seats {string.Join(",", a.Winners)}")));
            var bytes = result.ToByteArray();
            foreach (var session in room.Sessions.Values) session.Post(new Reply(ResultPush, 0, 0, bytes));
        }
    }

    /// <summary>
    /// Repeats the request's command and index so that the client can match the refusal to what it
    /// sent.
    /// </summary>
    static void Refuse(TcpSession session, short command, int index, short code, string message)
    {
        EngineLog.Info($"[holdem] #{session.Id} cmd={command} refused: {message}");
        session.Post(new Reply(command, index, code, new ErrorReply { Code = code, Message = message }.ToByteArray()));
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        // Waits for the loop to end, so no timer pump is still running on return. TickLoop
        // swallows the cancellation, so stopping does not throw here.
        if (ticking != null) await ticking;
    }
}

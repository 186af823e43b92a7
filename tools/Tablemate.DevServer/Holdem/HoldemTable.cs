/*
 * Runs a hold'em table as a state machine in which Street, ToAct and deadline decide what may
 * happen next. Tick starts a hand through StartHand or moves the seat whose deadline has passed,
 * while people's moves come in through Act, where Tick's own moves end up too. Each accepted
 * action is recorded and handed to Advance, which passes the turn, closes the street through
 * EndStreet or pays the hand out through Settle. Settle leaves the table in Showdown until the
 * next StartHand, with the result queued for TakeFinished and kept for History. Snapshot only
 * reads this state.
 */
using Tablemate.DevServer.Holdem.Wire;

namespace Tablemate.DevServer.Holdem;

/// <summary>
/// One authoritative no-limit table. It keeps no clock of its own: callers pass the time in milliseconds, and
/// <see cref="Tick"/> takes one step that is due (the next deal, a bot's move, a timed-out turn), so a test can
/// run a thousand hands in a loop and a server can drive it from a timer. Not thread-safe: one caller at a time.
/// </summary>
public sealed class HoldemTable
{
    const int KeptHistories = 200;

    readonly Seat?[] seats;
    readonly List<Card> board = [];
    readonly LinkedList<HandHistory> histories = new();
    readonly Queue<HandResult> finished = new();
    readonly SplitMix64 seedSource;
    /// <summary>
    /// StartHand replaces this deck before any card is dealt, so its seed reaches no hand.
    /// </summary>
    Deck deck = new(0);
    /// <summary>
    /// Null until the first hand; after Settle it still points at the finished hand, which Snapshot
    /// reads to decide whether cards are shown.
    /// </summary>
    HandHistory? history;
    /// <summary>
    /// Starting at -1 makes the first NextOccupied search begin at seat 0.
    /// </summary>
    int button = -1;
    /// <summary>
    /// The highest street total a seat has to match, compared with Seat.Bet and not with
    /// Contributed.
    /// </summary>
    long currentBet;
    /// <summary>
    /// The size of the last full raise on this street, or the big blind before one: an increment,
    /// not a total.
    /// </summary>
    long minRaise;
    long deadline;
    long nextHandAt;
    int botCount;

    public HoldemTable(TableConfig config)
    {
        // Must come before the array and the bots: it keeps the seat count in range and the bot
        // count within it, so SeatBot cannot run past the array.
        config.Check();
        Config = config;
        seats = new Seat?[config.SeatCount];
        seedSource = new SplitMix64(config.Seed ?? (ulong)Random.Shared.NextInt64());
        for (var i = 0; i < config.Bots; i++) SeatBot(i);
    }

    public TableConfig Config { get; }
    public int HandNumber { get; private set; }
    public Street Street { get; private set; } = Street.Waiting;
    public int ToAct { get; private set; } = -1;
    public ulong HandSeed { get; private set; }
    public ActionRecord? LastAction { get; private set; }
    public IReadOnlyList<Card> Board => board;
    public IReadOnlyList<Seat?> Seats => seats;
    /// <summary>Chips brought to the table (buy-ins, top-ups) and taken away (players standing up).</summary>
    public long BoughtIn { get; private set; }
    public long CashedOut { get; private set; }
    /// <summary>
    /// Contributed already includes the current street's Bet, so adding Bet as well would count
    /// those chips twice: a 2,000 stack that posts 20 is 1,980 + 20.
    /// </summary>
    public long ChipsInPlay => seats.Sum(s => s == null ? 0 : s.Stack + s.Contributed);
    /// <summary>
    /// Showdown counts as not running although cards and board are still in place; Act refuses
    /// moves then and Tick waits for nextHandAt.
    /// </summary>
    public bool HandRunning => Street is not (Street.Waiting or Street.Showdown);
    public int Occupied => seats.Count(s => s != null);

    /// <summary>Results of hands finished since the last call.</summary>
    public IReadOnlyList<HandResult> TakeFinished()
    {
        var list = finished.ToList();
        finished.Clear();
        return list;
    }

    /// <summary>
    /// Hand numbers start at 1, which leaves 0 free to mean the latest finished hand. The running
    /// hand is not found here, because Settle adds it to the list; null also means the hand was
    /// dropped from the list.
    /// </summary>
    public HandHistory? History(int handNumber) =>
        handNumber == 0 ? histories.Last?.Value : histories.FirstOrDefault(h => h.HandNumber == handNumber);

    /// <summary>Seats a player, or gives a returning player (same key) their seat back. Null when the table is full.</summary>
    public Seat? Join(string name, string playerKey)
    {
        // A returning player keeps the old stack and pays no second buy-in. Clearing Leaving
        // cancels a pending departure, but a fold already made by Leave stands for the rest of the
        // hand.
        if (seats.FirstOrDefault(s => s is { IsBot: false } && s.PlayerKey == playerKey) is { } back)
        {
            back.Connected = true;
            back.Leaving = false;
            return back;
        }
        var free = Array.IndexOf(seats, null);
        if (free < 0) return null;
        BoughtIn += Config.BuyIn;
        // InHand stays false until StartHand resets the seat, so someone who joins in mid-hand is
        // passed over by the turn order and the pots until the next deal.
        return seats[free] = new Seat(free, name, playerKey, isBot: false, Config.BuyIn);
    }

    /// <summary>Keeps the seat and its cards; the turn timer plays for it until it comes back.</summary>
    public void Disconnect(int seat)
    {
        if (seats[seat] is { } s) s.Connected = false;
    }

    /// <summary>Folds the seat's hand and frees the seat when the hand ends (at once when none runs).</summary>
    public void Leave(int seat, long now)
    {
        if (seats[seat] is not { } s) return;
        s.Leaving = true;
        // A folded seat's chips stay in the pot until the hand is settled, so it stands up only then.
        if (!HandRunning) StandUpLeavers();
        else if (!s.Live) return;
        else if (ToAct == seat) Act(seat, ActionKind.Fold, 0, now);
        else
        {
            // An out-of-turn fold leaves ToAct and its deadline alone, since another seat still
            // owes a move. Advance is therefore not called, and the check for a last live seat has
            // to be made here.
            s.Folded = true;
            Record(seat, ActionKind.Fold, 0, timedOut: false);
            if (LiveSeats().Count() == 1) Settle(now);
        }
    }

    /// <summary>Takes one step that is due at <paramref name="now"/>; false when none is.</summary>
    public bool Tick(long now)
    {
        if (!HandRunning) return now >= nextHandAt && StartHand(now);
        if (ToAct < 0 || now < deadline) return false;
        var seat = seats[ToAct]!;
        if (seat.IsBot)
        {
            var (kind, amount) = HoldemBot.Decide(BotView(seat));
            // A refused action leaves the turn and the deadline unchanged, so ignoring the refusal
            // would keep the same bot step due.
            if (Act(seat.Index, kind, amount, now) is { } refused) throw new InvalidOperationException($"bot at seat {seat.Index}: {refused}");
        }
        else Act(seat.Index, currentBet > seat.Bet ? ActionKind.Fold : ActionKind.Check, 0, now, timedOut: true);
        return true;
    }

    /// <summary>Plays the seat's action; returns why it is refused, or null when played.</summary>
    public string? Act(int seat, ActionKind kind, long amount, long now, bool timedOut = false)
    {
        // Every refusal returns before the seat or the betting is changed, so a caller may try
        // again with another action in the same turn.
        if (!HandRunning) return "no hand is being played";
        if (seat != ToAct) return ToAct < 0 ? "nobody is to act" : $"it is seat {ToAct}'s turn, not seat {seat}'s";
        var s = seats[seat]!;
        var toCall = currentBet - s.Bet;
        switch (kind)
        {
            case ActionKind.Fold:
                s.Folded = true;
                break;
            case ActionKind.Check:
                if (toCall > 0) return $"cannot check: {toCall} to call";
                break;
            case ActionKind.Call:
                if (toCall == 0) return "nothing to call: check instead";
                // A stack shorter than the call goes in whole and Put marks the seat all-in. The
                // recorded amount is the seat's street total: calling 60 with 20 already in adds
                // 40 but records 60.
                s.Put(Math.Min(toCall, s.Stack));
                amount = s.Bet;
                break;
            case ActionKind.AllIn:
                // An all-in that does not pass the current bet is a call and reopens nothing; a
                // larger one must pass the same checks as a raise.
                if (s.Bet + s.Stack <= currentBet) s.Put(s.Stack);
                else if (RefuseRaise(s, s.Bet + s.Stack) is { } allInRefused) return allInRefused;
                else Raise(s, s.Bet + s.Stack);
                amount = s.Bet;
                break;
            case ActionKind.Raise:
                if (RefuseRaise(s, amount) is { } refused) return refused;
                Raise(s, amount);
                break;
            default:
                return $"{kind} is not an action a player takes";
        }
        s.Acted = true;
        s.CanRaise = false;
        // Recorded before Advance, which may move Street on or settle the hand; the action would
        // otherwise carry the wrong street or miss the stored history.
        Record(seat, kind, kind is ActionKind.Fold or ActionKind.Check ? 0 : amount, timedOut);
        Advance(seat, now);
        return null;
    }

    /// <summary>
    /// Checks a raise given as the street total to reach, not as chips to add. After a raise from
    /// 20 to 60, minRaise is 40 and the next total must be at least 100, unless the seat goes
    /// all-in for less.
    /// </summary>
    string? RefuseRaise(Seat s, long raiseTo)
    {
        var max = s.Bet + s.Stack;
        if (raiseTo <= currentBet) return $"a raise must go above the current bet of {currentBet}, not to {raiseTo}";
        if (raiseTo > max) return $"a raise to {raiseTo} is above the stack: at most {max}";
        if (!s.CanRaise) return "the betting is not reopened: call or fold";
        var min = currentBet + minRaise;
        if (raiseTo < min && raiseTo < max) return $"the smallest raise is to {min}, not {raiseTo}";
        return null;
    }

    void Raise(Seat s, long raiseTo)
    {
        // Measured against the old currentBet, so it has to precede the update. With the bet at 60
        // and minRaise 40, an all-in to 80 is short: the bet becomes 80, minRaise stays 40 and the
        // next full raise is to 120.
        var full = raiseTo - currentBet >= minRaise;
        if (full) minRaise = raiseTo - currentBet;
        currentBet = raiseTo;
        s.Put(raiseTo - s.Bet);
        foreach (var other in seats)
        {
            if (other == null || other == s || !other.CanAct) continue;
            other.Acted = false;
            // An all-in short of a full raise makes the others call again without letting them raise again.
            if (full) other.CanRaise = true;
        }
    }

    void Advance(int fromSeat, long now)
    {
        if (LiveSeats().Count() == 1)
        {
            Settle(now);
            return;
        }
        var next = NextToAct(fromSeat);
        if (next >= 0) SetTurn(next, now);
        else EndStreet(now);
    }

    /// <summary>
    /// Finds the next seat that has not acted on this street or has not matched the bet; -1 means
    /// the betting is complete. The search ends on fromSeat itself, so the big blind can still get
    /// a turn when the other seats are all-in.
    /// </summary>
    int NextToAct(int fromSeat)
    {
        for (var i = 1; i <= seats.Length; i++)
        {
            var s = seats[(fromSeat + i) % seats.Length];
            if (s is { CanAct: true } && (!s.Acted || s.Bet < currentBet)) return s.Index;
        }
        return -1;
    }

    void SetTurn(int seat, long now)
    {
        ToAct = seat;
        var s = seats[seat]!;
        deadline = now + (s.IsBot ? Config.BotMillis : s.Leaving ? 0 : Config.TurnMillis);
    }

    /// <summary>The milliseconds left on the current turn.</summary>
    public long TurnLeft(long now) => ToAct < 0 ? 0 : Math.Max(0, deadline - now);

    bool StartHand(long now)
    {
        // Leavers go before the refill below, so a departing seat with no chips is not bought in
        // again.
        StandUpLeavers();
        foreach (var s in seats)
        {
            if (s is not { Stack: 0 }) continue;
            s.Stack = Config.BuyIn; // a busted seat buys in again, so the table keeps playing
            BoughtIn += Config.BuyIn;
        }
        // nextHandAt is left as it was, so each later Tick tries again until enough seats are
        // filled.
        if (Occupied < TableConfig.MinSeats) return false;

        HandNumber++;
        HandSeed = seedSource.Next();
        deck = new Deck(HandSeed);
        board.Clear();
        LastAction = null;
        // Sets InHand, which NextOccupied, the deal and the turn order rely on, so it must follow
        // the refill and precede the button move.
        foreach (var s in seats) s?.ResetForHand();
        button = NextOccupied(button);
        var headsUp = Occupied == 2;
        // With two players the button posts the small blind and acts first before the flop, last
        // afterwards. With six seats filled and the button at 0, the blinds are seats 1 and 2 and
        // seat 3 opens.
        var small = headsUp ? button : NextOccupied(button);
        var big = NextOccupied(small);
        history = new HandHistory
        {
            TableId = Config.Id, HandNumber = HandNumber, Seed = HandSeed, Button = button,
            SmallBlind = Config.SmallBlind, BigBlind = Config.BigBlind,
        };
        Street = Street.Preflop;
        // The full big blind is the price to call even when the seat posting it has fewer chips.
        currentBet = Config.BigBlind;
        minRaise = Config.BigBlind;
        Post(small, Config.SmallBlind, ActionKind.SmallBlind);
        Post(big, Config.BigBlind, ActionKind.BigBlind);
        for (var round = 0; round < 2; round++)
            for (var i = 1; i <= seats.Length; i++)
                if (seats[(button + i) % seats.Length] is { InHand: true } s) s.Cards = [.. s.Cards, deck.Deal()];
        // The blinds are already posted, so Contributed is added back to give the stack before the
        // hand.
        foreach (var s in seats.OfType<Seat>().Where(s => s.InHand))
            history.Seats.Add(new HistorySeat { Seat = s.Index, Name = s.Name, StartStack = s.Stack + s.Contributed, Cards = { s.Cards.Select(c => c.ToString()) } });
        var first = NextToAct(big);
        if (first >= 0) SetTurn(first, now);
        else EndStreet(now);
        return true;
    }

    void Post(int seat, long blind, ActionKind kind)
    {
        var s = seats[seat]!;
        s.Put(Math.Min(blind, s.Stack));
        Record(seat, kind, s.Bet, timedOut: false);
    }

    void EndStreet(long now)
    {
        // Each pass closes one street and deals the next; it repeats without a turn while fewer
        // than two seats can bet, until the river is closed and the hand settled. Contributed is
        // kept, as the pots are built from it.
        while (true)
        {
            foreach (var s in seats.OfType<Seat>())
            {
                s.Bet = 0;
                s.Acted = false;
                s.CanRaise = true;
            }
            currentBet = 0;
            minRaise = Config.BigBlind;
            if (Street == Street.River)
            {
                Settle(now);
                return;
            }
            deck.Burn();
            // Street still names the street just closed, so Preflop selects the three flop cards
            // and later streets deal one, five in all.
            for (var i = Street == Street.Preflop ? 3 : 1; i > 0; i--) board.Add(deck.Deal());
            Street++;
            // With fewer than two seats left to bet, the board is dealt out without betting.
            if (seats.Count(s => s is { CanAct: true }) < 2) continue;
            SetTurn(NextToAct(button), now);
            return;
        }
    }

    /// <summary>
    /// Reached with one live seat after folds, or with several once the river is closed, so hands
    /// are evaluated only on a full board.
    /// </summary>
    void Settle(long now)
    {
        var live = seats.Select(s => s is { Live: true }).ToList();
        var contributed = seats.Select(s => s?.Contributed ?? 0).ToList();
        var showdown = live.Count(l => l) > 1;
        // Lists stay indexed by seat, with null where no hand is compared. When all others have
        // folded, each pot has one eligible seat and Award never reads these values.
        var values = seats.Select(s => showdown && s is { Live: true } ? HandEvaluator.Evaluate([.. s.Cards, .. board]) : (HandValue?)null).ToList();
        // Built from Contributed, so this must run before the totals are cleared below. An all-in
        // of 100 against 300 gives a pot of 200 for both seats and another 200 that returns to the
        // larger bettor.
        var payouts = Pots.Award(Pots.Build(contributed, live), values, button);
        var result = new HandResult { TableId = Config.Id, HandNumber = HandNumber, Board = { board.Select(c => c.ToString()) } };
        foreach (var payout in payouts)
        {
            for (var i = 0; i < payout.Winners.Count; i++) seats[payout.Winners[i]]!.Stack += payout.Shares[i];
            result.Awards.Add(new PotAward
            {
                Amount = payout.Amount, Eligible = { payout.Eligible }, Winners = { payout.Winners }, Shares = { payout.Shares },
                Category = payout.Category is { } c ? HandEvaluator.Describe(c) : "",
            });
        }
        if (showdown)
        {
            foreach (var s in seats.OfType<Seat>().Where(s => s.Live))
            {
                var cards = s.Cards.Concat(board).ToList();
                result.Hands.Add(new ShownHand
                {
                    Seat = s.Index, Cards = { s.Cards.Select(c => c.ToString()) },
                    Category = HandEvaluator.Describe(values[s.Index]!.Value.Category),
                    Best = { HandEvaluator.BestFive(cards).Select(c => c.ToString()) },
                });
            }
        }
        // Cards, InHand and Folded are left until the next StartHand, because Snapshot needs them
        // to show the live hands.
        foreach (var s in seats.OfType<Seat>()) s.Bet = s.Contributed = 0;
        history!.Board.Add(board.Select(c => c.ToString()));
        history.Result = result;
        histories.AddLast(history);
        if (histories.Count > KeptHistories) histories.RemoveFirst();
        finished.Enqueue(result);
        Street = Street.Showdown;
        ToAct = -1;
        nextHandAt = now + Config.PauseMillis;
    }

    /// <summary>
    /// Called only between hands: emptying a seat earlier would drop its Contributed from the pot.
    /// </summary>
    void StandUpLeavers()
    {
        for (var i = 0; i < seats.Length; i++)
        {
            if (seats[i] is not { Leaving: true } s) continue;
            CashedOut += s.Stack;
            seats[i] = null;
        }
    }

    void SeatBot(int seat)
    {
        BoughtIn += Config.BuyIn;
        seats[seat] = new Seat(seat, $"Bot {++botCount}", "", isBot: true, Config.BuyIn);
    }

    /// <summary>
    /// Looks for seats dealt into the hand, not merely occupied ones, trying the starting seat
    /// last.
    /// </summary>
    int NextOccupied(int from)
    {
        for (var i = 1; i <= seats.Length; i++)
            if (seats[(from + i + seats.Length) % seats.Length] is { InHand: true } s) return s.Index;
        throw new InvalidOperationException("no seat is in the hand");
    }

    IEnumerable<Seat> LiveSeats() => seats.OfType<Seat>().Where(s => s.Live);

    void Record(int seat, ActionKind kind, long amount, bool timedOut)
    {
        LastAction = new ActionRecord { Seat = seat, Kind = kind, Amount = amount, Street = Street, TimedOut = timedOut };
        history?.Actions.Add(LastAction);
    }

    /// <summary>
    /// The last value mixes the hand's seed with the number of recorded actions and the seat, so it
    /// repeats when the same hand is replayed: seat 3 right after the two blinds gives 2 * 7919 + 3
    /// = 15841 to combine with HandSeed.
    /// </summary>
    HoldemBot.View BotView(Seat s) => new(
        s.Cards, board, currentBet - s.Bet, seats.Sum(o => o?.Contributed ?? 0), s.Stack, s.Bet,
        MinRaiseTo(s), s.Bet + s.Stack, s.CanRaise, LiveSeats().Count() - 1, Config.BigBlind,
        HandSeed ^ (ulong)(history!.Actions.Count * 7919 + s.Index));

    /// <summary>
    /// Capped at the seat's all-in total, matching the short all-in that RefuseRaise lets through.
    /// </summary>
    long MinRaiseTo(Seat s) => Math.Min(currentBet + minRaise, s.Bet + s.Stack);

    /// <summary>The table as one seat sees it: its own cards, everyone's live cards once the hand is shown down.</summary>
    public TableState Snapshot(int viewerSeat, long now)
    {
        var state = new TableState
        {
            TableId = Config.Id, TableName = Config.Name, SeatCount = seats.Length, HandNumber = HandNumber, Street = Street,
            Board = { board.Select(c => c.ToString()) }, Button = button, ToAct = ToAct, YourSeat = viewerSeat,
            SmallBlind = Config.SmallBlind, BigBlind = Config.BigBlind, TurnMillisLeft = TurnLeft(now), LastAction = LastAction,
        };
        // Settle fills Hands only when several seats were live, so a hand won by folds reveals no
        // cards.
        var shown = Street == Street.Showdown && history?.Result is { Hands.Count: > 0 };
        for (var i = 0; i < seats.Length; i++)
        {
            var view = new SeatView { Seat = i };
            if (seats[i] is { } s)
            {
                view.Occupied = true;
                view.Name = s.Name;
                view.Bot = s.IsBot;
                view.Connected = s.Connected;
                view.Stack = s.Stack;
                view.Bet = s.Bet;
                view.InHand = s.InHand;
                view.Folded = s.Folded;
                view.AllIn = s.AllIn;
                if (i == viewerSeat || (shown && s.Live)) view.Cards.Add(s.Cards.Select(c => c.ToString()));
            }
            state.Seats.Add(view);
        }
        if (HandRunning)
        {
            // Takes off this street's bets, which are reported per seat: 60 contributed with 20
            // bet now counts 40 here. Before the flop closes its betting nothing is gathered and
            // no pot is listed.
            var gathered = seats.Select(s => s == null ? 0 : s.Contributed - s.Bet).ToList();
            foreach (var pot in Pots.Build(gathered, seats.Select(s => s is { Live: true }).ToList()))
                state.Pots.Add(new Pot { Amount = pot.Amount, Seats = { pot.Eligible } });
        }
        if (ToAct >= 0 && seats[ToAct] is { } actor)
        {
            // Capped at the stack, so a short seat is shown what it can actually pay.
            state.ToCall = Math.Min(currentBet - actor.Bet, actor.Stack);
            state.MinRaiseTo = MinRaiseTo(actor);
            state.MaxRaiseTo = actor.Bet + actor.Stack;
        }
        return state;
    }
}

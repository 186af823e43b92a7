namespace Tablemate.DevServer.Holdem;

/// <summary>
/// A table's fixed terms. Times are in milliseconds: a human's turn, a bot's thinking pause, and the pause
/// after a hand before the next is dealt. A seed makes every hand's shuffle repeatable; none draws one per hand.
/// </summary>
public sealed record TableConfig(
    int Id,
    string Name,
    int SeatCount,
    long SmallBlind,
    long BigBlind,
    long BuyIn,
    int Bots,
    long TurnMillis = 20_000,
    long BotMillis = 700,
    long PauseMillis = 4_000,
    ulong? Seed = null)
{
    public const int MinSeats = 2;
    public const int MaxSeats = 6;

    public void Check()
    {
        if (SeatCount is < MinSeats or > MaxSeats) throw new ArgumentException($"a table has {MinSeats} to {MaxSeats} seats, not {SeatCount}");
        if (SmallBlind <= 0 || BigBlind < SmallBlind) throw new ArgumentException($"blinds {SmallBlind}/{BigBlind} must be positive, the big one at least the small one");
        if (BuyIn < BigBlind) throw new ArgumentException($"a buy-in of {BuyIn} does not cover the big blind {BigBlind}");
        if (Bots < 0 || Bots > SeatCount) throw new ArgumentException($"{Bots} bots do not fit {SeatCount} seats");
    }

    /// <summary>The tables the dev server opens: bots everywhere, seats left free for people.</summary>
    public static IReadOnlyList<TableConfig> DemoTables { get; } =
    [
        new(1, "Six-max 10/20", 6, 10, 20, 2_000, 4),
        new(2, "Heads-up 50/100", 2, 50, 100, 10_000, 1),
        new(3, "Four seats 5/10", 4, 5, 10, 1_000, 2),
    ];
}

/// <summary>One occupied seat: who sits there, their chips, and their part in the current hand.</summary>
public sealed class Seat(int index, string name, string playerKey, bool isBot, long stack)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public string PlayerKey { get; } = playerKey;
    public bool IsBot { get; } = isBot;
    public long Stack { get; set; } = stack;
    public bool Connected { get; set; } = true;
    /// <summary>Stands up when the hand ends.</summary>
    public bool Leaving { get; set; }

    public Card[] Cards { get; set; } = [];
    public bool InHand { get; set; }
    public bool Folded { get; set; }
    public bool AllIn { get; set; }
    /// <summary>Chips put in on this street.</summary>
    public long Bet { get; set; }
    /// <summary>Chips put in during this hand, this street's included.</summary>
    public long Contributed { get; set; }
    public bool Acted { get; set; }
    /// <summary>False once the seat has acted, until a full raise reopens the betting.</summary>
    public bool CanRaise { get; set; }

    public bool Live => InHand && !Folded;
    public bool CanAct => Live && !AllIn;

    public void ResetForHand()
    {
        Cards = [];
        InHand = Stack > 0;
        Folded = AllIn = Acted = false;
        CanRaise = true;
        Bet = Contributed = 0;
    }

    /// <summary>Moves chips from the stack into this street's bet.</summary>
    public void Put(long chips)
    {
        Stack -= chips;
        Bet += chips;
        Contributed += chips;
        if (Stack == 0) AllIn = true;
    }
}

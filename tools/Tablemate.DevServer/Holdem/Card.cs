namespace Tablemate.DevServer.Holdem;

/// <summary>A playing card: rank 2 to 14 (ace high), suit 0 to 3 (clubs, diamonds, hearts, spades).</summary>
public readonly record struct Card(int Rank, int Suit)
{
    const string Ranks = "23456789TJQKA";
    const string Suits = "cdhs";

    /// <summary>0 to 51, rank-major.</summary>
    public int Index => (Rank - 2) * 4 + Suit;

    public static Card FromIndex(int index) => new(index / 4 + 2, index % 4);

    /// <summary>"Ah", "Td", "2c".</summary>
    public override string ToString() => $"{Ranks[Rank - 2]}{Suits[Suit]}";

    public static Card Parse(string text)
    {
        if (text.Length != 2 || Ranks.IndexOf(text[0]) < 0 || Suits.IndexOf(text[1]) < 0)
            throw new FormatException($"'{text}' is not a card (rank 2-9, T, J, Q, K, A and suit c, d, h, s)");
        return new Card(Ranks.IndexOf(text[0]) + 2, Suits.IndexOf(text[1]));
    }

    /// <summary>"As Kd Th" into cards.</summary>
    public static Card[] ParseList(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Parse).ToArray();
}

/// <summary>A deck in the order a seed gives: the same seed deals the same hand on every machine.</summary>
public sealed class Deck
{
    readonly Card[] cards;
    int next;

    public Deck(ulong seed)
    {
        cards = Enumerable.Range(0, 52).Select(Card.FromIndex).ToArray();
        var random = new SplitMix64(seed);
        for (var i = cards.Length - 1; i > 0; i--)
        {
            var j = random.Below(i + 1);
            (cards[i], cards[j]) = (cards[j], cards[i]);
        }
    }

    public Card Deal() => next < cards.Length ? cards[next++] : throw new InvalidOperationException("the deck is empty");

    public void Burn() => Deal();
}

/// <summary>A small seeded generator with a fixed algorithm, unlike System.Random whose sequence may change between runtimes.</summary>
public sealed class SplitMix64(ulong seed)
{
    ulong state = seed;

    public ulong Next()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, bound), without modulo bias.</summary>
    public int Below(int bound)
    {
        var limit = ulong.MaxValue - ulong.MaxValue % (ulong)bound;
        ulong value;
        do value = Next(); while (value >= limit);
        return (int)(value % (ulong)bound);
    }

    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));
}

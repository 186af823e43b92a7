/*
 * Reduces five to seven cards to one integer, so that comparing hands is comparing numbers.
 * Evaluate counts ranks and suits, tests the categories so that the strongest one present is
 * returned, and lets Made, Straight or TopRanks supply the deciding ranks, which HandValue.Of
 * packs under the category. BestFive runs Evaluate on each choice of five to find the cards to
 * show. Nothing is kept between calls.
 */
namespace Tablemate.DevServer.Holdem;

/// <summary>
/// The order is the ranking: the member's number becomes the top bits of the score, so moving a
/// member changes who wins.
/// </summary>
public enum HandCategory
{
    HighCard,
    OnePair,
    TwoPair,
    ThreeOfAKind,
    Straight,
    Flush,
    FullHouse,
    FourOfAKind,
    StraightFlush,
}

/// <summary>The strength of the best five cards: a higher <see cref="Score"/> wins, equal scores split.</summary>
public readonly record struct HandValue(int Score) : IComparable<HandValue>
{
    /// <summary>
    /// The five ranks fill the low 20 bits, so the shift leaves the category alone.
    /// </summary>
    public HandCategory Category => (HandCategory)(Score >> 20);

    public int CompareTo(HandValue other) => Score.CompareTo(other.Score);

    /// <summary>
    /// Packs each rank into four bits, the most important first; missing ranks count as 0. One pair
    /// with ranks 14, 14, 13, 12, 9 gives 0x1EEDC9.
    /// </summary>
    public static HandValue Of(HandCategory category, ReadOnlySpan<int> ranks)
    {
        var score = (int)category << 20;
        for (var i = 0; i < 5; i++) score |= (i < ranks.Length ? ranks[i] : 0) << (16 - 4 * i);
        return new HandValue(score);
    }
}

/// <summary>Ranks five to seven cards. Ranks that decide are kept in order (pair rank, then kickers), so kickers break ties.</summary>
public static class HandEvaluator
{
    public static HandValue Evaluate(ReadOnlySpan<Card> cards)
    {
        if (cards.Length is < 5 or > 7) throw new ArgumentException($"a hand has 5 to 7 cards, not {cards.Length}");
        // Indexed directly by rank, hence 15 entries for an ace of 14.
        Span<int> counts = stackalloc int[15];
        Span<int> suitMasks = stackalloc int[4];
        Span<int> suitCounts = stackalloc int[4];
        var rankMask = 0;
        foreach (var card in cards)
        {
            counts[card.Rank]++;
            rankMask |= 1 << card.Rank;
            suitMasks[card.Suit] |= 1 << card.Rank;
            suitCounts[card.Suit]++;
        }
        Span<int> ranks = stackalloc int[5];
        // Seven cards hold at most one suit with five. Returning here before the quads and full
        // house tests loses nothing: five suited cards have five different ranks, and the two
        // cards left cannot complete either hand.
        for (var suit = 0; suit < 4; suit++)
        {
            if (suitCounts[suit] < 5) continue;
            // The mask holds this suit's ranks only, so a straight that needs a card of another
            // suit does not count.
            if (StraightHigh(suitMasks[suit]) is var high and > 0) return Straight(HandCategory.StraightFlush, high);
            TopRanks(suitMasks[suit], ranks, 5);
            return HandValue.Of(HandCategory.Flush, ranks);
        }

        int quad = 0, trip = 0, pair = 0, secondPair = 0;
        // Going down from the ace, the first match is the highest. A second trip falls through to
        // the pair case: K K K 9 9 9 2 gives trip 13 and pair 9, a full house. A third pair is not
        // recorded, but its rank is still in rankMask and can be the kicker.
        for (var rank = 14; rank >= 2; rank--)
        {
            switch (counts[rank])
            {
                case 4: quad = rank; break;
                case 3 when trip == 0: trip = rank; break;
                case 3 or 2 when pair == 0: pair = rank; break;
                case 3 or 2 when secondPair == 0: secondPair = rank; break;
            }
        }
        if (quad > 0) return Made(HandCategory.FourOfAKind, ranks, rankMask, quad, quad, quad, quad);
        if (trip > 0 && pair > 0) return HandValue.Of(HandCategory.FullHouse, [trip, trip, trip, pair, pair]);
        if (StraightHigh(rankMask) is var straightHigh and > 0) return Straight(HandCategory.Straight, straightHigh);
        if (trip > 0) return Made(HandCategory.ThreeOfAKind, ranks, rankMask, trip, trip, trip);
        if (pair > 0 && secondPair > 0) return Made(HandCategory.TwoPair, ranks, rankMask, pair, pair, secondPair, secondPair);
        if (pair > 0) return Made(HandCategory.OnePair, ranks, rankMask, pair, pair);
        TopRanks(rankMask, ranks, 5);
        return HandValue.Of(HandCategory.HighCard, ranks);
    }

    /// <summary>The best five of the cards, for showing; among equal fives the first found.</summary>
    public static Card[] BestFive(IReadOnlyList<Card> cards)
    {
        if (cards.Count == 5) return [.. cards];
        Card[]? best = null;
        // Real scores are never negative, so the first five is always taken and best gets a value.
        var bestValue = new HandValue(-1);
        Span<Card> five = stackalloc Card[5];
        foreach (var pick in Combinations(cards.Count, 5))
        {
            for (var i = 0; i < 5; i++) five[i] = cards[pick[i]];
            var value = Evaluate(five);
            if (value.Score > bestValue.Score) (bestValue, best) = (value, five.ToArray());
        }
        return best!;
    }

    public static string Describe(HandCategory category) => category switch
    {
        HandCategory.HighCard => "high card",
        HandCategory.OnePair => "one pair",
        HandCategory.TwoPair => "two pair",
        HandCategory.ThreeOfAKind => "three of a kind",
        HandCategory.Straight => "straight",
        HandCategory.Flush => "flush",
        HandCategory.FullHouse => "full house",
        HandCategory.FourOfAKind => "four of a kind",
        _ => "straight flush",
    };

    /// <summary>
    /// Yields the index sets in ascending order, but always in the same array, so a caller must use
    /// or copy it before asking for the next.
    /// </summary>
    static IEnumerable<int[]> Combinations(int n, int k)
    {
        var pick = Enumerable.Range(0, k).ToArray();
        while (true)
        {
            yield return pick;
            // Finds the rightmost position not yet at its largest value, n - k + i. With n = 6 and
            // k = 5, the set 0 1 2 3 5 has only its last place full, so the 3 becomes 4 and the
            // next set is 0 1 2 4 5.
            var i = k - 1;
            while (i >= 0 && pick[i] == n - k + i) i--;
            if (i < 0) yield break;
            pick[i]++;
            for (var j = i + 1; j < k; j++) pick[j] = pick[j - 1] + 1;
        }
    }

    /// <summary>The made ranks followed by the highest other ranks as kickers.</summary>
    static HandValue Made(HandCategory category, Span<int> ranks, int rankMask, params ReadOnlySpan<int> made)
    {
        made.CopyTo(ranks);
        var kickers = rankMask;
        // Made ranks leave the mask so that they cannot return as kickers: a pair of nines with A,
        // J and 7 gives 9, 9, 14, 11, 7.
        foreach (var rank in made) kickers &= ~(1 << rank);
        TopRanks(kickers, ranks[made.Length..], 5 - made.Length);
        return HandValue.Of(category, ranks);
    }

    // Only the top card orders straights; the wheel's ace counts as one.
    static HandValue Straight(HandCategory category, int high) => HandValue.Of(category, [high]);

    /// <summary>The highest card of the best straight in the mask (5 for the wheel), or 0.</summary>
    static int StraightHigh(int rankMask)
    {
        // The ace also sets bit 1, so A 2 3 4 5 fills bits 1 to 5 and is found at high 5, after
        // the better straights.
        if ((rankMask & (1 << 14)) != 0) rankMask |= 1 << 1;
        for (var high = 14; high >= 5; high--)
        {
            var run = 0b11111 << (high - 4);
            if ((rankMask & run) == run) return high;
        }
        return 0;
    }

    /// <summary>
    /// Writes the highest ranks in descending order and fills the rest with 0, so the span holds
    /// nothing left from earlier use.
    /// </summary>
    static void TopRanks(int rankMask, Span<int> into, int count)
    {
        var n = 0;
        for (var rank = 14; rank >= 2 && n < count; rank--)
            if ((rankMask & (1 << rank)) != 0) into[n++] = rank;
        for (; n < count; n++) into[n] = 0;
    }
}

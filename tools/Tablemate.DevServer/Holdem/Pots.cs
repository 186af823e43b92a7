namespace Tablemate.DevServer.Holdem;

/// <summary>Chips in the middle that only <see cref="Eligible"/> seats can win.</summary>
public sealed record PotShare(long Amount, IReadOnlyList<int> Eligible);

/// <summary>What one pot paid: each winner's share, in the order the winners sit.</summary>
public sealed record PotPayout(long Amount, IReadOnlyList<int> Eligible, IReadOnlyList<int> Winners, IReadOnlyList<long> Shares, HandCategory? Category);

/// <summary>Main and side pots from what each seat put in, and their payment at showdown.</summary>
public static class Pots
{
    /// <summary>
    /// One pot per level of the live (not folded) seats' totals, lowest first, so a seat all-in for less competes
    /// only for what every seat could match. Folded seats' chips count toward the levels they reached; what no live
    /// seat matched (an uncalled bet) forms a pot for the seat that bet it. Adjacent pots of the same seats merge.
    /// </summary>
    public static List<PotShare> Build(IReadOnlyList<long> contributed, IReadOnlyList<bool> live)
    {
        var levels = contributed.Where((c, seat) => live[seat] && c > 0).Distinct().Order().ToList();
        var pots = new List<PotShare>();
        long previous = 0;
        foreach (var level in levels)
        {
            long amount = 0;
            var eligible = new List<int>();
            for (var seat = 0; seat < contributed.Count; seat++)
            {
                amount += Math.Clamp(contributed[seat] - previous, 0, level - previous);
                if (live[seat] && contributed[seat] >= level) eligible.Add(seat);
            }
            if (pots.Count > 0 && pots[^1].Eligible.SequenceEqual(eligible)) pots[^1] = pots[^1] with { Amount = pots[^1].Amount + amount };
            else pots.Add(new PotShare(amount, eligible));
            previous = level;
        }
        // Folded chips above every live seat's total: theirs no more, they go to the last pot's seats.
        var above = contributed.Sum(c => Math.Max(0, c - previous));
        if (above > 0 && pots.Count > 0) pots[^1] = pots[^1] with { Amount = pots[^1].Amount + above };
        return pots;
    }

    /// <summary>
    /// Pays each pot to its best hands; equal hands split it, and the odd chips go one each to the winners
    /// nearest the button's left. Hands may be null for seats that need none (a pot with one eligible seat).
    /// </summary>
    public static List<PotPayout> Award(IReadOnlyList<PotShare> pots, IReadOnlyList<HandValue?> hands, int button)
    {
        var seatCount = hands.Count;
        var payouts = new List<PotPayout>();
        foreach (var pot in pots)
        {
            List<int> winners;
            HandCategory? category = null;
            if (pot.Eligible.Count == 1) winners = [pot.Eligible[0]];
            else
            {
                var best = pot.Eligible.Max(s => hands[s]!.Value.Score);
                winners = pot.Eligible.Where(s => hands[s]!.Value.Score == best).ToList();
                category = new HandValue(best).Category;
            }
            winners.Sort((a, b) => FromButton(a, button, seatCount).CompareTo(FromButton(b, button, seatCount)));
            var shares = winners.Select(_ => pot.Amount / winners.Count).ToArray();
            for (var i = 0; i < pot.Amount % winners.Count; i++) shares[i]++;
            payouts.Add(new PotPayout(pot.Amount, pot.Eligible, winners, shares, category));
        }
        return payouts;
    }

    /// <summary>1 for the seat left of the button, up to the seat count for the button itself.</summary>
    static int FromButton(int seat, int button, int seatCount) => (seat - button - 1 + seatCount) % seatCount + 1;
}

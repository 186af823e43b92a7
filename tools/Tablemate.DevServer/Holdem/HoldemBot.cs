using Tablemate.DevServer.Holdem.Wire;

namespace Tablemate.DevServer.Holdem;

/// <summary>
/// The bots' play: hand strength as the share of random deals it wins against the live opponents, weighed
/// against the pot odds of a call; strong hands bet or raise in proportion to the pot. Seeded, so a hand replays.
/// </summary>
public static class HoldemBot
{
    const int Deals = 150;

    public sealed record View(
        IReadOnlyList<Card> Hole, IReadOnlyList<Card> Board, long ToCall, long Pot, long Stack, long Bet,
        long MinRaiseTo, long MaxRaiseTo, bool CanRaise, int Opponents, long BigBlind, ulong Seed);

    public static (ActionKind Kind, long Amount) Decide(View view)
    {
        var random = new SplitMix64(view.Seed);
        var strength = Strength(view.Hole, view.Board, Math.Max(1, view.Opponents), random);
        var potOdds = view.ToCall == 0 ? 0 : (double)view.ToCall / (view.Pot + view.ToCall);
        var canRaise = view.CanRaise && view.MaxRaiseTo > view.Bet + view.ToCall;
        // A fair share against this many opponents is 1/(n+1); raise well above it, now and then bluff.
        var fair = 1.0 / (view.Opponents + 1);
        var bluff = random.NextDouble() < 0.05;
        if (canRaise && (strength > fair * 1.9 || bluff))
        {
            var target = view.Bet + view.ToCall + (long)(view.Pot * (0.5 + strength));
            target = Math.Clamp(Math.Max(target, view.MinRaiseTo), view.MinRaiseTo, view.MaxRaiseTo);
            return target == view.MaxRaiseTo ? (ActionKind.AllIn, target) : (ActionKind.Raise, target);
        }
        if (view.ToCall == 0) return (ActionKind.Check, 0);
        if (strength >= potOdds * 1.1 || view.ToCall <= view.BigBlind / 2) return view.ToCall >= view.Stack ? (ActionKind.AllIn, 0) : (ActionKind.Call, 0);
        return (ActionKind.Fold, 0);
    }

    /// <summary>The share of random completions of the board and opponents' cards that this hand wins (ties split).</summary>
    public static double Strength(IReadOnlyList<Card> hole, IReadOnlyList<Card> board, int opponents, SplitMix64 random)
    {
        var known = new HashSet<int>(hole.Concat(board).Select(c => c.Index));
        var rest = Enumerable.Range(0, 52).Where(i => !known.Contains(i)).Select(Card.FromIndex).ToArray();
        var need = 5 - board.Count + 2 * opponents;
        Span<Card> mine = stackalloc Card[7];
        Span<Card> theirs = stackalloc Card[7];
        double won = 0;
        for (var deal = 0; deal < Deals; deal++)
        {
            for (var i = 0; i < need; i++)
            {
                var j = i + random.Below(rest.Length - i);
                (rest[i], rest[j]) = (rest[j], rest[i]);
            }
            var used = 0;
            for (var i = 0; i < board.Count; i++) mine[2 + i] = theirs[2 + i] = board[i];
            for (var i = board.Count; i < 5; i++) mine[2 + i] = theirs[2 + i] = rest[used++];
            mine[0] = hole[0];
            mine[1] = hole[1];
            var score = HandEvaluator.Evaluate(mine).Score;
            var best = 0;
            var ties = 0;
            for (var o = 0; o < opponents; o++)
            {
                theirs[0] = rest[used++];
                theirs[1] = rest[used++];
                var other = HandEvaluator.Evaluate(theirs).Score;
                if (other > best) (best, ties) = (other, 0);
                if (other == score) ties++;
            }
            if (score > best) won += 1;
            else if (score == best) won += 1.0 / (ties + 1);
        }
        return won / Deals;
    }
}

/*
 * Checks the hold'em table in two ways: whole bot matches run through BotMatch and judged
 * afterwards from their hand records, and small tables driven step by step through Join, Tick and
 * Act. Time is a millisecond number handed to Tick and Act, so the timer cases run without
 * waiting. Act answers null when it takes an action and a text with the reason when it refuses
 * one. The driven tests name seats by number and rely on seat 0 being the button of the first
 * hand.
 */
using Tablemate.DevServer.Holdem;
using Tablemate.DevServer.Holdem.Wire;

namespace Tablemate.Tools.Tests.Holdem;

public sealed class HoldemTableTests
{
    /// <summary>
    /// Six seats, all of them bots, with blinds of 10 and 20 and a buy-in of 2,000.
    /// </summary>
    static readonly TableConfig BotTable = new(7, "bots", 6, 10, 20, 2_000, 6, Seed: 2024);

    [Fact]
    public void Two_hundred_bot_hands_conserve_chips_and_pay_every_pot_to_its_best_eligible_hands()
    {
        var report = BotMatch.Run(BotTable, 200);

        Assert.Equal(report.BoughtIn, report.ChipsInPlay);
        Dictionary<int, long>? endStacks = null;
        var sidePots = 0;
        foreach (var hand in report.Hands)
        {
            // An action's Amount is the seat's total for that street, not the chips added, so the
            // highest one per street is what the seat put in. A small blind of 10 followed by a
            // call to 20 counts 20, not 30.
            var put = hand.Actions.Where(a => a.Kind is not (ActionKind.Fold or ActionKind.Check))
                .GroupBy(a => (a.Seat, a.Street)).GroupBy(g => g.Key.Seat).ToDictionary(g => g.Key, g => g.Sum(street => street.Max(a => a.Amount)));
            // Winners and Shares run in parallel, and one seat may win several pots, so its shares
            // are added up.
            var won = hand.Result.Awards.SelectMany(a => a.Winners.Zip(a.Shares)).GroupBy(w => w.First).ToDictionary(g => g.Key, g => g.Sum(w => w.Second));
            Assert.Equal(put.Values.Sum(), hand.Result.Awards.Sum(a => a.Amount));
            var shown = hand.Result.Hands.ToDictionary(h => h.Seat, h => HandEvaluator.Evaluate([.. Card.ParseList(string.Join(" ", h.Cards.Concat(hand.Board)))]));
            foreach (var award in hand.Result.Awards)
            {
                Assert.Equal(award.Amount, award.Shares.Sum());
                // Odd chips go out one at a time: 101 split two ways is 51 and 50.
                Assert.True(award.Shares.Max() - award.Shares.Min() <= 1);
                // A pot with one eligible seat goes to that seat without a look at the cards, so a
                // hand won by folds needs no entry in shown.
                if (award.Eligible.Count == 1) Assert.Equal(award.Eligible, award.Winners);
                else
                {
                    var best = award.Eligible.Max(s => shown[s].Score);
                    Assert.Equal(award.Eligible.Where(s => shown[s].Score == best).Order(), award.Winners.Order());
                }
            }
            // Only pots that two or more seats compete for count here; an uncalled bet coming back
            // to its owner is no side pot.
            sidePots += hand.Result.Awards.Count(a => a.Eligible.Count > 1) > 1 ? 1 : 0;
            foreach (var seat in hand.Seats)
            {
                // Each hand must start with the stacks the last one ended with, except that a seat
                // left with 0 starts again with a full buy-in.
                if (endStacks != null && endStacks.TryGetValue(seat.Seat, out var before))
                    Assert.Equal(before == 0 ? BotTable.BuyIn : before, seat.StartStack);
            }
            endStacks = hand.Seats.ToDictionary(s => s.Seat, s => s.StartStack - put.GetValueOrDefault(s.Seat) + won.GetValueOrDefault(s.Seat));
        }
        // Without this the run could pass while never reaching the side pot rules.
        Assert.True(sidePots > 0, "no hand of the run had a side pot to check");
    }

    [Fact]
    public void The_same_seed_plays_the_same_hands()
    {
        var first = BotMatch.Run(BotTable, 20).Hands;
        var second = BotMatch.Run(BotTable, 20).Hands;

        Assert.Equal(first, second);
    }

    [Fact]
    public void Blinds_and_the_button_move_one_seat_a_hand()
    {
        var hands = BotMatch.Run(BotTable with { SeatCount = 3, Bots = 3 }, 4).Hands;

        // Four hands at three seats, so the last one shows the button wrapping from seat 2 to seat
        // 0.
        Assert.Equal([0, 1, 2, 0], hands.Select(h => h.Button));
        Assert.All(hands, h => Assert.Equal(
            [(ActionKind.SmallBlind, (h.Button + 1) % 3, 10L), (ActionKind.BigBlind, (h.Button + 2) % 3, 20L)],
            h.Actions.Take(2).Select(a => (a.Kind, a.Seat, a.Amount))));
    }

    /// <summary>
    /// Deals the first hand at time 0 with Alice in seat 0 as button and small blind, first to act,
    /// and a turn of 5,000 ms.
    /// </summary>
    static (HoldemTable Table, int Alice, int Bob) HeadsUp()
    {
        var table = new HoldemTable(new TableConfig(1, "t", 2, 10, 20, 1_000, 0, TurnMillis: 5_000, PauseMillis: 0, Seed: 1));
        var alice = table.Join("Alice", "a")!.Index;
        var bob = table.Join("Bob", "b")!.Index;
        Assert.True(table.Tick(0));
        return (table, alice, bob);
    }

    [Theory]
    [InlineData(1, ActionKind.Call, 0, "turn")] // the big blind acts second before the flop
    [InlineData(0, ActionKind.Check, 0, "cannot check")]
    [InlineData(0, ActionKind.Raise, 30, "smallest raise is to 40")]
    [InlineData(0, ActionKind.Raise, 20, "above the current bet")]
    [InlineData(0, ActionKind.Raise, 1_001, "above the stack")]
    [InlineData(0, ActionKind.SmallBlind, 0, "not an action")]
    public void Bad_actions_are_refused_and_the_hand_goes_on(int seat, ActionKind kind, long amount, string why)
    {
        var (table, _, _) = HeadsUp();

        Assert.Contains(why, table.Act(seat, kind, amount, 0));
        // A refusal must leave the turn where it was; the raise to 40 (the big blind of 20 plus a
        // raise of 20) then proves the hand still plays.
        Assert.Equal(0, table.ToAct);
        Assert.Null(table.Act(0, ActionKind.Raise, 40, 0));
        Assert.Equal(1, table.ToAct);
    }

    [Fact]
    public void A_short_all_in_does_not_reopen_the_raise_to_a_seat_that_acted()
    {
        var table = new HoldemTable(new TableConfig(1, "t", 3, 10, 20, 1_000, 0, PauseMillis: 0, Seed: 3));
        for (var i = 0; i < 3; i++) table.Join($"p{i}", $"k{i}");
        Assert.True(table.Tick(0));
        table.Seats[2]!.Stack = 130; // seat 2 is the big blind of the first hand: 150 in all
        Assert.Null(table.Act(0, ActionKind.Raise, 100, 0)); // button raises
        Assert.Null(table.Act(1, ActionKind.Fold, 0, 0));
        Assert.Null(table.Act(2, ActionKind.AllIn, 0, 0)); // 150: 50 more, short of a full raise of 80

        // 400 would be large enough and within the stack; it is refused only because seat 0 has
        // acted and the all-in was no full raise. Calling stays open.
        Assert.Contains("not reopened", table.Act(0, ActionKind.Raise, 400, 0));
        Assert.Null(table.Act(0, ActionKind.Call, 0, 0));
    }

    [Fact]
    public void The_turn_timer_checks_or_folds_for_an_absent_player()
    {
        var (table, alice, bob) = HeadsUp();
        table.Disconnect(alice);

        Assert.False(table.Tick(4_999));
        Assert.True(table.Tick(5_000));
        Assert.Equal((ActionKind.Fold, true), (table.LastAction!.Kind, table.LastAction.TimedOut)); // facing the big blind: fold
        Assert.True(table.Tick(5_000)); // the next hand: Bob is the button and small blind
        // Bob's call at 5,000 starts Alice's turn, so her time runs out at 10,000. As big blind
        // she has nothing to call, and the timer checks instead of folding.
        Assert.Null(table.Act(bob, ActionKind.Call, 0, 5_000));
        Assert.True(table.Tick(10_000));
        Assert.Equal((alice, ActionKind.Check, true), (table.LastAction!.Seat, table.LastAction.Kind, table.LastAction.TimedOut));
        Assert.Equal(table.BoughtIn, table.ChipsInPlay);
    }
}

using Tablemate.DevServer.Holdem;

namespace Tablemate.Tools.Tests.Holdem;

public sealed class HandEvaluatorTests
{
    [Theory]
    [InlineData("As Ks Qs Js Ts 2d 3c", HandCategory.StraightFlush)]
    [InlineData("5h 4h 3h 2h Ah Kd Kc", HandCategory.StraightFlush)]
    [InlineData("9c 9d 9h 9s 2d 3c 4h", HandCategory.FourOfAKind)]
    [InlineData("9c 9d 9h 4s 4d 3c 3h", HandCategory.FullHouse)]
    [InlineData("9c 9d 9h 4s 4d 4c 2h", HandCategory.FullHouse)]
    [InlineData("2c 7c 9c Jc Kc Ad Ah", HandCategory.Flush)]
    [InlineData("5d 4c 3h 2s Ad Kd Qc", HandCategory.Straight)]
    [InlineData("Td Jc Qh Ks Ad 2d 3c", HandCategory.Straight)]
    [InlineData("7d 7c 7h Ks 2d 4d 9c", HandCategory.ThreeOfAKind)]
    [InlineData("7d 7c 5h 5s 2d 2c 9c", HandCategory.TwoPair)]
    [InlineData("7d 7c 5h Ks 2d 4c 9c", HandCategory.OnePair)]
    [InlineData("7d Jc 5h Ks 2d 4c 9c", HandCategory.HighCard)]
    [InlineData("Qs Ks As 2s 3d", HandCategory.HighCard)] // no wrap-around straight
    public void Each_category_is_recognised(string cards, HandCategory expected) =>
        Assert.Equal(expected, HandEvaluator.Evaluate(Card.ParseList(cards)).Category);

    // Each row: the first hand beats the second (or ties with it), both of seven cards.
    [Theory]
    [InlineData("Ah Ad Kc 7s 5d 3c 2h", "Ah Ad Qc 7s 5d 3c 2h", 1)] // pair, kicker decides
    [InlineData("Ah Ad 9c 8s 5d 3c 2h", "Ac As 9d 8h 4d 3s 2c", 1)] // fourth kicker decides
    [InlineData("Ah Ad Kc Qs 9d 3c 2h", "Ac As Kd Qh 9s 4s 2c", 0)] // the sixth and seventh cards play no part
    [InlineData("6h 5d 4c 3s 2d Kc Kh", "5h 4d 3c 2s Ad Kc Kd", 1)] // six-high straight beats the wheel
    [InlineData("5h 4d 3c 2s Ad 9c 9d", "Kh Kd Kc 7s 2d 3c 4h", 1)] // the wheel beats three of a kind
    [InlineData("Kh Kd 4c 4s 9d 9c 7h", "Kc Ks 9h 9s 5d 3c 2c", 1)] // two pair: best two of three pairs, then the best other card
    [InlineData("Kh Kd Kc 4s 4d 2c 2h", "Kh Kd Kc 3s 3d Ac Ah", -1)] // full house: aces full beats kings full of fours
    [InlineData("Ah 9h 7h 5h 3h Kd Qc", "Kh Qh Jh 9h 8h Ad Ac", 1)] // flushes compare card by card
    [InlineData("9c 9d 9h 9s Ad 2c 3h", "9c 9d 9h 9s Kd Qc Jh", 1)] // quads: kicker decides
    [InlineData("Ts Js Qs Ks As 2d 3c", "9h Th Jh Qh Kh Ad Ac", 1)] // royal beats king-high straight flush
    [InlineData("2c 3d 4h 5s 6c 7d 8h", "8c 7c 6h 5h 4d 2s 2d", 0)] // the same eight-high straight ties
    [InlineData("Ac Kd Jh 9s 7c 5d 3h", "Ad Kc Jd 9c 6d 4s 3s", 1)] // high card down to the fifth
    public void Hands_compare_by_category_then_kickers(string first, string second, int expected) =>
        Assert.Equal(expected, Math.Sign(HandEvaluator.Evaluate(Card.ParseList(first)).CompareTo(HandEvaluator.Evaluate(Card.ParseList(second)))));

    [Fact]
    public void The_best_five_of_a_wheel_hold_the_ace()
    {
        var best = HandEvaluator.BestFive(Card.ParseList("5h 4d 3c 2s Ad 9c 9d"));

        Assert.Equal(["2s", "3c", "4d", "5h", "Ad"], best.Select(c => c.ToString()).Order());
    }

    [Fact]
    public void Evaluating_seven_agrees_with_the_best_of_its_fives_over_many_deals()
    {
        var random = new SplitMix64(12345);
        for (var deal = 0; deal < 3000; deal++)
        {
            var deck = new Deck(random.Next());
            var seven = Enumerable.Range(0, 7).Select(_ => deck.Deal()).ToArray();
            var best = HandEvaluator.BestFive(seven);
            Assert.Equal(HandEvaluator.Evaluate(best), HandEvaluator.Evaluate(seven));
        }
    }

    [Fact]
    public void A_seed_deals_the_same_deck_every_time_and_different_seeds_differ()
    {
        static string Deal(ulong seed)
        {
            var deck = new Deck(seed);
            return string.Join(" ", Enumerable.Range(0, 52).Select(_ => deck.Deal()));
        }

        Assert.Equal(Deal(42), Deal(42));
        Assert.NotEqual(Deal(42), Deal(43));
        Assert.Equal(52, Deal(42).Split(' ').Distinct().Count());
    }
}

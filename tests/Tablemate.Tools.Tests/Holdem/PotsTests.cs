using Tablemate.DevServer.Holdem;

namespace Tablemate.Tools.Tests.Holdem;

public sealed class PotsTests
{
    // contributed per seat; F marks a folded seat; expected pots as "amount:seats" separated by spaces.
    [Theory]
    [InlineData("100 100 100", "300:0,1,2")]
    [InlineData("50 100 100", "150:0,1,2 100:1,2")]
    [InlineData("50 200 100 200", "200:0,1,2,3 150:1,2,3 200:1,3")]
    [InlineData("100 100F 40", "120:0,2 120:0")]
    [InlineData("300 100F 100", "300:0,2 200:0")] // the uncalled 200 comes back to seat 0
    [InlineData("100 250F 100", "450:0,2")] // folded chips above every live total go to the last pot
    [InlineData("0 100 100F", "200:1")]
    public void Side_pots_follow_the_all_in_levels(string contributions, string expected)
    {
        var parts = contributions.Split(' ');
        var pots = Pots.Build(parts.Select(p => long.Parse(p.TrimEnd('F'))).ToList(), parts.Select(p => !p.EndsWith('F')).ToList());

        Assert.Equal(expected, string.Join(" ", pots.Select(p => $"{p.Amount}:{string.Join(",", p.Eligible)}")));
        Assert.Equal(parts.Sum(p => long.Parse(p.TrimEnd('F'))), pots.Sum(p => p.Amount));
    }

    // Board 2c 3d 8h 9s Kd for every row; hands per seat ("-" for a folded seat); button; expected shares per seat.
    [Theory]
    [InlineData("100 100 100", "Ah Ad|Qh Qd|Jh Jd", 0, "300 0 0")]
    [InlineData("100 100 100", "Ah Qd|As Qc|Jh 4d", 2, "150 150 0")]
    [InlineData("101 101 101", "Ah Qd|As Qc|Jh 4d", 0, "151 152 0")] // the odd chip to the first winner left of the button
    [InlineData("101 101 101", "Ah Qd|As Qc|Jh 4d", 1, "152 151 0")]
    [InlineData("50 100 100", "Ah Ad|Qh Qd|Jh Jd", 0, "150 100 0")] // the short all-in wins the main pot only
    [InlineData("100 50 100", "Jh Jd|Ah Ad|Qh Qd", 0, "0 150 100")] // ... and the next best hand takes the side pot
    [InlineData("100 100 60", "Qh Qd|-|Ah Ad", 0, "80 0 180")]
    [InlineData("100 60 100", "Th 7d|Ah 7c|Ts 7s", 0, "40 180 40")] // ace-high kicker takes the main pot; the side pot splits
    public void Showdown_pays_each_pot_to_its_best_hands(string contributions, string hands, int button, string expected)
    {
        var board = Card.ParseList("2c 3d 8h 9s Kd");
        var holes = hands.Split('|');
        var live = holes.Select(h => h != "-").ToList();
        var values = holes.Select(h => h == "-" ? (HandValue?)null : HandEvaluator.Evaluate([.. Card.ParseList(h), .. board])).ToList();
        var pots = Pots.Build(contributions.Split(' ').Select(long.Parse).ToList(), live);

        var paid = new long[holes.Length];
        foreach (var payout in Pots.Award(pots, values, button))
            for (var i = 0; i < payout.Winners.Count; i++) paid[payout.Winners[i]] += payout.Shares[i];

        Assert.Equal(expected, string.Join(" ", paid));
    }
}

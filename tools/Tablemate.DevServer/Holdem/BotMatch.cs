using Tablemate.DevServer.Holdem.Wire;

namespace Tablemate.DevServer.Holdem;

/// <summary>A table of bots alone, played as fast as it goes, with the chips counted after every step.</summary>
public static class BotMatch
{
    public sealed record Report(IReadOnlyList<HandHistory> Hands, long ChipsInPlay, long BoughtIn);

    /// <exception cref="InvalidOperationException">Chips appeared or vanished; the message names the hand and step.</exception>
    public static Report Run(TableConfig config, int hands, Action<HandHistory>? onHand = null)
    {
        var table = new HoldemTable(config with { Bots = config.SeatCount, BotMillis = 0, PauseMillis = 0, TurnMillis = 0 });
        var played = new List<HandHistory>();
        var step = 0;
        while (played.Count < hands)
        {
            if (!table.Tick(0)) throw new InvalidOperationException($"the table stopped at hand {table.HandNumber}");
            step++;
            if (table.ChipsInPlay != table.BoughtIn - table.CashedOut)
                throw new InvalidOperationException($"hand {table.HandNumber}, step {step}: {table.ChipsInPlay} chips in play, {table.BoughtIn - table.CashedOut} brought");
            foreach (var result in table.TakeFinished())
            {
                var history = table.History(result.HandNumber)!;
                played.Add(history);
                onHand?.Invoke(history);
            }
        }
        return new Report(played, table.ChipsInPlay, table.BoughtIn - table.CashedOut);
    }
}

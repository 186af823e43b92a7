/*
 * Runs a real game server and an update server side by side and lets a fresh client fetch the
 * hold'em game by hot update, join a table and play. The client seats itself through the release's
 * autoplay setting, so the test only drives frames and watches the table. WithTable is the way
 * into the running server's table, for the polling as well as for the final chip count.
 */
using Tablemate.DevServer.Holdem;
using Tablemate.DevServer.Holdem.Wire;
using Tablemate.DevServer.Tcp;
using Tablemate.Engine;
using Tablemate.Engine.Assets;
using TcpClient = Tablemate.Client.Net.Tcp.TcpClient;

namespace Tablemate.Tools.Tests.HotUpdate;

[Collection(HotUpdateStatics.Name)]
public sealed class HoldemDeliveryTests
{
    const int TableId = 9;

    [Fact]
    public async Task A_fresh_install_gets_the_game_by_hot_update_and_plays_whole_hands_headless()
    {
        // Port 0 lets the system pick a free one, so the release can be given tcp.Port only after
        // Start. Two bots at three seats leave one for the client.
        await using var tcp = new TcpGameServer(0, logPackets: false,
            tables: [new TableConfig(TableId, "test", 3, 10, 20, 1_000, 2, TurnMillis: 60_000, BotMillis: 0, PauseMillis: 100, Seed: 5)]);
        tcp.Start();
        await using var rig = await UpdateRig.StartAsync(splitUpdateOnly: true,
            release: o => o with { GameServer = $"127.0.0.1:{tcp.Port}", HoldemAutoplay = TableId });

        // The shipped package holds the lobby only; the game is in the update tree.
        Assert.False(Directory.Exists(Path.Combine(rig.PackageDir, BuiltinResources.FolderName, "UI", "Holdem")));
        Assert.DoesNotContain(Directory.GetFiles(rig.PackageDir, "*.zip", SearchOption.AllDirectories), f => Path.GetFileName(f) == "holdem.zip");
        Assert.True(File.Exists(Path.Combine(rig.HotUpdateDir, "lua", "holdem.zip")));

        var run = new ClientRun(rig, ClientModules.RunState);
        // Built by hand and not through rig.Boot, so that the headless graphics are in place
        // before the first frame runs.
        Graphics.Install(run.Engine, new HeadlessGraphics(1280, 720));
        try
        {
            // Three hands in which the client's own seat acted, each through to its result.
            var played = 0;
            var seen = 0;
            Assert.True(run.RunUntil(_ => tcp.Holdem.WithTable(TableId, table =>
            {
                // The polling calls this again and again; seen lives outside it, so each hand is
                // counted once. The latest hand may still be in play and is left out: at
                // HandNumber 4, hands 1 to 3 are read.
                for (; seen < table.HandNumber - 1; seen++)
                {
                    var hand = table.History(seen + 1);
                    // Null for a hand dealt before the client sat down, when no seat in it belongs
                    // to a player.
                    var human = hand?.Seats.FirstOrDefault(s => table.Seats[s.Seat] is { IsBot: false });
                    // Timed-out actions come from the table's timer and would prove nothing about
                    // the client.
                    if (human != null && hand!.Actions.Any(a => a.Seat == human.Seat && a.Kind is ActionKind.Call or ActionKind.Check && !a.TimedOut)) played++;
                }
                return played >= 3;
            }), TimeSpan.FromSeconds(90)), $"the client played {played} hands");

            Assert.Equal("AppRun", run.State);
            Assert.Equal(rig.Md5OfServed("hotupdate/lua/holdem.zip"), run.InstalledFiles["holdem"]);
            Assert.Equal(rig.Md5OfServed("hotupdate/ab/android/ui_holdem"), run.InstalledFiles["ui_holdem"]);
            // Chips taken away by a leaving seat are no longer in play, so they are subtracted
            // from what was bought.
            Assert.Equal(tcp.Holdem.WithTable(TableId, t => t.BoughtIn - t.CashedOut), tcp.Holdem.WithTable(TableId, t => t.ChipsInPlay));
        }
        finally
        {
            // The client is a single static instance that outlives this run; left connected, it
            // would carry over into the next test.
            TcpClient.getInstance().disConnect();
        }
    }
}

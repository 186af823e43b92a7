/*
 * Plays the demo app from the outside: clicks widgets by their path, runs engine frames, and
 * compares the text that labels then show. xUnit makes a new instance of the class for each test,
 * so InitializeAsync gives each test its own DemoApp with its own servers, and DisposeAsync takes
 * them down. A test calls Boot before it clicks, because the lobby widgets do not exist until the
 * client has run some frames. Results that come from a server or an animation are awaited with
 * Expect, which keeps frames running; results the click itself produces are asserted at once,
 * since Click runs two frames.
 */
using System.Numerics;
using Tablemate.Client.Services.Online;
using Tablemate.Client.Tests.Core;
using Tablemate.Client.Tests.Voice;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Demo;

/// <summary>
/// The tests reach process-wide state such as IMO.UIRoot, PersistentDataMgr and the microphone
/// singleton. xUnit does not run classes of one collection in parallel, which keeps another class
/// in it from changing that state midway.
/// </summary>
[Collection(GlobalSwitches.Name)]
public sealed class DemoAppTests : IAsyncLifetime
{
    /// <summary>
    /// The panel prefixes end in a slash so that a widget name can be appended directly, while
    /// Voice is the complete path of one label.
    /// </summary>
    const string Lobby = "LobbyPanel/";
    const string Table = "CardTablePanel/";
    const string Voice = "VoicePanel/Status";

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits after the constructor and before the test method,
    /// so the tests do not see the null.
    /// </summary>
    DemoApp app = null!;

    public async Task InitializeAsync() => app = await DemoApp.StartAsync();

    public async Task DisposeAsync() => await app.DisposeAsync();

    /// <summary>
    /// Waits in two steps so that a failure tells whether the modules were not built or the profile
    /// did not reach the lobby. At 1/30 s a frame the first step has about 0.7 s, the second the
    /// default 300 frames, or 10 s.
    /// </summary>
    void Boot()
    {
        // The client starts in the run state; its first frame enters it and builds the modules.
        Assert.True(app.RunUntil(() => app.Poker.HasModule(NetModule.ModuleName), 20));
        // Arguments are evaluated left to right, so the failure message reads the label after the
        // wait and shows the text it ended with.
        Assert.True(app.RunUntil(() => app.Text(Lobby + "PlayerName") == "Player 1001"), app.Text(Lobby + "PlayerName"));
    }

    /// <summary>
    /// Runs frames until the label's text satisfies the condition; 300 frames are 10 s of engine
    /// time. A missing label does not throw: Text returns a "(no label …)" note, which goes to the
    /// condition and, on a timeout, into the failure message.
    /// </summary>
    void Expect(string path, Func<string, bool> shows, int frames = 300) =>
        Assert.True(app.RunUntil(() => shows(app.Text(path)), frames), $"{path}: {app.Text(path)}");

    [Fact]
    public void The_lobby_shows_the_profile_and_switches_to_chinese_and_back()
    {
        Boot();
        Assert.Equal("Level 7 · 12500 coins", app.Text(Lobby + "PlayerInfo"));
        Assert.Equal("P", app.Text(Lobby + "Avatar/Initial"));
        app.Click(Lobby + "CardTable");
        // The login crosses a socket and needs a wait. It must be done before the language
        // changes, or there would be no script-set status to translate.
        Expect(Table + "Status", s => s.StartsWith("Logged in", StringComparison.Ordinal));

        app.Click(Lobby + "Chinese");
        Assert.Equal("zh", PersistentDataMgr.GetString("SelectLanguage"));
        Assert.Equal("牌桌伙伴", app.Text(Lobby + "Title"));
        Assert.Equal("等级 7 · 金币 12500", app.Text(Lobby + "PlayerInfo"));
        // Texts the script set survive the relabel, in the new language.
        Assert.Equal("Player 1001", app.Text(Lobby + "PlayerName"));
        // Still player 1, so the status was put into the new language without a second login; a
        // new login would have raised the number, as the reconnect in the next test does.
        Assert.Equal("已登录：Player 1001（玩家 1）", app.Text(Table + "Status"));
        Assert.Equal("发送", app.Text(Table + "Send/Label"));

        app.Click(Lobby + "English");
        Assert.Equal("en", PersistentDataMgr.GetString("SelectLanguage"));
        Assert.Equal("Tablemate", app.Text(Lobby + "Title"));
        Assert.Equal("Logged in as Player 1001 (player 1)", app.Text(Table + "Status"));
    }

    [Fact]
    public void The_card_table_logs_in_chats_measures_round_trips_and_shows_losing_and_regaining_the_connection()
    {
        Boot();
        app.Click(Lobby + "CardTable");
        // The player number counts logins on this run's own server, so the first one is 1 and the
        // reconnect further down is 2.
        Expect(Table + "Status", s => s == "Logged in as Player 1001 (player 1)");

        app.Click(Table + "Send");
        Expect(Table + "ChatLog", s => s == "Player 1001: Hello, table!");
        // The heartbeat goes every 2 s; its reply is measured by the shell's NetRTT.
        Expect(Table + "Rtt", s => s.StartsWith("heartbeat: ", StringComparison.Ordinal), 200);
        // One chat message has been sent, so its count is exactly 1. The number of heartbeats
        // depends on how many frames the waits took and is left open.
        Assert.Matches(@"^heartbeat: \d+ ms \(n = \d+\)\nchat: \d+ ms \(n = 1\)$", app.Text(Table + "Rtt"));
        // The value is set directly, as key presses here carry no text; Return then submits it.
        // The log already holds the first message, hence the check on its end.
        IMO.UIRoot.Find(Table + "ChatInput")!.GetComponent<UIInput>()!.Value = "sent with Enter";
        PressKey(KeyCode.Return);
        Expect(Table + "ChatLog", s => s.EndsWith("Player 1001: sent with Enter", StringComparison.Ordinal));

        app.Click(Table + "Disconnect");
        // Needs no wait: the client closes the connection itself, and the status changes within
        // the frames of the click.
        Assert.Equal("Disconnected by you", app.Text(Table + "Status"));
        app.Click(Table + "Connect");
        Expect(Table + "Status", s => s == "Logged in as Player 1001 (player 2)");
        Assert.Contains("reconnected", app.Text(Table + "Events"), StringComparison.Ordinal);

#pragma warning disable xUnit1031 // the engine belongs to this thread, so the test cannot await
        // Ends the connection from the server's side, which must lead to automatic reconnecting,
        // unlike the Disconnect button. DemoApp.DisposeAsync disposes the same server again
        // afterwards, so its DisposeAsync has to bear a second call.
        app.TcpServer.DisposeAsync().AsTask().Wait();
#pragma warning restore xUnit1031
        // Checks the start and the reconnect part separately, because the reason between them and
        // the countdown after them vary.
        Expect(Table + "Status", s => s.StartsWith("Disconnected (Disconnect: ", StringComparison.Ordinal) && s.Contains("), reconnecting in", StringComparison.Ordinal));
        Assert.Contains("connection lost", app.Text(Table + "Events"), StringComparison.Ordinal);
    }

    [Fact]
    public void The_voice_section_shows_why_the_microphone_did_not_start_and_plays_a_finished_message()
    {
        Boot();
        app.Click(Lobby + "Voice");
        Assert.Equal("Ready", app.Text(Voice));

        // As the recorder reports a microphone that would not open, through the native side's entry.
        SDKMgr.Instance.AndroidNotifyHandle("""{"stateCode":"1","Method":"OnRecordingStart","error":"device busy"}""");
        Assert.Equal("The microphone did not start: device busy", app.Text(Voice));

        // A real message, recorded from a file-backed microphone in an engine of its own thread.
        VoiceData? message = null;
        var recorder = new Thread(() => message = new VoiceTestRig().Record(2.0));
        recorder.Start();
        // Join waits for the recording to end and also makes the thread's write to message visible
        // here.
        recorder.Join();
        app.Poker.FindModule<NativeModule>(NativeModule.ModuleName)!.NotifyHandle(MicrophoneManager.RecordingFinishEvent, message!);
        Assert.Equal($"Message received: 2 s, {message!.byteData.Length} bytes. Playing it back.", app.Text(Voice));
        // Two seconds at 16000 samples a second make a clip of 32000 samples.
        Assert.Equal(2 * 16000, MicrophoneManager.Instance().Player.Clip!.Samples);
    }

    [Fact]
    public void The_color_game_throws_a_generated_record_to_the_colors_the_script_picked()
    {
        Boot();
        app.Click(Lobby + "ColorGame");
        Assert.Equal("Press Throw to roll the dice.", app.Text("ColorGamePanel/Result"));
        // The lobby's backdrop keeps the column of section buttons and leaves the table's view to the 3D camera.
        var backdrop = IMO.UIRoot.Find("LobbyPanel/Bg")!.GetComponent<UISprite>()!;
        Assert.True(backdrop.Node.ActiveInHierarchy);
        Assert.Equal(300, backdrop.Width);
        // The engine can hold further scenes that are hidden or switched off. Single throws unless
        // exactly one visible scene is left, so the test cannot read the wrong dice.
        var scene = app.Engine.FindAll<ColorGameScene>().Single(s => !s.Node.Name.Contains("Hidden", StringComparison.Ordinal) && s.Node.ActiveInHierarchy);

        app.Click("ColorGamePanel/Throw");
        // While the dice roll the label keeps the result to itself; once they rest it names the colors on top.
        Expect("ColorGamePanel/Result", s => s == "Rolling…", 900);
        // Reading the state here relies on the wait above having stopped while the dice still
        // roll.
        Assert.Equal(ColorGameState.RoomPlaying, scene.GameState);
        Expect("ColorGamePanel/Result", s => s.StartsWith("Landed: ", StringComparison.Ordinal), 900);
        // Drops the prefix and splits the rest, so "Landed: A · B · C" becomes A, B, C, in the
        // order left, middle, right that the next line uses.
        var landed = app.Text("ColorGamePanel/Result")["Landed: ".Length..].Split(" · ");
        // Reads the colors off the cubes themselves, so the label is held against how the dice
        // really lie and not against the script's own pick.
        Assert.Equal(new[] { scene.CubeLeft!, scene.CubeMid!, scene.CubeRight! }.Select(DiceFixture.ColorOnTop), landed);

        // Back in the lobby the table is put away and the backdrop returns.
        app.Click(Lobby + "Voice");
        Assert.False(scene.Node.ActiveInHierarchy);
        // The full width equals the 1280 of the headless graphics that DemoApp installs.
        Assert.Equal(1280, backdrop.Width);
    }

    [Fact]
    public void The_device_section_copies_pastes_saves_a_screenshot_and_asks()
    {
        const string Status = "DevicePanel/Status";
        Boot();
        app.Click(Lobby + "Device");
        Assert.Equal("Ready", app.Text(Status));
        Assert.Matches(@"^System: \S+ · Battery: \d+%$", app.Text("DevicePanel/Info"));

        app.Click("DevicePanel/Copy");
        // Takes the copied text from the label, so the paste check holds whatever the script chose
        // to copy.
        var copied = app.Text(Status)["Copied: ".Length..];
        app.Click("DevicePanel/Paste");
        Assert.Equal("The clipboard holds: " + copied, app.Text(Status));

        app.Click("DevicePanel/Screenshot");
        Expect(Status, s => s.StartsWith("Screenshot saved to ", StringComparison.Ordinal));
        Assert.True(File.Exists(app.Text(Status)["Screenshot saved to ".Length..]));

        app.Click("DevicePanel/Confirm");
        // The composed services record dialogs in a ServiceJournal, so nobody answers them on
        // screen; the test plays the user by calling the recorded confirm action.
        var dialogs = ((Core.ServiceJournal)app.Poker.Services.Dialogs).Dialogs;
        var (_, content, confirm, _) = Assert.Single(dialogs);
        Assert.Equal("Leave the table?\nYour seat will be given to another player.", content);
        confirm!();
        Expect(Status, s => s == "You chose to leave.");
    }

    [Fact]
    public void The_ui_tools_section_tweens_keeps_only_the_rows_in_view_of_its_leaderboard_active_and_greys_its_card()
    {
        const string Tools = "UiToolsPanel/";
        Boot();
        app.Click(Lobby + "UiTools");
        var rows = IMO.UIRoot.Find(Tools + "Board/Rows")!;
        app.Host.Run(2);
        Assert.Equal(10_000, rows.Children.Count);
        Assert.Equal("#1", rows.Children[0].Find("Rank")!.GetComponent<UILabel>()!.Text);
        // Of 10,000 rows just those around the view may be active; the range leaves room for rows
        // partly in view at the edges.
        Assert.InRange(rows.Children.Count(r => r.ActiveSelf), 10, 13);

        // A drag up the list and its momentum bring later rows in and switch the first ones off.
        var at = new Vector2(800, 600);
        app.Engine.Input.SetPointer(at);
        app.Engine.Input.SetPointerButton(0, true);
        app.Host.Run(1);
        // Moves the pointer 40 units a frame, 400 in all. With a frame after each step the list
        // sees a continuous drag with a speed, which the momentum after the release needs.
        for (var i = 0; i < 10; i++)
        {
            app.Engine.Input.SetPointer(at -= new Vector2(0, 40));
            app.Host.Run(1);
        }
        app.Engine.Input.SetPointerButton(0, false);
        app.Host.Run(30);
        // Row names carry their number after a three-character prefix, which the slice removes
        // before parsing.
        var active = rows.Children.Where(r => r.ActiveSelf).Select(r => int.Parse(r.Name[3..])).ToArray();
        Assert.False(rows.Children[0].ActiveSelf);
        Assert.True(active.Min() > 10, string.Join(",", active));
        // Shows that the active rows form one block without gaps: rows 14 to 25, for example, give
        // 25 - 14 + 1 = 12, which must equal their count.
        Assert.Equal(active.Length, active.Max() - active.Min() + 1);
        Assert.StartsWith($"10000 rows, {active.Length} of them active", IMO.UIRoot.Find(Tools + "BoardStatus")!.GetComponent<UILabel>()!.Text);

        app.Click(Tools + "Easing");
        app.Click(Tools + "Move");
        // Read straight after the click, while the tween still runs; the ellipsis gives way to
        // "finished." at its end.
        Assert.Equal("Move with EaseIn…", app.Text(Tools + "TweenStatus"));
        Expect(Tools + "TweenStatus", s => s == "Move with EaseIn: finished.", 60);
        app.Click(Tools + "Path");
        Expect(Tools + "TweenStatus", s => s == "Path with EaseIn: finished.", 120);

        var card = IMO.UIRoot.Find(Tools + "Sample/Card")!.GetComponent<UIWidget>()!;
        app.Click(Tools + "Grey");
        Assert.Equal(new Color(0, 0, 1), card.Color);
        Assert.Equal("Applied: Grey", app.Text(Tools + "TintStatus"));
        app.Click(Tools + "UnGrey");
        app.Click(Tools + "Dark");
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f), card.Color);
        app.Click(Tools + "Normal");
        Assert.Equal(Color.White, card.Color);
    }

    [Fact]
    public void The_device_section_shows_a_picture_picked_in_the_window()
    {
        Boot();
        var pictures = Directory.CreateTempSubdirectory("tablemate-pictures-");
        try
        {
            // The two pictures differ in size, so the size in the status later proves which one
            // was picked.
            File.WriteAllBytes(Path.Combine(pictures.FullName, "a.png"), new Tablemate.Engine.Texture2D(6, 4).EncodeToPNG());
            File.WriteAllBytes(Path.Combine(pictures.FullName, "b.jpg"), new Tablemate.Engine.Texture2D(8, 2).EncodeToJPG());
            var device = Tablemate.Engine.Platform.Desktop.DesktopDevice.Of(app.Engine);
            // No desktop chooser here, so the app's own picker lists the pictures folder.
            device.Chooser = new Tablemate.Engine.Platform.Desktop.FileChooser(new Tablemate.Engine.Platform.Desktop.SessionBus(""), zenity: "/nonexistent/zenity");
            // Has to be set before Pick is clicked, since the picker lists this folder. With two
            // pictures Slot1 holds the second one and Slot2 stays switched off.
            device.PicturesFolder = pictures.FullName;
            app.Click(Lobby + "Device");
            app.Click("DevicePanel/Pick");
            // The pattern is false for null too, so the wait covers both the picker's creation and
            // the slot becoming active.
            Assert.True(app.RunUntil(() => IMO.UIRoot.Find("NativePicker/Slot1") is { ActiveInHierarchy: true }, 100));
            Assert.Equal("b.jpg", app.Text("NativePicker/Slot1/Name"));
            Assert.False(IMO.UIRoot.Find("NativePicker/Slot2")!.ActiveSelf);
            app.Click("NativePicker/Slot1");
            Expect("DevicePanel/Status", s => s == "Picture of 8 × 2 pixels.");
            // Null means the picker was taken out of the tree, not merely hidden.
            Assert.Null(IMO.UIRoot.Find("NativePicker"));

            // Esc cancels the picker as it does a dialog.
            app.Click("DevicePanel/Pick");
            Assert.True(app.RunUntil(() => IMO.UIRoot.Find("NativePicker") != null, 100));
            PressKey(KeyCode.Escape);
            Assert.Null(IMO.UIRoot.Find("NativePicker"));
        }
        finally
        {
            pictures.Delete(recursive: true);
        }
    }

    [Fact]
    public void Send_logs_uploads_this_hour_of_the_journal_and_the_game_log_and_shows_what_the_server_kept()
    {
        Boot();
        app.Click(Lobby + "Support");
        app.Click("SupportPanel/Send");
        Expect("SupportPanel/Journal", s => s.StartsWith("Journal: the server kept it as ", StringComparison.Ordinal));
        Expect("SupportPanel/GameLog", s => s.StartsWith("Game log: the server kept it as ", StringComparison.Ordinal));

        // Cuts the file name out of the label, from after the first " as " to before the last "
        // (": "Journal: the server kept it as x.log (…)" gives "x.log". It then reads that file
        // from the server's upload folder, so the asserts see what arrived and not what the client
        // meant to send.
        string Kept(string path)
        {
            var text = app.Text(path);
            var name = text[(text.IndexOf(" as ", StringComparison.Ordinal) + 4)..text.LastIndexOf(" (", StringComparison.Ordinal)];
            return File.ReadAllText(Path.Combine(app.Uploads.Folder, name));
        }
        var journal = Kept("SupportPanel/Journal");
        Assert.Contains("[demo] open Support\n", journal);
        Assert.Contains("[demo] send logs pressed by 1001\n", journal);
        Assert.EndsWith(" send logs pressed\n", Kept("SupportPanel/GameLog"));
    }

    [Fact]
    public void The_effects_section_spins_a_coin_flies_coins_into_the_balance_blurs_behind_a_dialog_and_loads_the_avatar_through_the_cache()
    {
        const string Fx = "EffectsPanel/";
        Boot();
        // A file left by an earlier run would be served from the cache and spoil the download
        // check. File.Delete does not throw when the file is absent.
        File.Delete(Util.CacheFilePath + "demo-avatar.png");
        app.Click(Lobby + "Effects");
        Expect(Fx + "AvatarStatus", s => s == "Downloaded from the dev server and kept in the cache.");
        var avatar = IMO.UIRoot.Find(Fx + "Avatar")!.GetComponent<Tablemate.Engine.Ui.UITexture>()!;
        Assert.Equal((96, 96), (avatar.MainTexture!.Width, avatar.MainTexture.Height));
        app.Click(Fx + "Reload");
        Expect(Fx + "AvatarStatus", s => s == "Loaded from the cache file (no download).");

        var coin = IMO.UIRoot.Find(Fx + "Flip")!.GetComponent<Tablemate.Engine.Ui.UISprite>()!;
        var frames = new HashSet<string?>();
        // Add returns true just for a name not seen before, so the wait ends on the frame that
        // brings the fourth different sprite. A timeout lists the names collected.
        Assert.True(app.RunUntil(() => frames.Add(coin.SpriteName) && frames.Count >= 4, 60), string.Join(",", frames));

        app.Click(Fx + "Fly");
        var sparks = IMO.UIRoot.Find(Fx + "Sparks")!.GetComponent<Tablemate.Engine.Particles.ParticleSystem>()!;
        Assert.True(app.RunUntil(() => sparks.ParticleCount > 20, 30));
        Expect(Fx + "Balance", s => s == "Balance: 50", 600);
        // Each landing pops the balance with the bundled animation clip.
        Assert.True(IMO.UIRoot.Find(Fx + "Balance")!.GetComponent<Tablemate.Engine.Animation.AnimationPlayer>()!.HasClip("pop"));

        app.Click(Fx + "Blur");
        Assert.True(NivraBlurEffect1.SwitchBlur);
        Assert.True(IMO.UIRoot.Find(Fx + "Dialog")!.ActiveSelf);
        // The result is ignored on purpose: after a timeout the next assert fails and reports the
        // spread that was reached.
        app.RunUntil(() => NivraBlurEffect1._mBlurSpread >= 0.9f, 30);
        Assert.Equal(0.9f, NivraBlurEffect1._mBlurSpread, 3);
        app.Click(Fx + "Dialog/Close");
        Assert.False(NivraBlurEffect1.SwitchBlur);
        Assert.False(IMO.UIRoot.Find(Fx + "Dialog")!.ActiveSelf);
    }

    /// <summary>
    /// The key stays down for one frame so that a frame sees it pressed; setting and clearing it
    /// with no frame between would go unnoticed. Two more frames let the effects of the press play
    /// out.
    /// </summary>
    void PressKey(KeyCode key)
    {
        app.Engine.Input.SetKey(key, true);
        app.Host.Run(1);
        app.Engine.Input.SetKey(key, false);
        app.Host.Run(2);
    }

    [Fact]
    public void Esc_leaves_a_section_and_in_the_lobby_asks_before_quitting()
    {
        Boot();
        // This is the live list of the journal, so dialogs opened later appear in it without
        // fetching it again.
        var dialogs = ((Core.ServiceJournal)app.Poker.Services.Dialogs).Dialogs;
        app.Click(Lobby + "Voice");
        PressKey(KeyCode.Escape);
        // Holds when the panel is missing, destroyed or inactive; any of these counts as having
        // left the section.
        Assert.False(IMO.UIRoot.Find("VoicePanel") is { IsDestroyed: false, ActiveInHierarchy: true });
        Assert.Empty(dialogs);

        PressKey(KeyCode.Escape);
        var (_, content, _, cancel) = Assert.Single(dialogs);
        Assert.Equal("Quit\nQuit Tablemate?", content);
        // A second Esc while asking does not ask again; declining keeps the app running.
        PressKey(KeyCode.Escape);
        Assert.Single(dialogs);
        // Declining must also end the asking state, or the next Esc would not add the second
        // dialog expected below.
        cancel!();
        app.Host.Run(2);
        Assert.False(app.Engine.QuitRequested);

        PressKey(KeyCode.Escape);
        Assert.Equal(2, dialogs.Count);
        // The journal keeps answered dialogs, so the new one is at index 1.
        dialogs[1].Confirm!();
        app.Host.Run(2);
        Assert.True(app.Engine.QuitRequested);
    }

    [Fact]
    public void Online_signs_in_buys_a_pack_earns_an_ad_reward_lists_events_and_shows_a_push_in_the_lobby()
    {
        const string Online = "OnlinePanel/";
        Boot();
        app.Click(Lobby + "Online");
        app.Click(Online + "SignIn");
        Expect(Online + "Status", s => s.StartsWith("Signed in as google-player1", StringComparison.Ordinal));
        Assert.Equal("Dev player1", app.Text(Lobby + "PlayerName"));
        // The price label is filled in from the store, so wait for it before buying.
        Expect(Online + "Pack2/Label", s => s == "6000 coins · $4.99");

        app.Click(Online + "Pack2");
        Expect(Online + "Status", s => s == "coins_medium consumed: +6000 coins");
        Expect(Online + "Coins", s => s == "Coins: 6000");
        // The lobby moves from the profile's 12500 coins to the signed-in account's balance, which
        // the purchase took from 0 to 6000.
        Assert.Equal("Level 7 · 6000 coins", app.Text(Lobby + "PlayerInfo"));

        app.Click(Online + "Ad");
        Assert.True(app.RunUntil(() => app.Engine.FindFirst<AdPlaceholderView>() != null), "no ad placeholder");
        // DemoApp sets the server's RewardSeconds to 1, so 90 frames, or 3 s, leave room for the
        // reward and its round trip. The 100 coins bring the balance to 6100 below.
        Expect(Online + "Status", s => s == "Ad watched: +100 coins", frames: 90);
        app.Engine.FindFirst<AdPlaceholderView>()!.Close();
        Expect(Online + "Coins", s => s == "Coins: 6100");

        app.Click(Online + "Events");
        Expect(Online + "EventList", s => s.Contains("store · purchase  google-player1", StringComparison.Ordinal));

        app.Online.Push.StartOneSignal("demo");
        // The message is addressed to the id the sign-in above produced, so this part depends on
        // that step.
        app.HttpServer.Services!.Push.Queue("google-player1", "Your seat is ready");
        Expect(Lobby + "Notice", s => s == "Your seat is ready");
    }
}

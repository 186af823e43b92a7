/*
 * Drives sign-in, purchases, links, events, push and ads through OnlineServices against a dev
 * server started for each test. Online builds a client whose callbacks are stored as JSON, Next
 * performs an action and runs frames until the named callback arrives, and SignIn gives the
 * session that most purchase tests start from. Clients built in one test share the server, the
 * records file and the callbacks list, which lets a second client play the part of a restarted
 * one. Troubled cases swap a single provider, such as ForgingStore or SessionOf, and keep the
 * others real.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Tablemate.Client.Services.Online;
using Tablemate.Client.Tests.Resources;
using Tablemate.DevServer.Http;
using Tablemate.DevServer.Services;
using Tablemate.Engine;
using Tablemate.Formats.Services;
using Tablemate.Formats.Updates;

namespace Tablemate.Client.Tests.Services;

/// <summary>
/// The online services end to end against the dev server's /services/ side on loopback: what the scripts would
/// receive is kept as the JSON of each native callback.
/// </summary>
[Collection(ClientStatics.Name)]
public sealed class OnlineServicesTests : IAsyncLifetime
{
    /// <summary>
    /// The shell owns the engine that the host steps, and its data folder holds the purchase
    /// records as well as the collected events.
    /// </summary>
    readonly ShellFixture shell = new(debug: true);
    readonly HeadlessHost host;
    readonly List<JsonElement> callbacks = [];
    readonly List<string> shown = [];
    /// <summary>
    /// Null until InitializeAsync, which xUnit awaits after the constructor and before the test.
    /// Side and Http may be used only from then on.
    /// </summary>
    HttpDevServer server = null!;
    string recordsPath = "";

    public OnlineServicesTests() => host = new HeadlessHost(shell.Engine, 1f / 30, paced: true);

    ServicesSide Side => server.Services!;

    public async Task InitializeAsync()
    {
        server = await HttpDevServer.StartAsync(root: null, services: ServicesSide.WithFreshKey(Path.Combine(shell.DataDir, "collected")));
        // One second keeps the ad test short: at 1/30 s a step it is 30 frames.
        Side.RewardSeconds = 1;
        recordsPath = Path.Combine(shell.DataDir, "services", PurchaseRecords.FileName);
    }

    /// <summary>
    /// The server stops before its services side is released, and the shell goes last because its
    /// data folder is used by both.
    /// </summary>
    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        Side.Dispose();
        shell.Dispose();
    }

    /// <summary>
    /// Address and timeout are passed as functions, so each is read when it is needed. Without an
    /// address the running server is used.
    /// </summary>
    ServicesHttp Http(string? baseUrl = null, double timeoutSeconds = 5) =>
        new(() => baseUrl ?? server.BaseUrl + "/services", () => TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>
    /// Builds a new client over the shared records file and lists. Without providers it talks to
    /// the dev server; without a key it checks tokens against the server's own public key. The
    /// enabled flag is false only when the given sign-in provider is the OffProviders one.
    /// </summary>
    OnlineServices Online(OnlineProviders? providers = null, string? key = null) =>
        new(providers ?? OnlineProviders.Dev(Http()), providers == null || providers.SignIn is not OffProviders, new TokenCheck(() => key ?? Side.PublicKey),
            () => recordsPath, members => callbacks.Add(JsonSerializer.SerializeToElement(members.ToDictionary(m => m.Key, m => m.Value))), shown.Add);

    /// <summary>The first callback named <paramref name="method"/> from now on.</summary>
    JsonElement Await(string method, int frames = 300) => Next(method, () => { }, frames);

    /// <summary>The first callback named <paramref name="method"/> after <paramref name="act"/>.</summary>
    JsonElement Next(string method, Action act, int frames = 300)
    {
        // The count is taken before the action, so an earlier callback of the same name is not
        // mistaken for the answer, while one raised during the action itself still counts. Await
        // passes an empty action and so sees only what comes after it is called.
        var seen = callbacks.Count;
        act();
        // 300 frames at 1/30 s are 10 seconds of engine time.
        Assert.True(host.RunUntil(() => callbacks.Skip(seen).Any(c => c.GetProperty("Method").GetString() == method), frames), "no " + method);
        return callbacks.Skip(seen).First(c => c.GetProperty("Method").GetString() == method);
    }

    /// <summary>
    /// Returns once the answer has come in a later frame. A refusal fails the test with the
    /// service's error as the message.
    /// </summary>
    SignInSession SignIn(OnlineServices online, string provider = "google")
    {
        SignInSession? session = null;
        var error = "";
        online.SignIn.SignIn(provider, "alice", (s, e) => (session, error) = (s, e));
        Assert.True(host.RunUntil(() => session != null || error.Length > 0, 300));
        Assert.True(session != null, error);
        return session;
    }

    /// <summary>
    /// Strings come back without quotes and other values as raw JSON text, so the number 0 gives
    /// "0" and a boolean gives "false". A missing member throws.
    /// </summary>
    static string S(JsonElement e, string name) => e.GetProperty(name).ValueKind == JsonValueKind.String ? e.GetProperty(name).GetString()! : e.GetProperty(name).GetRawText();

    [Fact]
    public void A_pack_is_listed_bought_with_a_verified_receipt_and_its_coins_are_credited_once_when_consumed()
    {
        var online = Online();
        var session = SignIn(online);
        Assert.Equal("google-alice", session.UserId);

        // Three ids are asked for and two come back in the order asked; the one the store does not
        // sell is left out without an error.
        var list = Next("ProductList", () => online.Purchases.Init("""["coins_small","coins_large","not_sold"]"""));
        Assert.Equal("0", S(list, "stateCode"));
        Assert.Equal(["coins_small", "coins_large"], list.GetProperty("dataList").EnumerateArray().Select(p => S(p, "id")));

        // Pay takes a JSON object here and a bare product id in other tests.
        var paid = Next("IAP", () => online.Purchases.Pay("""{"productId":"coins_small"}"""));
        Assert.Equal("0", S(paid, "stateCode"));
        Assert.Equal("coins_small", S(paid, "productId"));
        var order = S(paid, "orderId");
        Assert.NotNull(SignedToken.Open(S(paid, "purchase"), Side.PublicKey, "key", out _));

        var consumed = Next("OnConsumeProduct", () => online.Purchases.Consume(order));
        Assert.Equal("0", S(consumed, "stateCode"));
        // This does not wait: the coin change must have been reported by the frame in which the
        // consumption is answered.
        Assert.Equal("1000", S(callbacks.Last(c => S(c, "Method") == "OnCoinsChanged"), "coins"));
        Assert.Equal(1000, online.Purchases.Coins);

        // Consuming the same order again is refused and leaves the balance at 1000, which is what
        // makes the credit happen once.
        var again = Next("OnConsumeProduct", () => online.Purchases.Consume(order));
        Assert.Equal("-1", S(again, "stateCode"));
        Assert.Equal(1000, online.Purchases.Coins);
        Assert.Empty(Side.Store.Unconsumed("google-alice"));
    }

    [Fact]
    public void A_kill_between_the_stores_consumption_and_the_local_credit_credits_the_coins_once_after_the_restart()
    {
        var online = Online();
        var session = SignIn(online);
        var paid = Next("IAP", () => online.Purchases.Pay("coins_medium"));
        var order = S(paid, "orderId");
        // The store consumed it; the process died before the records were written: a temporary file is all that is left.
        Assert.Equal(DevStore.Consumption.Consumed, Side.Store.Consume(order, session.UserId));
        // The name follows the pattern of a temporary records file, and the content breaks off in
        // mid-number. It must neither be read as a balance nor stop the start, and the new client
        // has to remove it.
        var leftover = Path.Combine(Path.GetDirectoryName(recordsPath)!, $".{PurchaseRecords.FileName}.4242.0123456789abcdef.tmp");
        File.WriteAllText(leftover, """{"google-alice":{"coins":60""");

        var restarted = Online();
        SignIn(restarted);
        // The local record still lists the order, although the store already counts it as
        // consumed. That record is what lets the coins be recovered.
        var pending = Next("OnRefreshLocalPurchases", restarted.Purchases.RefreshLocal);
        Assert.Equal([order], pending.GetProperty("purchases").EnumerateArray().Select(p => S(p, "orderId")));
        Assert.False(File.Exists(leftover));

        // The store has nothing left to consume, yet the first call must succeed, because the
        // credit is still owed. The second call finds it already given. The balance is then 6000
        // and not 12000.
        Assert.Equal("0", S(Next("OnConsumeProduct", () => restarted.Purchases.Consume(order)), "stateCode"));
        Assert.Equal("-1", S(Next("OnConsumeProduct", () => restarted.Purchases.Consume(order)), "stateCode"));
        Assert.Equal(6000, restarted.Purchases.Coins);
        // A new PurchaseRecords reads the file, so the credit is shown to be on disk and not just
        // in memory.
        Assert.Equal(6000, new PurchaseRecords(recordsPath).Coins(session.UserId));
    }

    [Fact]
    public void A_token_signed_with_another_key_is_refused_and_no_one_is_signed_in()
    {
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // The server signs with its own key as usual; the client is given a different public key,
        // so the token fails the check.
        var online = Online(key: SigningKeyFile.PublicKeyOf(other));
        string? error = null;
        online.SignIn.SignIn("facebook", "mallory", (_, e) => error = e);
        Assert.True(host.RunUntil(() => error != null, 300));
        Assert.Contains("not valid", error);
        Assert.Null(online.SignIn.Current);
    }

    /// <summary>
    /// Each name picks an arm of the switch in ForgingStore.Purchase; "altered" has none of its own
    /// and takes the default.
    /// </summary>
    public static TheoryData<string> ForgedReceipts => ["other key", "altered", "other product", "other user"];

    [Theory]
    [MemberData(nameof(ForgedReceipts))]
    public void A_forged_or_altered_receipt_is_refused_with_SignatureInvalid_and_kept_nowhere(string forgery)
    {
        // Only the store is replaced. Sign-in still goes to the dev server, so the session is a
        // real one and the receipt is the sole thing in doubt.
        var online = Online(OnlineProviders.Dev(Http()) with { Store = new ForgingStore(Side, forgery) });
        SignIn(online);
        var paid = Next("IAP", () => online.Purchases.Pay("coins_large"));
        Assert.Equal("-1", S(paid, "stateCode"));
        Assert.Equal("SignatureInvalid", S(paid, "result"));
        // The refusal has to come from the client's own records, because Consume of this store
        // would throw.
        Assert.Equal("-1", S(Next("OnConsumeProduct", () => online.Purchases.Consume("DEV.forged")), "stateCode"));
        Assert.Equal(0, online.Purchases.Coins);
    }

    /// <summary>A store whose purchases answer with a receipt that the dev server's key did not sign as it stands.</summary>
    sealed class ForgingStore(ServicesSide side, string forgery) : IStoreProvider
    {
        public void Catalogue(Action<ServiceAnswer> done) => throw new NotSupportedException();
        public void Consume(string token, string orderId, Action<ServiceAnswer> done) => throw new NotSupportedException();
        public void Query(string token, Action<ServiceAnswer> done) => throw new NotSupportedException();

        public void Purchase(string token, string productId, Action<ServiceAnswer> done)
        {
            using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            // The user "google-alice" is the one that the SignIn helper signs in, so a receipt for
            // her and the ordered product would match. Altered looks for the text 15000, so the
            // two must change together.
            Dictionary<string, object> Claims(string product, string user) => new()
                { ["kind"] = "receipt", ["orderId"] = "DEV.forged", ["productId"] = product, ["userId"] = user, ["coins"] = 15000 };
            // "other product" and "other user" are signed with the right key, so the signature
            // alone does not expose them; the claims must be compared with the order and the
            // session.
            var receipt = forgery switch
            {
                "other key" => SignedToken.Issue(other, Claims(productId, "google-alice")),
                "other product" => SignedToken.Issue(side.Key, Claims("coins_small", "google-alice")),
                "other user" => SignedToken.Issue(side.Key, Claims(productId, "google-bob")),
                _ => Altered(SignedToken.Issue(side.Key, Claims(productId, "google-alice"))),
            };
            var body = JsonSerializer.SerializeToElement(new { ok = true, receipt, orderId = "DEV.forged" });
            // The answer is posted to the main thread, so it arrives after Purchase has returned,
            // as an answer over the network does.
            GameEngine.Current.MainThread.Post(() => done(ServiceAnswer.Success(body)));
        }

        // The claims re-encoded with more coins, the signature kept.
        static string Altered(string receipt)
        {
            var dot = receipt.IndexOf('.');
            // Turns URL-style Base64 back to the standard form. The padding rounds the length up
            // to a multiple of 4: for 10 characters (10 + 3) / 4 * 4 = 12, so two "=" are added.
            var claims = Convert.FromBase64String(receipt[..dot].Replace('-', '+').Replace('_', '/').PadRight((dot + 3) / 4 * 4, '='));
            var more = System.Text.Encoding.UTF8.GetString(claims).Replace("15000", "99999");
            // The slice starts at the dot, so the separator and the old signature follow the
            // changed claims as they were.
            return Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(more)).TrimEnd('=').Replace('+', '-').Replace('/', '_') + receipt[dot..];
        }
    }

    [Theory]
    [InlineData("down")]
    [InlineData("slow")]
    public void A_server_that_is_down_or_too_slow_gives_the_failure_callbacks(string trouble)
    {
        var signedIn = Online();
        SignIn(signedIn);
        string baseUrl;
        if (trouble == "down")
        {
            // Kept on this thread: the services are called on the engine's main thread.
            var gone = HttpDevServer.StartAsync(root: null).GetAwaiter().GetResult();
            // The address is noted while the server still runs; after the disposal below nothing
            // answers there.
            baseUrl = gone.BaseUrl + "/services";
            gone.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        else
        {
            baseUrl = server.BaseUrl + "/services";
            // The 20 second delay is far beyond the client's 1 second timeout, so the timeout and
            // not the answer ends the call. The 150 frames allowed below are 5 seconds of engine
            // time.
            server.SetFault("/services/store/catalogue", HttpFault.Delay(TimeSpan.FromSeconds(20)));
            server.SetFault("/services/store/purchase", HttpFault.Delay(TimeSpan.FromSeconds(20)));
        }
        var troubled = Online(OnlineProviders.Dev(Http(baseUrl, timeoutSeconds: 1)) with { SignIn = new SessionOf(signedIn.SignIn.Current!) });
        SignIn(troubled);

        Assert.Equal("-1", S(Next("ProductList", () => troubled.Purchases.Init("[]"), frames: 150), "stateCode"));
        Assert.Equal("PurchasingUnavailable", S(Next("IAP", () => troubled.Purchases.Pay("coins_small"), frames: 150), "result"));
    }

    /// <summary>Signs in with a session the working server issued, so that only the store meets the trouble.</summary>
    sealed class SessionOf(SignInSession session) : ISignInProvider
    {
        /// <summary>
        /// The token was issued by the working server, so it passes the check against that server's
        /// key. The answer carries the token, user id and profile of the session it was given.
        /// </summary>
        public void SignIn(string provider, string user, Action<ServiceAnswer> done) => GameEngine.Current.MainThread.Post(() =>
            done(ServiceAnswer.Success(JsonSerializer.SerializeToElement(new { ok = true, token = session.Token, userId = session.UserId, profile = session.Profile }))));
        public void Refresh(string token, Action<ServiceAnswer> done) => throw new NotSupportedException();
        public void SignOut(string token, Action<ServiceAnswer> done) => throw new NotSupportedException();
    }

    [Fact]
    public void The_off_provider_answers_every_call_with_its_failure_callback()
    {
        // Five frames are enough for each answer, since no server is asked. The failure value
        // depends on the service: "-1" for the store calls, "false" for the Google login and "2"
        // for a link.
        var online = Online(OnlineProviders.Off());
        string? error = null;
        online.SignIn.SignIn("google", "", (_, e) => error = e);
        Assert.True(host.RunUntil(() => error != null, 5));
        Assert.Equal("-1", S(Next("ProductList", () => online.Purchases.Init("[]"), 5), "stateCode"));
        Assert.Equal("-1", S(Next("IAP", () => online.Purchases.Pay("coins_small"), 5), "stateCode"));
        Assert.Equal("false", S(Next("OnGoogleLogin", online.Google.Login, 5), "res"));
        // The "info" member is itself JSON in a string, so the error is searched for as text.
        Assert.Contains("\"error\":\"the online", S(Next("OnAppleLogin", online.Apple.Login, 5), "info"));
        Assert.Equal("2", S(Next("OnCreateDeepLink", () => online.Firebase.CreateShortLink(LinkDescription), 5), "error"));
        online.Ads.RewardedVideo("demo", "u", "coins");
        Assert.Equal("FBAdDidFailWithError", S(Await("FBAdDidFailWithError", 5), "Method"));
        Assert.False(online.Apple.IsSupportSignIn());
    }

    /// <summary>
    /// The Android minimum version of "0" means that the link gets no Android part unless a test
    /// overrides it.
    /// </summary>
    const string LinkDescription = """{"url":"https://example.invalid/invite?from=alice","DomainUriPrefix":"https://tablemate.page.link","AndroidMinimumVersion":"0","Title":"Join","Description":"A seat is free"}""";

    [Fact]
    public async Task A_short_link_resolves_to_the_long_link_of_its_description()
    {
        var online = Online();
        var created = Next("OnCreateDeepLink", () => online.Firebase.CreateShortLink(LinkDescription));
        Assert.Equal("0", S(created, "error"));
        // Redirects are not followed, so the Location header of the short link can be read and the
        // long link itself is never visited.
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var answer = await http.GetAsync(S(created, "url"));
        Assert.Equal(DynamicLinkComponents.Parse(LinkDescription).LongLink, answer.Headers.Location!.OriginalString);
    }

    /// <summary>
    /// "0" and a word such as "seven" both count as no version, so the platform is left out. A
    /// dotted version such as "1.2" is enough for iOS.
    /// </summary>
    [Theory]
    [InlineData("""{"AndroidMinimumVersion":"0"}""", false, false)]
    [InlineData("""{"AndroidMinimumVersion":"seven"}""", false, false)]
    [InlineData("""{"AndroidMinimumVersion":"12","AndroidFallbackUrl":"https://a.invalid"}""", true, false)]
    [InlineData("""{"AndroidMinimumVersion":"0","IOSMinimumVersion":"0"}""", false, false)]
    [InlineData("""{"AndroidMinimumVersion":"0","IOSMinimumVersion":"1.2","IOSFallbackUrl":"f","IOSCustomScheme":"s","IOSIPadFallbackUrl":"p"}""", false, true)]
    public void A_link_gets_platform_parameters_only_for_a_minimum_version_above_zero(string platforms, bool android, bool ios)
    {
        var description = JsonSerializer.Deserialize<Dictionary<string, string>>(LinkDescription)!;
        // The row's members are laid over the common description, so a repeated
        // AndroidMinimumVersion replaces the "0" there.
        foreach (var (k, v) in JsonSerializer.Deserialize<Dictionary<string, string>>(platforms)!) description[k] = v;
        var link = DynamicLinkComponents.Parse(JsonSerializer.Serialize(description)).LongLink;
        Assert.Equal(android, link.Contains("&apn="));
        Assert.Equal(ios, link.Contains("&ibi="));
        // The title is required: removing it makes Parse throw instead of giving a link without
        // one.
        description.Remove("Title");
        Assert.Throws<ArgumentException>(() => DynamicLinkComponents.Parse(JsonSerializer.Serialize(description)));
    }

    [Fact]
    public async Task App_events_and_user_properties_land_in_the_collector()
    {
        var online = Online();
        SignIn(online, "facebook");
        online.Firebase.Start();
        online.Facebook.LogAppEvent("fb_mobile_spent_credits", 50, new() { ["mygame_purchased_item"] = "hat" });
        online.Firebase.LogEvent("level_up", new() { ["level"] = "3" });
        online.GameAnalytics.BeginMission("tutorial");
        // Events travel over HTTP, so frames run until all three have arrived. The services are
        // called before the first await, while the test is still on the engine's thread.
        Assert.True(host.RunUntil(() => Side.Events.Latest(10).Count >= 3, 300));
        using var http = new HttpClient();
        var listed = JsonDocument.Parse(await http.GetStringAsync(server.BaseUrl + "/services/events")).RootElement.GetProperty("events");
        // The list starts with the newest event, so the order is the reverse of the calls above.
        Assert.Equal(["mission_begin", "level_up", "fb_mobile_spent_credits"], listed.EnumerateArray().Select(e => S(e, "name")).Take(3));
        // The user id is the provider and the name joined by a hyphen, and events from all three
        // services carry it.
        Assert.All(listed.EnumerateArray().Take(3), e => Assert.Equal("facebook-alice", S(e, "userId")));
        var dayFile = Assert.Single(Directory.GetFiles(Side.Events.Folder, "events-*.jsonl"));
        // The day file holds one line for each event.
        Assert.Equal(3, File.ReadAllLines(dayFile).Length);
        Assert.Contains("mission_begin", await http.GetStringAsync(server.BaseUrl + "/services/events.html"));
    }

    /// <summary>
    /// One queued message must come out twice: as a callback to the scripts and as a text handed to
    /// the function that shows notifications.
    /// </summary>
    [Fact]
    public void A_push_queued_for_the_signed_in_player_becomes_a_notification_and_a_callback()
    {
        var online = Online();
        var session = SignIn(online);
        online.Push.StartOneSignal("app");
        host.Run(3);
        Side.Push.Queue(session.UserId, "Your table is ready");
        var push = Await("OnPushReceived");
        Assert.Equal("Your table is ready", S(push, "message"));
        Assert.Equal(["Your table is ready"], shown);
        online.Push.Stop();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rewarded_ad_completes_only_after_its_placeholder_was_up_for_its_time(bool closedEarly)
    {
        var online = Online();
        Next("FBRAdDidLoad", () => online.Ads.RewardedVideo("demo_reward", "alice", "coins"));
        // Showing follows the FBRAdDidLoad callback, because the ad has to be loaded first.
        online.Ads.ShowRewarded();
        var view = shell.Engine.FindFirst<AdPlaceholderView>()!;
        Assert.NotNull(view);
        if (closedEarly)
        {
            // Five frames are about 0.17 s, short of the one second needed. The 60 frames after
            // closing are 2 s, long enough for a reward to appear if closing had not cancelled it.
            host.Run(5);
            view.Close();
            host.Run(60);
        }
        else
        {
            // The reward comes while the view is still open; closing it afterwards must not add a
            // second one.
            var complete = Await("FBAdComplete", 60);
            Assert.Equal("coins", S(complete, "rewardID"));
            view.Close();
            host.Run(1);
        }
        Assert.Equal(closedEarly ? 0 : 1, callbacks.Count(c => S(c, "Method") == "FBAdComplete"));
        // Closing is reported once in both cases, so a script can rely on it to go on whether or
        // not there was a reward.
        Assert.Equal(1, callbacks.Count(c => S(c, "Method") == "FBAdDidClose"));
        Assert.Null(shell.Engine.FindFirst<AdPlaceholderView>());
    }

    [Fact]
    public void Tokens_and_receipts_handed_out_are_masked_in_the_log()
    {
        var online = Online();
        var session = SignIn(online);
        var line = LogRedaction.Redact($"answer to the script: purchase {session.Token}");
        Assert.DoesNotContain(session.Token, line);
        // The mask must be present as well, so an empty line would not pass.
        Assert.Contains(LogRedaction.Mask, line);
    }

    [Fact]
    public void An_apple_login_while_one_is_pending_fails_and_the_first_completes_with_all_six_members()
    {
        var online = Online();
        // No frame runs between the two calls, so the first login is certainly still pending at
        // the second. The second throws at once and gives no callback.
        online.Apple.Login();
        var second = Assert.Throws<InvalidOperationException>(online.Apple.Login);
        Assert.Equal("Login called while another login is in progress", second.Message);
        var info = JsonDocument.Parse(S(Await("OnAppleLogin"), "info")).RootElement;
        // The order of the members is compared too, and "error" must be there even when the login
        // succeeds.
        Assert.Equal(["userId", "email", "displayName", "idToken", "error", "userDetectionStatus"], info.EnumerateObject().Select(p => p.Name));
        Assert.Equal("apple-player1", S(info, "userId"));
        Assert.Equal(0, info.GetProperty("userDetectionStatus").GetInt32());
    }
}

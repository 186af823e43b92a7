/*
 * Drives the dev server's sign-in, store and push endpoints over real HTTP, with a fresh signing
 * key and data folder for each test. Most calls go through Post, which returns the status together
 * with the parsed JSON, and Token builds on it to sign a user in. The store tests then pass that
 * token along, since the server takes the buyer's identity from it. The long-poll test instead
 * reads with GET and sends its message through the command-line PushCommand.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Tablemate.DevServer.Http;
using Tablemate.DevServer.Services;
using Tablemate.Formats.Services;

namespace Tablemate.Tools.Tests.DevServerHttp;

/// <summary>The dev server's /services/ side as any client sees it: what it refuses, and sessions that end.</summary>
public sealed class ServicesEndpointTests : IAsyncLifetime
{
    readonly string data = Directory.CreateTempSubdirectory("tm-services-").FullName;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    ServicesSide side = null!;
    HttpDevServer server = null!;

    public async Task InitializeAsync()
    {
        side = ServicesSide.WithFreshKey(data);
        // The services side has to exist before the server that takes it. With a null root no
        // static folder is given, as these tests need only the services.
        server = await HttpDevServer.StartAsync(root: null, services: side);
    }

    public async Task DisposeAsync()
    {
        // Shut down in reverse order of use: the server first, then the side it calls into, and
        // the data folder last.
        await server.DisposeAsync();
        side.Dispose();
        http.Dispose();
        Directory.Delete(data, true);
    }

    async Task<(HttpStatusCode Status, JsonElement Body)> Post(string path, object body)
    {
        using var answer = await http.PostAsJsonAsync(server.BaseUrl + "/services/" + path, body);
        // A body that is not JSON makes Parse throw, so refusals must be JSON too. Clone detaches
        // the element from its document, so it can be returned on its own.
        return (answer.StatusCode, JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    /// <summary>
    /// A refused sign-in fails right here, because GetProperty throws when the answer has no token.
    /// </summary>
    async Task<string> Token(string user = "carol") => (await Post("signin/line", new { user })).Body.GetProperty("token").GetString()!;

    [Theory]
    [InlineData("signin/myspace", """{"user":"carol"}""", 404)]
    [InlineData("signin/google", """{"user":"../etc"}""", 400)]
    [InlineData("store/purchase", """{"productId":"coins_small"}""", 401)]
    [InlineData("store/purchase", """{"token":"forged.token","productId":"coins_small"}""", 401)]
    [InlineData("events", """{"events":[1]}""", 400)]
    [InlineData("links", """{"url":"javascript:alert(1)"}""", 400)]
    [InlineData("push", """{"user":"carol"}""", 400)]
    [InlineData("ads/popunder", """{"placement":"x"}""", 404)]
    [InlineData("ads/rewarded", """{"placement":"nofill_demo"}""", 404)]
    public async Task Bad_requests_are_refused_with_a_reason(string path, string body, int status)
    {
        // The body is parsed first so that it is posted as a JSON object; the bare string would be
        // sent as one quoted JSON string.
        var (code, answer) = await Post(path, JsonDocument.Parse(body).RootElement);
        Assert.Equal(status, (int)code);
        Assert.False(answer.GetProperty("ok").GetBoolean());
        Assert.NotEmpty(answer.GetProperty("error").GetString()!);
    }

    [Fact]
    public async Task A_purchase_is_consumed_once_and_only_by_its_buyer()
    {
        var token = await Token();
        var (_, bought) = await Post("store/purchase", new { token, productId = "coins_large" });
        var order = bought.GetProperty("orderId").GetString();
        // If Open returns null, reading Value throws, so the claims below are checked only on a
        // receipt that opened with this side's public key.
        var claims = SignedToken.Open(bought.GetProperty("receipt").GetString()!, side.PublicKey, "key", out _)!.Value;
        Assert.Equal(15000, claims.GetProperty("coins").GetInt32());
        // The user id joins the sign-in provider and the name: line and carol give line-carol.
        Assert.Equal("line-carol", claims.GetProperty("userId").GetString());

        // The order of these three calls matters. Dave's token is valid but the order is not his,
        // so he gets 404, not 401, and his attempt must leave the order unspent for Carol's call
        // to succeed. Her second call then meets a spent order and gets 409.
        Assert.Equal(HttpStatusCode.NotFound, (await Post("store/consume", new { token = await Token("dave"), orderId = order })).Status);
        Assert.Equal(HttpStatusCode.OK, (await Post("store/consume", new { token, orderId = order })).Status);
        Assert.Equal(HttpStatusCode.Conflict, (await Post("store/consume", new { token, orderId = order })).Status);
    }

    [Fact]
    public async Task A_refreshed_or_logged_out_token_no_longer_opens_the_store()
    {
        var first = await Token();
        var (_, refreshed) = await Post("signin/refresh", new { token = first });
        var second = refreshed.GetProperty("token").GetString()!;
        // Refreshing ends the old token at once; it does not run on beside the new one.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("store/query", new { token = first })).Status);
        Assert.Equal(HttpStatusCode.OK, (await Post("store/query", new { token = second })).Status);
        await Post("signin/logout", new { token = second });
        Assert.Equal(HttpStatusCode.Unauthorized, (await Post("store/query", new { token = second })).Status);
    }

    [Fact]
    public async Task A_long_poll_returns_the_push_queued_while_it_waits_and_an_empty_list_when_none_comes()
    {
        // Not awaited here, because the push that completes the poll is sent only further down.
        var waiting = http.GetStringAsync(server.BaseUrl + "/services/push?user=carol&wait=20");
        // Gives the poll time to reach the server, so that the push arrives during the wait and
        // not before it.
        await Task.Delay(200);
        var command = new PushCommand().Run(["--user", "carol", "--text", "Table 3", "--server", server.BaseUrl]);
        Assert.Equal(0, command);
        var messages = JsonDocument.Parse(await waiting).RootElement.GetProperty("messages");
        Assert.Equal("Table 3", Assert.Single(messages.EnumerateArray()).GetProperty("text").GetString());

        // The same user asks again, so the empty list also shows that the first poll took the
        // message off the queue.
        var none = JsonDocument.Parse(await http.GetStringAsync(server.BaseUrl + "/services/push?user=carol&wait=0")).RootElement;
        Assert.Empty(none.GetProperty("messages").EnumerateArray());
    }
}

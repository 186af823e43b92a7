/*
 * Starts a dev HTTP server on a temporary folder and checks its answers through a plain
 * HttpClient: placeholder filling, static files, injected faults, a slow path and conditional
 * requests. xUnit makes a new instance of the class for each test, awaits InitializeAsync before
 * the test body and DisposeAsync after it, so a fault or a logged request in one test cannot reach
 * another. InitializeAsync writes the files first and then starts the server on them.
 */
using System.Net;
using Tablemate.DevServer.Http;

namespace Tablemate.Tools.Tests.DevServerHttp;

public sealed class HttpDevServerTests : IAsyncLifetime
{
    readonly string root = Directory.CreateTempSubdirectory("tm-http-").FullName;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    HttpDevServer server = null!;
    /// <summary>
    /// The cast keeps the low eight bits, so the values run 0 to 255 and start again: element 256
    /// is 0 and element 999 is 231.
    /// </summary>
    static readonly byte[] Payload = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(root, "version/upgrade"));
        // The raw string is not interpolated, so {origin} goes to disk as it stands and the server
        // has to replace it when it answers.
        File.WriteAllText(Path.Combine(root, "version/upgrade/client_update_config"), """{"ServerURL":"{origin}/cdn/"}""");
        Directory.CreateDirectory(Path.Combine(root, "cdn"));
        File.WriteAllBytes(Path.Combine(root, "cdn/pack.zip"), Payload);
        server = await HttpDevServer.StartAsync(root);
    }

    public async Task DisposeAsync()
    {
        // The server stops before its folder is deleted, so no request can still be reading a file
        // there.
        await server.DisposeAsync();
        http.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public async Task Configuration_answer_names_the_server_itself_and_ignores_the_query()
    {
        var text = await http.GetStringAsync(server.BaseUrl + "/version/upgrade/client_update_config?channel=7_dev");
        // With two dollar signs only doubled braces interpolate; the single ones are the JSON
        // object's own.
        Assert.Equal($$"""{"ServerURL":"{{server.BaseUrl}}/cdn/"}""", text);
    }

    [Fact]
    public async Task Static_files_are_served_byte_for_byte_and_missing_ones_are_404()
    {
        Assert.Equal(Payload, await http.GetByteArrayAsync(server.BaseUrl + "/cdn/pack.zip"));
        var missing = await http.GetAsync(server.BaseUrl + "/cdn/none.zip");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    [Fact]
    public async Task Faults_change_the_answer_of_one_path_only()
    {
        // Setting a fault on a path replaces the one before it, which is why the steps below need
        // no ClearFaults between them.
        server.SetFault("/cdn/pack.zip", HttpFault.Status(500));
        Assert.Equal(HttpStatusCode.InternalServerError, (await http.GetAsync(server.BaseUrl + "/cdn/pack.zip")).StatusCode);

        server.SetFault("/cdn/pack.zip", HttpFault.Truncate(100));
        // HttpClient throws when a body ends before its declared length, so getting 100 bytes back
        // shows that the cut answer is complete in itself.
        Assert.Equal(Payload[..100], await http.GetByteArrayAsync(server.BaseUrl + "/cdn/pack.zip"));

        server.SetFault("/cdn/pack.zip", HttpFault.Corrupt());
        var corrupted = await http.GetByteArrayAsync(server.BaseUrl + "/cdn/pack.zip");
        Assert.Equal(Payload.Length, corrupted.Length);
        Assert.NotEqual(Payload, corrupted);

        server.SetFault("/cdn/pack.zip", HttpFault.Reset());
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetByteArrayAsync(server.BaseUrl + "/cdn/pack.zip"));

        server.ClearFaults();
        Assert.Equal(Payload, await http.GetByteArrayAsync(server.BaseUrl + "/cdn/pack.zip"));
        Assert.Contains("/cdn/pack.zip", server.Requests);
    }

    [Fact]
    public async Task Slow_answer_outlasts_a_short_client_time_out()
    {
        // A separate client is needed: the shared one waits 10 seconds and would simply receive
        // the answer. HttpClient reports its own time-out as a TaskCanceledException.
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(200) };
        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetStringAsync(server.BaseUrl + "/test/slow?ms=3000"));
    }

    [Fact]
    public async Task The_demo_avatar_carries_validators_and_a_current_copy_gets_a_bodiless_304()
    {
        var first = await http.GetAsync(server.BaseUrl + "/demo/avatar.png");
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        var png = await first.Content.ReadAsByteArrayAsync();
        // 0x89 is the first byte of the PNG signature.
        Assert.Equal(0x89, png[0]);
        var etag = first.Headers.ETag!.Tag;
        var modified = first.Content.Headers.LastModified!.Value;
        // Each validator is sent alone, so the entity tag and the date must each be enough to earn
        // a 304.
        foreach (var conditional in new Action<HttpRequestMessage>[] { r => r.Headers.IfNoneMatch.ParseAdd(etag), r => r.Headers.IfModifiedSince = modified })
        {
            // A request message can be sent only once, so each round builds its own.
            var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "/demo/avatar.png");
            conditional(request);
            var again = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.NotModified, again.StatusCode);
            Assert.Empty(await again.Content.ReadAsByteArrayAsync());
        }
    }
}

/*
 * Checks WebRequest against a real server on the same machine: results, errors, progress,
 * downloads to disk, textures and conditional requests. A test sends a request and then calls
 * RunUntil, which runs engine frames on the test's thread until the request is done. xUnit makes a
 * new instance for each test and calls InitializeAsync before and DisposeAsync after it, so
 * server, engine and gate are not shared between tests. That gate, releaseSlow, holds back the
 * /slow and /big routes until a test or the clean-up opens it.
 */
using System.Collections;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tablemate.Engine.Tasks;
using Tablemate.Engine.Web;

namespace Tablemate.Engine.Tests.Web;

public sealed class WebRequestTests : IAsyncLifetime
{
    /// <summary>
    /// The values wrap round after 255, so index 1000 holds 232. A varied pattern lets the
    /// comparison notice bytes that are lost or shifted, which a block of zeros would not.
    /// </summary>
    static readonly byte[] Big = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();
    LoopbackServer server = null!;
    readonly GameEngine engine = new();
    /// <summary>
    /// Once opened it stays open for the rest of the test. Continuations run asynchronously, so
    /// opening it does not run the server's handlers on the test's own thread.
    /// </summary>
    readonly TaskCompletionSource releaseSlow = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync(app =>
        {
            app.MapGet("/hello", (HttpRequest r) => Results.Text($"hello {r.Query["name"]}"));
            app.MapPost("/form", async (HttpRequest r) =>
            {
                var form = await r.ReadFormAsync();
                var file = form.Files["blob"]!;
                using var ms = new MemoryStream();
                await file.CopyToAsync(ms);
                // The reply spells out what the server understood of the form, so the test can
                // check fields, file name, type and size in one string.
                return Results.Text($"{form["user"]}|{file.FileName}|{file.ContentType}|{ms.Length}");
            });
            app.MapPost("/raw", async (HttpRequest r) =>
            {
                using var ms = new MemoryStream();
                await r.Body.CopyToAsync(ms);
                return Results.Text($"{r.ContentType ?? "none"}|{ms.Length}");
            });
            app.MapGet("/slow", async () =>
            {
                await releaseSlow.Task;
                return Results.Text("late");
            });
            app.MapGet("/big", async (HttpResponse r) =>
            {
                // Announces the full length, sends 1,000 bytes and then stalls. The flush pushes
                // those bytes out, so a client can see a body that has begun but not ended.
                r.ContentLength = Big.Length;
                await r.Body.WriteAsync(Big.AsMemory(0, 1000));
                await r.Body.FlushAsync();
                await releaseSlow.Task;
                await r.Body.WriteAsync(Big.AsMemory(1000));
            });
            app.MapGet("/cut", async (HttpContext c) =>
            {
                // Promises ten bytes, sends four and breaks the connection. The flush before the
                // abort lets the client receive the start of the response first.
                c.Response.ContentLength = 10;
                await c.Response.Body.WriteAsync("half"u8.ToArray());
                await c.Response.Body.FlushAsync();
                c.Abort();
            });
            app.MapGet("/twice", (HttpResponse r) =>
            {
                // Append adds a second value under the same name, where assigning would replace
                // the first.
                r.Headers.Append("X-Seen", "a");
                r.Headers.Append("X-Seen", "b");
                return Results.Text("ok");
            });
            app.MapGet("/image.png", () => Results.Bytes(Tiny().EncodeToPNG(), "image/png"));
            app.MapGet("/tagged.png", (HttpRequest r, HttpResponse response) =>
            {
                // Set before the choice below, so the 304 reply carries the tag as well.
                response.Headers.ETag = "\"v1\"";
                return r.Headers.IfNoneMatch == "\"v1\"" || r.Headers.IfModifiedSince == "Mon, 01 Dec 2025 00:00:00 GMT"
                    ? Results.StatusCode(304)
                    : Results.Bytes(Tiny().EncodeToPNG(), "image/png");
            });
        });
    }

    public async Task DisposeAsync()
    {
        // TrySetResult, because a test may have opened the gate already and SetResult would then
        // throw. It comes before the server is stopped, so no handler is left waiting on it.
        releaseSlow.TrySetResult();
        await server.DisposeAsync();
    }

    static Texture2D Tiny()
    {
        // Two different colours, so a test can tell whether the pixels come back in the right
        // order.
        var t = new Texture2D(2, 1);
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(1, 0, Color.Blue);
        return t;
    }

    /// <summary>Runs frames (sleeping a little between them) until the operation is done.</summary>
    void RunUntil(Func<bool> done, int seconds = 10)
    {
        // The limit is in real time because the network does not follow the engine's clock, which
        // moves 0.02 seconds a frame whatever the sleep takes.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the request");
            engine.RunFrame(0.02f);
            // The short sleep gives the network work time to advance instead of spinning through
            // frames.
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void A_get_completes_on_the_main_thread_with_status_text_and_headers()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        var request = WebRequest.Get($"{server.BaseUrl}/hello?name=ann").Send(engine);
        // Subscribing after Send misses nothing: completion is raised on this thread, and no frame
        // has run yet.
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        RunUntil(() => request.IsDone);
        Assert.Equal(mainThread, completedOn);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("hello ann", request.Text);
        // The name is given in lower case on purpose; header lookup must ignore case.
        Assert.StartsWith("text/plain", request.GetResponseHeader("content-type"));
        // "hello ann" is nine ASCII characters, so nine bytes.
        Assert.Equal(9, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void A_header_sent_twice_reads_as_its_values_joined()
    {
        var request = WebRequest.Get($"{server.BaseUrl}/twice").Send(engine);
        RunUntil(() => request.IsDone);
        Assert.Equal("a, b", request.GetResponseHeader("x-seen"));
    }

    [Fact]
    public void A_body_cut_short_of_its_announced_length_is_a_network_error()
    {
        var request = WebRequest.Get($"{server.BaseUrl}/cut").Send(engine);
        RunUntil(() => request.IsDone);
        Assert.True(request.IsNetworkError);
        // The four bytes that did arrive are not handed out as if they were the body.
        Assert.Null(request.Data);
    }

    [Fact]
    public void A_frame_task_yielding_on_a_request_resumes_after_it_completes()
    {
        var request = WebRequest.Get($"{server.BaseUrl}/hello").Send(engine);
        int? completedAt = null, resumedAt = null;
        request.Completed += _ => completedAt = engine.Time.FrameCount;
        IEnumerator Routine()
        {
            yield return request;
            resumedAt = engine.Time.FrameCount;
        }
        engine.Tasks.Start(Routine());
        RunUntil(() => resumedAt != null);
        // Equal frame numbers mean that the waiting routine goes on in the same frame in which the
        // request completes, not one later.
        Assert.Equal(completedAt, resumedAt);
    }

    [Fact]
    public void A_multipart_form_carries_fields_and_files()
    {
        // The name outside ASCII checks the text encoding of fields, and the 1234 bytes come back
        // as the length at the end of the reply.
        var form = new WebForm().AddField("user", "李雷").AddBinaryData("blob", new byte[1234], "voice.spx", "audio/speex");
        var request = WebRequest.Post($"{server.BaseUrl}/form", form).Send(engine);
        RunUntil(() => request.IsDone);
        Assert.Equal("李雷|voice.spx|audio/speex|1234", request.Text);
    }

    [Theory]
    [InlineData(null, "none|5")]
    [InlineData("application/json", "application/json|5")]
    public void A_raw_post_sends_exactly_its_bytes(string? contentType, string expected)
    {
        // Without a content type the request must send no such header, which the route reports as
        // "none"; the 5 is the length of "hello".
        var request = WebRequest.Post($"{server.BaseUrl}/raw", "hello"u8.ToArray(), contentType).Send(engine);
        RunUntil(() => request.IsDone);
        Assert.Equal(expected, request.Text);
    }

    [Fact]
    public void A_missing_page_reports_its_status_as_an_http_error()
    {
        var request = WebRequest.Get($"{server.BaseUrl}/nothing-here").Send(engine);
        RunUntil(() => request.IsDone);
        Assert.Equal(404, request.ResponseCode);
        Assert.True(request.IsHttpError);
        // The server did answer, so this counts as an HTTP error and not as a network error; the
        // two are kept apart.
        Assert.False(request.IsNetworkError);
        Assert.Contains("404", request.Error);
    }

    [Fact]
    public void A_request_past_its_time_out_fails_with_a_timeout_error()
    {
        var request = WebRequest.Get($"{server.BaseUrl}/slow");
        // One second, set before Send. The route does not answer until the gate opens in
        // DisposeAsync, so only the time-out can end this request.
        request.Timeout = 1;
        request.Send(engine);
        RunUntil(() => request.IsDone, seconds: 5);
        Assert.True(request.IsNetworkError);
        // No response arrived, so there is no status and the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void A_refused_connection_is_a_network_error_with_its_text()
    {
        // Relies on nothing listening on port 1. The wording of the error depends on the system,
        // so the test only asks that there is some.
        var request = WebRequest.Get("http://127.0.0.1:1/none").Send(engine);
        RunUntil(() => request.IsDone);
        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void Progress_and_byte_count_grow_while_the_body_arrives()
    {
        var request = WebRequest.Get($"{server.BaseUrl}/big").Send(engine);
        RunUntil(() => request.DownloadedBytes >= 1000);
        Assert.False(request.IsDone);
        // 1,000 of 300,000 bytes is about 0.0033. The upper bound leaves a little room but still
        // rules out a finished body.
        Assert.InRange(request.DownloadProgress, 0.003f, 0.01f);
        releaseSlow.SetResult();
        RunUntil(() => request.IsDone);
        Assert.Equal(Big, request.Data);
        Assert.Equal(Big.Length, request.DownloadedBytes);
    }

    [Fact]
    public void A_file_download_appears_under_its_name_only_when_complete()
    {
        var dir = Directory.CreateTempSubdirectory("tm-dl-").FullName;
        try
        {
            // The "packs" folder does not exist yet, so the download has to create it.
            var target = Path.Combine(dir, "packs", "lua.zip");
            // The body stalls after 1,000 bytes: the time-out cuts it and nothing is left behind.
            var cut = WebRequest.Download($"{server.BaseUrl}/big", target);
            cut.Timeout = 1;
            cut.Send(engine);
            RunUntil(() => cut.DownloadedBytes >= 1000);
            // While the body arrives it is kept under a ".part" name beside the target, so no
            // reader can take an unfinished file for the whole one.
            Assert.True(File.Exists(target + ".part"));
            Assert.False(File.Exists(target));
            RunUntil(() => cut.IsDone);
            Assert.Equal("Request timeout", cut.Error);
            Assert.Empty(Directory.GetFiles(Path.Combine(dir, "packs")));

            // The gate is now open for good, so the second download of the same route runs through
            // without a stall.
            releaseSlow.SetResult();
            var whole = WebRequest.Download($"{server.BaseUrl}/big", target).Send(engine);
            var missing = WebRequest.Download($"{server.BaseUrl}/nothing", Path.Combine(dir, "missing.zip")).Send(engine);
            RunUntil(() => whole.IsDone && missing.IsDone);
            Assert.Equal(Big, File.ReadAllBytes(target));
            // The body went to the file and is not kept in memory as well.
            Assert.Null(whole.Data);
            Assert.Equal(404, missing.ResponseCode);
            Assert.Equal(["lua.zip"], Directory.GetFiles(Path.Combine(dir, "packs")).Select(Path.GetFileName));
            // Lists only files directly in this folder, not those in "packs": the 404 must have
            // left neither its target nor a partial file.
            Assert.Empty(Directory.GetFiles(dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_texture_download_is_decoded_and_an_aborted_request_says_so()
    {
        var texture = WebRequest.GetTexture($"{server.BaseUrl}/image.png").Send(engine);
        var aborted = WebRequest.Get($"{server.BaseUrl}/slow").Send(engine);
        // Aborted before any frame has run. The request still has to reach IsDone through the
        // frame loop, with its own error text.
        aborted.Abort();
        RunUntil(() => texture.IsDone && aborted.IsDone);
        Assert.Equal((2, 1), (texture.Texture!.Width, texture.Texture.Height));
        Assert.Equal(Color.Blue, texture.Texture.GetPixel(1, 0));
        Assert.Equal("Request aborted", aborted.Error);
    }

    [Fact]
    public void A_texture_download_of_something_else_is_a_data_error()
    {
        // This route answers 200 with plain text. The transfer succeeds and only decoding fails,
        // so the result is a data error and not an HTTP one.
        var request = WebRequest.GetTexture($"{server.BaseUrl}/hello").Send(engine);
        RunUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Null(request.Texture);
        Assert.Contains("cannot be decoded", request.Error);
    }

    /// <summary>
    /// A matching tag or a matching date alone is enough for "not modified". The outdated tag gets
    /// the full image with status 200.
    /// </summary>
    [Theory]
    [InlineData("\"v1\"", null, true)]
    [InlineData(null, "Mon, 01 Dec 2025 00:00:00 GMT", true)]
    [InlineData("\"v0\"", null, false)]
    public void A_conditional_get_is_a_bodiless_success_when_the_copy_is_current(string? etag, string? lastModified, bool current)
    {
        var request = WebRequest.GetIfChanged($"{server.BaseUrl}/tagged.png", etag, lastModified, decodeTexture: true).Send(engine);
        RunUntil(() => request.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(current, request.NotModified);
        Assert.Equal(current ? 304 : 200, request.ResponseCode);
        Assert.Equal(current, request.Texture == null);
        // A current copy gives an empty body, not null; the texture, however, is null, so the
        // caller must use the copy it already has.
        if (current) Assert.Empty(request.Data!);
        Assert.Equal("\"v1\"", request.GetResponseHeader("ETag"));
    }
}

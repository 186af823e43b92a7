/*
 * Exercises the web file cache against a loopback HTTP server that counts the image bodies and 304
 * answers it sends. InitializeAsync starts the server and builds the cache over delegates that
 * read the fields now and cap, so a test moves time or shrinks the limit by assigning a field. A
 * test starts a download and then runs shell frames through RunUntil until the recorder holds the
 * expected number of results. Comparing those results with the counters tells whether an image
 * came from the file or from the network.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tablemate.Client.Tests.Core;
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Tests.Web;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Resources;

[Collection(GlobalSwitches.Name)]
public sealed class WebFileCacheTests : IAsyncLifetime
{
    const string LastModified = "Mon, 01 Dec 2025 00:00:00 GMT";

    sealed class Recorder : IDownloadResults
    {
        /// <summary>
        /// Text and texture reports share this list in order of arrival, so a failed image download
        /// shows up as an entry whose Value is a string instead of a Texture2D.
        /// </summary>
        public readonly List<(string Url, int Result, object Value)> All = [];
        public void OnText(string url, int result, string text) => All.Add((url, result, text));
        public void OnTexture(string url, int result, Texture2D texture) => All.Add((url, result, texture));
    }

    readonly ShellFixture shell = new(debug: true);
    readonly Recorder results = new();
    LoopbackServer server = null!;
    /// <summary>
    /// Goes into the ETag and picks the image colour: "v1" gives red, any other value green.
    /// Changing it makes an earlier ETag stop matching.
    /// </summary>
    string version = "v1";
    int imageBodies, notModified;
    /// <summary>
    /// Holds one entry per avatar request, with null for an unconditional one, so its count also
    /// tells how many of those requests reached the server.
    /// </summary>
    readonly List<string?> conditions = [];
    DateTime now = new(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// 64 &lt;&lt; 20 is 67,108,864 bytes, far above what the small test images need; only the
    /// eviction test lowers it.
    /// </summary>
    long cap = 64 << 20;
    WebFileCache cache = null!;

    /// <summary>
    /// Tests compare the cached file with a fresh call of this method, which relies on the same
    /// colour and size encoding to the same bytes each time.
    /// </summary>
    static byte[] Png(Color c, int size = 4)
    {
        var t = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++) t.SetPixel(x, y, c);
        return t.EncodeToPNG();
    }

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync(app =>
        {
            app.MapGet("/avatar/{name}.png", (string name, HttpRequest r, HttpResponse response) =>
            {
                var etag = $"\"{name}-{version}\"";
                response.Headers.ETag = etag;
                response.Headers.LastModified = LastModified;
                // If-None-Match is recorded in preference to If-Modified-Since when a request
                // carries both.
                conditions.Add(r.Headers.IfNoneMatch.ToString() is { Length: > 0 } tag ? tag : r.Headers.IfModifiedSince.ToString() is { Length: > 0 } since ? since : null);
                // The ETag and Last-Modified headers are already set here, so a 304 carries them
                // as well. Returning before imageBodies is raised means a request adds to just one
                // of the two counters.
                if (r.Headers.IfNoneMatch == etag)
                {
                    notModified++;
                    return Results.StatusCode(304);
                }
                imageBodies++;
                return Results.Bytes(Png(version == "v1" ? Color.Red : Color.Green), "image/png");
            });
            app.MapGet("/notimage.png", () => Results.Text("<html>sorry</html>", "text/html"));
            app.MapGet("/missing.png", () => Results.NotFound());
            app.MapGet("/hello.txt", () => Results.Text("hello"));
            app.MapGet("/clip.mp4", () => Results.Bytes([1, 2, 3], "video/mp4"));
        });
        // A copy counts as fresh for five minutes on the test's own clock, so the tests step now
        // by ten minutes to make it stale and by seconds to keep it fresh.
        cache = new WebFileCache(results, () => Path.Combine(shell.DataDir, "webcache.json"), () => cap, () => TimeSpan.FromMinutes(5), () => now);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        shell.Dispose();
    }

    string Url(string path) => server.BaseUrl + path;
    string CacheFile(string name) => Path.Combine(shell.DataDir, "cache", name);

    /// <summary>
    /// Runs frames on the calling thread until the recorder holds resultCount entries in total, not
    /// that many new ones. The ten-second deadline uses the real clock, because now stands still
    /// unless a test moves it. The closing extra frame lets work that follows the last report run
    /// before the asserts.
    /// </summary>
    void RunUntil(int resultCount)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (results.All.Count < resultCount)
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the download");
            shell.Host.Run(1);
            Thread.Sleep(2);
        }
        shell.Host.Run(1);
    }

    (int Result, Texture2D? Texture) Texture(string path, string file)
    {
        // Counted before the download starts, so a result reported during the call itself still
        // satisfies the wait.
        var before = results.All.Count;
        cache.DownloadTexture(Url(path), file);
        RunUntil(before + 1);
        var (_, result, value) = results.All[^1];
        // A text report makes the cast yield null, which is how callers see that no texture
        // arrived.
        return (result, value as Texture2D);
    }

    [Fact]
    public void An_image_is_downloaded_once_then_served_from_its_file_until_stale_then_revalidated_with_a_bodiless_304()
    {
        var file = CacheFile("a.png");
        var first = Texture("/avatar/a.png", file);
        Assert.Equal(WebFileCache.Success, first.Result);
        Assert.Equal(Color.Red, first.Texture!.GetPixel(0, 0));
        Assert.Equal(Png(Color.Red), File.ReadAllBytes(file));
        Assert.Empty(cache.downloadingMap);

        var second = Texture("/avatar/a.png", file);
        Assert.Equal(Color.Red, second.Texture!.GetPixel(0, 0));
        // Still one body and no 304: the second call was answered without reaching the server.
        Assert.Equal((1, 0), (imageBodies, notModified));

        // Ten minutes exceeds the five-minute window, so the next call must ask the server again.
        now = now.AddMinutes(10);
        var third = Texture("/avatar/a.png", file);
        Assert.Equal(Color.Red, third.Texture!.GetPixel(0, 0));
        Assert.Equal((1, 1), (imageBodies, notModified));
        // The first request had no stored copy and so no condition; the second sent the stored
        // ETag, quotes included.
        Assert.Equal([null, "\"a-v1\""], conditions);
        // Confirmed, the copy is fresh again.
        Texture("/avatar/a.png", file);
        // The count stays at 2 because the 304 renewed the copy at the moved clock, although its
        // bytes were never sent again.
        Assert.Equal(2, conditions.Count);
    }

    [Fact]
    public void A_stale_copy_the_server_has_changed_is_replaced()
    {
        var file = CacheFile("a.png");
        Texture("/avatar/a.png", file);
        // The stored tag "a-v1" no longer equals the server's "a-v2", so the conditional request
        // gets a full green body instead of a 304.
        version = "v2";
        now = now.AddMinutes(10);
        var changed = Texture("/avatar/a.png", file);
        Assert.Equal(Color.Green, changed.Texture!.GetPixel(0, 0));
        Assert.Equal(Png(Color.Green), File.ReadAllBytes(file));
        Assert.Equal(2, imageBodies);
    }

    [Fact]
    public void A_damaged_cache_file_is_dropped_and_downloaded_again()
    {
        var file = CacheFile("a.png");
        Texture("/avatar/a.png", file);
        // Starts like a PNG but cannot be decoded. The clock is not moved, so the new download is
        // caused by the damage and not by age.
        File.WriteAllBytes(file, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        using var log = EngineLog.Capture();
        var again = Texture("/avatar/a.png", file);
        Assert.Equal(WebFileCache.Success, again.Result);
        Assert.Equal(Color.Red, again.Texture!.GetPixel(0, 0));
        Assert.Equal(Png(Color.Red), File.ReadAllBytes(file));
        // A second body also shows that the old ETag was not sent along: a match would have
        // brought a 304 and left the count at 1.
        Assert.Equal(2, imageBodies);
        Assert.True(log.Contains(LogSeverity.Warning, "is not a readable image"));
    }

    [Theory]
    [InlineData("/notimage.png")]
    [InlineData("/missing.png")]
    public void A_failed_or_non_image_download_reports_3_through_the_text_entry_and_stores_nothing(string path)
    {
        var file = CacheFile("bad.png");
        using var log = EngineLog.Capture();
        var (result, texture) = Texture(path, file);
        Assert.Equal(WebFileCache.Failure, result);
        Assert.Null(texture);
        // The two paths differ, one a successful answer with HTML and the other a 404, but both
        // must end in the text entry and leave no file behind.
        Assert.IsType<string>(results.All[^1].Value);
        Assert.False(File.Exists(file));
        Assert.True(log.Contains(LogSeverity.Warning, "GetTexture Error: "));
    }

    [Fact]
    public void Past_the_size_cap_the_least_recently_used_file_is_evicted()
    {
        // The three images are all red and 4 by 4, hence equally long, so two fit exactly and the
        // third exceeds the cap.
        cap = Png(Color.Red).Length * 2;
        var (a, b, c) = (CacheFile("a.png"), CacheFile("b.png"), CacheFile("c.png"));
        Texture("/avatar/a.png", a);
        now = now.AddSeconds(1);
        Texture("/avatar/b.png", b);
        now = now.AddSeconds(1);
        // This read from the file counts as use. The last uses are then b at second 1, a at second
        // 2 and c at second 3, so b has to go.
        Texture("/avatar/a.png", a);
        now = now.AddSeconds(1);
        Texture("/avatar/c.png", c);
        Assert.True(File.Exists(a));
        Assert.False(File.Exists(b));
        Assert.True(File.Exists(c));
    }

    [Fact]
    public void Texts_and_videos_report_through_the_text_entry_and_a_video_replaces_a_longer_file_exactly()
    {
        cache.DownloadText(Url("/hello.txt"));
        RunUntil(1);
        Assert.Equal((Url("/hello.txt"), 2, (object)"hello"), results.All[0]);
        var video = CacheFile("clip.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(video)!);
        // The old file has 100 bytes and the video 3, so a write that did not truncate would leave
        // 97 old bytes behind.
        File.WriteAllBytes(video, new byte[100]);
        cache.DownloadMP4(Url("/clip.mp4"), video);
        RunUntil(2);
        Assert.Equal((Url("/clip.mp4"), 2, (object)"Success"), results.All[1]);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(video));
    }

    [Fact]
    public void A_second_download_of_a_running_url_replaces_its_record_with_a_warning_and_both_report()
    {
        using var log = EngineLog.Capture();
        cache.DownloadText(Url("/hello.txt"));
        // No frame runs between the two calls, so the first download is still on record when the
        // second one replaces it.
        cache.DownloadText(Url("/hello.txt"));
        Assert.True(log.Contains(LogSeverity.Warning, $"当前已有当前url{Url("/hello.txt")}, 将会覆盖掉!"));
        RunUntil(2);
        Assert.Empty(cache.downloadingMap);
    }

    [Fact]
    public void A_texture_widget_is_filled_from_a_cached_file_and_a_missing_file_changes_nothing()
    {
        var widget = new Node("Avatar", null, shell.Engine).AddComponent<UITexture>();
        Assert.False(WebFileCache.SetTextureFromCache(widget, CacheFile("none.png")));
        Assert.Null(widget.MainTexture);
        var file = CacheFile("a.png");
        Texture("/avatar/a.png", file);
        Assert.True(WebFileCache.SetTextureFromCache(widget, file));
        Assert.Equal((4, 4), (widget.MainTexture!.Width, widget.MainTexture.Height));
    }
}

/*
 * Posts multipart forms to a dev server that keeps uploads in a size-capped store, then checks the
 * answer, the store's listing and the disk itself. The store's folder lies inside the temporary
 * root that the server is also given, so a file written one level too high would show up in the
 * root. Upload builds the usual single-file form; the tests for malformed posts and for downloads
 * talk to the server directly. Each test gets its own root, store and server from InitializeAsync.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Tablemate.DevServer.Http;

namespace Tablemate.Tools.Tests.DevServerHttp;

public sealed class UploadTests : IAsyncLifetime
{
    /// <summary>
    /// The largest accepted file, in bytes: the cap test sends 4097 and is refused, then 4096 and
    /// is accepted.
    /// </summary>
    const int Cap = 4096;
    readonly string root = Directory.CreateTempSubdirectory("tm-upload-").FullName;
    readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    HttpDevServer server = null!;
    UploadStore store = null!;

    public async Task InitializeAsync()
    {
        store = new UploadStore(Path.Combine(root, "uploads"), Cap);
        server = await HttpDevServer.StartAsync(root, uploads: store);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        http.Dispose();
        Directory.Delete(root, true);
    }

    Task<HttpResponseMessage> Upload(string path, string fileName, byte[] content, string field = "txt")
    {
        var form = new MultipartFormDataContent();
        var part = new ByteArrayContent(content);
        // The part is labelled as a form although it holds plain bytes; the server must still
        // store it as a file and not try to read a nested form.
        part.Headers.ContentType = new MediaTypeHeaderValue("multipart/form-data");
        form.Add(part, field, fileName);
        return http.PostAsync(server.BaseUrl + path, form);
    }

    [Fact]
    public async Task A_form_file_is_kept_byte_for_byte_and_listed()
    {
        // The last bytes lie outside ASCII, so they would be altered if the upload were handled as
        // ASCII text on its way to disk.
        byte[] content = [.. "10:00:01\nline one\n"u8, 0xE4, 0xB8, 0xAD, (byte)'\n'];
        var answer = await Upload("/upload/1001/20261224", "20261224", content);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);

        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        var file = json.RootElement.GetProperty("files")[0];
        Assert.Equal("txt", file.GetProperty("field").GetString());
        var stored = file.GetProperty("stored").GetString()!;
        // The stored name ends with the path after /upload/, its slash turned into a hyphen, and
        // then the file name. Only the end is compared, which leaves the front of the name free.
        Assert.EndsWith("_1001-20261224_20261224", stored);
        Assert.Equal(content, File.ReadAllBytes(Path.Combine(store.Folder, stored)));

        Assert.Contains(stored, await http.GetStringAsync(server.BaseUrl + "/uploads"));
        Assert.Equal(content, await http.GetByteArrayAsync(server.BaseUrl + "/uploads/" + stored));
    }

    [Fact]
    public async Task Two_uploads_of_the_same_name_both_survive()
    {
        await Upload("/upload/u", "same", "a"u8.ToArray());
        await Upload("/upload/u", "same", "b"u8.ToArray());
        // Sorting the contents makes the check independent of the order in which List returns the
        // files.
        Assert.Equal(["a", "b"], store.List().Select(f => File.ReadAllText(Path.Combine(store.Folder, f.Name))).Order());
    }

    [Theory]
    [InlineData("../../etc/passwd", "_passwd")]
    [InlineData("..\\..\\boot.ini", "_boot.ini")]
    [InlineData("..", "_upload")]
    [InlineData("log <1>.txt", "_log__1_.txt")]
    public async Task Names_that_reach_outside_or_hold_odd_characters_are_made_safe(string fileName, string expectedEnd)
    {
        // Only the part after the last slash or backslash survives, so ../../etc/passwd ends as
        // passwd. A name of just two dots becomes upload, and in "log <1>.txt" the space and both
        // angle brackets each turn into an underscore, giving log__1_.txt.
        var answer = await Upload("/upload/x", fileName, "data"u8.ToArray());
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var kept = Assert.Single(store.List());
        Assert.EndsWith(expectedEnd, kept.Name);
        Assert.Single(Directory.GetFiles(store.Folder));
        // Looks at the parent folder as well: had a name climbed one level, a second entry would
        // appear beside uploads.
        Assert.Equal(["uploads"], Directory.GetFileSystemEntries(root).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_file_above_the_cap_is_refused_and_nothing_is_kept()
    {
        var answer = await Upload("/upload/x", "big", new byte[Cap + 1]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, answer.StatusCode);
        Assert.Empty(store.List());
        // The folder may not exist yet, and GetFiles throws on a missing one, so Exists has to be
        // tested first.
        Assert.True(!Directory.Exists(store.Folder) || Directory.GetFiles(store.Folder).Length == 0);

        Assert.Equal(HttpStatusCode.OK, (await Upload("/upload/x", "fits", new byte[Cap])).StatusCode);
    }

    [Fact]
    public async Task A_post_that_is_no_form_or_holds_no_file_is_a_bad_request()
    {
        var raw = await http.PostAsync(server.BaseUrl + "/upload/x", new ByteArrayContent([1, 2, 3]));
        Assert.Equal(HttpStatusCode.BadRequest, raw.StatusCode);
        // This one is a proper form, but its only part is a plain value without a file name.
        var noFile = await http.PostAsync(server.BaseUrl + "/upload/x", new MultipartFormDataContent { { new StringContent("v"), "k" } });
        Assert.Equal(HttpStatusCode.BadRequest, noFile.StatusCode);
        Assert.Empty(store.List());
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData(".hidden")]
    [InlineData("none")]
    public async Task Only_stored_files_can_be_fetched(string name)
    {
        // Puts a real file just above the uploads folder, so that for ../secret a 404 means the
        // name was refused and not that nothing was there.
        File.WriteAllText(Path.Combine(root, "secret"), "no");
        // Escaping turns the slash into %2F, so the name travels as one segment. Unescaped, the
        // client would shorten /uploads/../secret to /secret before sending it.
        var answer = await http.GetAsync(server.BaseUrl + "/uploads/" + Uri.EscapeDataString(name));
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }
}

using System.Text;
using System.Text.Json;
using Tablemate.Client.Diagnostics;
using Tablemate.Client.Tests.Net;
using Tablemate.DevServer.Http;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Diagnostics;

/// <summary>The dev server's upload receiver on a loopback port, keeping files in a throw-away folder.</summary>
public sealed class UploadServerFixture : DevServerFixture
{
    readonly string folder = Directory.CreateTempSubdirectory("tm-uploads-").FullName;
    public UploadStore Store { get; private set; } = null!;

    protected override Task<HttpDevServer> StartAsync()
    {
        Store = new UploadStore(folder);
        return HttpDevServer.StartAsync(root: null, uploads: Store);
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        Directory.Delete(folder, true);
    }

    /// <summary>The bytes the receiver kept for the answer <paramref name="json"/>, with the form field and file name.</summary>
    public (byte[] Content, string Field, string Name) Stored(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var file = doc.RootElement.GetProperty("files")[0];
        return (File.ReadAllBytes(Path.Combine(Store.Folder, file.GetProperty("stored").GetString()!)),
            file.GetProperty("field").GetString()!, file.GetProperty("name").GetString()!);
    }
}

public sealed class LogUploadTests(UploadServerFixture receiver) : IClassFixture<UploadServerFixture>, IDisposable
{
    readonly JournalRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_hour_s_segment_of_the_day_file_arrives_as_the_form_file_txt_named_by_the_day()
    {
        rig.Batch(9, 30, "nine");
        var ten = (int)rig.Batch(10, 15, "ten", "十");
        var eleven = (int)rig.Batch(11, 5, "eleven");
        rig.Journal.LogUrl = receiver.Server.BaseUrl + "/upload/{0}/{1}";

        rig.Journal.SendSegmentLogFile("1001", rig.Unix(10, 20));
        var (id, answer) = rig.Http.Single();

        Assert.Equal(EventJournal.UploadRequestId, id);
        var (content, field, name) = receiver.Stored(HttpRig.Text(answer));
        Assert.Equal(File.ReadAllBytes(rig.DayFile)[ten..eleven], content);
        Assert.Equal("10:15:00\nten\n十\n", Encoding.UTF8.GetString(content));
        Assert.Equal(("txt", "20261224"), (field, name));
    }

    [Fact]
    public void Lines_still_waiting_for_their_batch_are_part_of_the_upload()
    {
        rig.Batch(10, 1, "written");
        rig.Journal.Add("waiting");
        rig.Journal.LogUrl = receiver.Server.BaseUrl + "/upload/{0}/{1}";
        rig.Journal.SendSegmentLogFile("7", rig.Unix(10, 2));
        var (content, _, _) = receiver.Stored(HttpRig.Text(rig.Http.Single().Value));
        Assert.EndsWith("waiting\n", Encoding.UTF8.GetString(content));
    }

    [Fact]
    public void An_upload_server_that_is_down_answers_through_the_http_client_s_error_form()
    {
        rig.Batch(10, 1, "x");
        rig.Journal.LogUrl = "http://127.0.0.1:1/upload/{0}/{1}";
        rig.Journal.SendSegmentLogFile("7", rig.Unix(10, 2));
        var (id, answer) = rig.Http.Single();
        Assert.Equal("error:" + EventJournal.UploadRequestId, id);
        Assert.StartsWith("HttpClient error : ", HttpRig.Text(answer));
    }

    [Fact]
    public void An_hour_without_batches_sends_nothing_and_says_why()
    {
        rig.Batch(9, 30, "x");
        rig.Journal.LogUrl = receiver.Server.BaseUrl + "/upload/{0}/{1}";
        using var log = EngineLog.Capture();
        rig.Journal.SendSegmentLogFile("7", rig.Unix(12, 30));
        Assert.True(log.Contains(LogSeverity.Warning, "GetTimeInterval error. not found hour=12"));
        Assert.True(log.Contains(LogSeverity.Error, "SendSegmentLog Error, not found time=2026-12-24 12:30:00"));
        rig.Http.Host.Run(5);
        Assert.Equal(0, rig.Http.Queued);
    }

    /// <summary>Ranges over a file of 1000 bytes, and the error each gets.</summary>
    [Theory]
    [InlineData(-1, 4, LogUploader.SegmentRangeError)]
    [InlineData(3, 3, LogUploader.SegmentRangeError)]
    [InlineData(5, 2, LogUploader.SegmentRangeError)]
    [InlineData(0, 1001, LogUploader.SegmentPastEnd)]
    public void Refused_ranges_make_no_request(int start, int end, string error)
    {
        var path = Path.Combine(rig.Folder, "game.log");
        File.WriteAllBytes(path, new byte[1000]);
        using var log = EngineLog.Capture();
        Assert.False(new LogUploader(rig.Http.Client).SendSegment("g", receiver.Server.BaseUrl + "/upload/g", path, start, end, "txt"));
        Assert.True(log.Contains(LogSeverity.Error, error));
        rig.Http.Host.Run(5);
        Assert.Equal(0, rig.Http.Queued);
    }

    [Fact]
    public void Uploads_of_a_missing_file_are_refused()
    {
        var uploads = new LogUploader(rig.Http.Client);
        var missing = Path.Combine(rig.Folder, "none.log");
        using var log = EngineLog.Capture();
        Assert.False(uploads.SendSegment("g", "http://127.0.0.1:1/", missing, 0, 1, "txt"));
        Assert.True(log.Contains(LogSeverity.Error, LogUploader.SegmentFileMissing));
        Assert.False(uploads.SendFile("g", "http://127.0.0.1:1/", missing, "txt"));
    }

    [Fact]
    public void Uploading_the_open_game_log_closes_it_and_the_next_line_is_appended()
    {
        var logs = new GameLogFiles(new LogUploader(rig.Http.Client), () => rig.Folder) { RootPath = rig.Folder };
        logs.Write("game.log", "one");
        logs.Write("game.log", "two");
        Assert.True(logs.SendFileToServer("g", receiver.Server.BaseUrl + "/upload/g", rig.Folder + "game.log", "file"));
        Assert.Null(logs.OpenFileName);
        logs.Write("game.log", "three");

        var (content, field, name) = receiver.Stored(HttpRig.Text(rig.Http.Single().Value));
        Assert.Equal(("one\ntwo\n", "file", "game.log"), (Encoding.UTF8.GetString(content), field, name));
        Assert.Equal("one\ntwo\nthree\n", File.ReadAllText(rig.Folder + "game.log"));
    }

    [Fact]
    public void A_segment_from_zero_to_the_length_is_the_whole_file()
    {
        var path = Path.Combine(rig.Folder, "whole.log");
        File.WriteAllText(path, "all of it\n");
        Assert.True(new LogUploader(rig.Http.Client).SendSegment("w", receiver.Server.BaseUrl + "/upload/w", path, 0, 10, "txt"));
        Assert.Equal("all of it\n"u8.ToArray(), receiver.Stored(HttpRig.Text(rig.Http.Single().Value)).Content);
    }
}

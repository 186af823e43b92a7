/*
 * Checks the HTTP client end to end against a local development server. A test builds an HttpRig,
 * sends a request and runs engine frames until the response sits in one of the client's two
 * message lists; releaseMessage then hands it to the recording listeners, and the test compares
 * the recorded id and value. A failure takes the same path, with "error:" put before the id and a
 * message as the value. The server is shared by the class through the fixture, while the queue and
 * the recorded deliveries belong to one rig.
 */
using System.Text;

namespace Tablemate.Client.Tests.Net;

public sealed class TablemateHttpClientTests(DevServerFixture dev) : IClassFixture<DevServerFixture>
{
    /// <summary>
    /// A row holds the path, the expected id and a piece of the expected text. A failed request
    /// turns id "7" into "error:7". The reset row gives only the message prefix, so the wording of
    /// the broken connection is left open.
    /// </summary>
    public static TheoryData<string, string, string> GetCases => new()
    {
        { "/test/text?v=hi", "7", "hi" },
        { "/demo/hello?name=Ann", "7", "\"name\":\"Ann\"" },
        { "/test/status/404", "error:7", "HttpClient error : HTTP/1.1 404 Not Found" },
        { "/test/status/500", "error:7", "HttpClient error : HTTP/1.1 500 Internal Server Error" },
        { "/test/badtext", "error:7", "HttpClient error : the response body is not valid UTF-8 text" },
        { "/test/reset", "error:7", "HttpClient error : " },
        { "/test/nolength", "7", "part0;part1;part2;part3;" },
    };

    [Theory, MemberData(nameof(GetCases))]
    public void Get_delivers_text_or_the_error_form(string path, string id, string text)
    {
        var rig = new HttpRig();
        rig.Client.get("7", dev.Url(path));
        var (gotId, value) = rig.Single();
        Assert.Equal(id, gotId);
        // Contains rather than equality, because the hello row names a fragment of a JSON answer
        // and the reset row just a prefix.
        Assert.Contains(text, HttpRig.Text(value));
    }

    [Fact]
    public void A_byte_order_mark_is_not_part_of_the_text()
    {
        var rig = new HttpRig();
        // The escapes decode to EF BB BF, the UTF-8 byte order mark, followed by {}. The exact
        // comparison below fails if the mark survives as a leading character.
        rig.Client.get("b", dev.Url("/test/text?v=%EF%BB%BF{}"));
        Assert.Equal(("b", (object)"{}"), rig.Single());
    }

    /// <summary>
    /// A loopback port with nothing expected to listen, a string that is no absolute address, and a
    /// scheme other than HTTP. None of them may throw out of get: the failure has to be queued, or
    /// Single would fail while waiting.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/nothing")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void Unreachable_or_unusable_addresses_arrive_as_error_text(string url)
    {
        var rig = new HttpRig();
        rig.Client.get("9", url);
        var (id, value) = rig.Single();
        Assert.Equal("error:9", id);
        Assert.StartsWith("HttpClient error : ", HttpRig.Text(value));
    }

    [Fact]
    public void A_content_disposition_answer_is_delivered_as_bytes_even_for_a_get()
    {
        var rig = new HttpRig();
        rig.Client.get("d", dev.Url("/test/attachment"));
        var (id, value) = rig.Single();
        Assert.Equal("d", id);
        // Both listeners record into the same list, so the runtime type shows how the answer was
        // delivered. The byte 255 cannot occur in UTF-8, so a detour through text would not
        // preserve this content.
        Assert.Equal(new byte[] { 1, 2, 3, 0, 255 }, Assert.IsType<byte[]>(value));
    }

    [Fact]
    public void Argument_get_writes_port_and_query_unescaped_and_ends_in_a_question_mark_without_arguments()
    {
        var bare = new TablemateHttpArgument("1", "h", "a");
        // The short constructor fills in http and port 80, and the port is written out although it
        // is the scheme's default.
        Assert.Equal("http://h:80/a", bare.Url);
        var rig = new HttpRig();
        var argument = new TablemateHttpArgument("q", "http", "127.0.0.1", dev.Port, "test/query");
        argument.addArgument("x", 1);
        argument.addArgument("y", "a&b=c");
        argument.addArgument("f", 1.5f);
        rig.Client.get(argument);
        // The value a&b=c goes out unescaped, so its separators blend into the query: a receiver
        // that splits on & would read y as "a" and find an extra b.
        Assert.Equal(("q", (object)"x=1&y=a&b=c&f=1.5"), rig.Single());

        // A second rig is needed because Single demands exactly one recorded delivery and the
        // first rig already holds one.
        var empty = new HttpRig();
        empty.Client.get(new TablemateHttpArgument("e", "http", "127.0.0.1", dev.Port, "test/query"));
        Assert.Equal(("e", (object)""), empty.Single());
        Assert.Contains("/test/query", dev.Server.Requests);
    }

    [Fact]
    public void A_repeated_argument_key_is_refused()
    {
        var argument = new TablemateHttpArgument("1", "h", "a");
        argument.addArgument("k", "v");
        // The key alone decides: the second value is a number instead of a string and is still
        // refused. The query checked next shows that the failed call left nothing behind.
        Assert.Throws<ArgumentException>(() => argument.addArgument("k", 2));
        Assert.Equal("k=v", argument.Query);
    }

    [Fact]
    public void Raw_post_sends_exactly_the_bytes_without_a_content_type_and_answers_in_bytes()
    {
        var rig = new HttpRig();
        rig.Client.post("p", dev.Url("/demo/echo"), Encoding.UTF8.GetBytes("raw body"));
        var (id, value) = rig.Single();
        Assert.Equal("p", id);
        // A raw post is answered in bytes even when the body is JSON, so it is decoded before
        // Echoed parses it. The empty second part is the content type the server saw.
        Assert.Equal(("raw body", ""), Echoed(Encoding.UTF8.GetString(Assert.IsType<byte[]>(value))));
    }

    [Fact]
    public void Argument_post_is_a_multipart_form_with_the_arguments_as_one_section()
    {
        var rig = new HttpRig();
        var argument = new TablemateHttpArgument("f", "http", "127.0.0.1", dev.Port, "demo/echo");
        argument.addArgument("x", 1);
        argument.addArgument("y", "two");
        rig.Client.post(argument);
        var (id, value) = rig.Single();
        Assert.Equal("f", id);
        var echoed = Echoed(HttpRig.Text(value));
        // The blank line ends the section's headers and the trailing dashes begin the next
        // boundary, so x=1&y=two must be the section's whole body, whatever boundary string was
        // chosen.
        Assert.Contains("\r\n\r\nx=1&y=two\r\n--", echoed.Received);
        Assert.StartsWith("multipart/form-data; boundary=", echoed.ContentType);
    }

    [Fact]
    public void A_request_over_its_time_out_arrives_as_error_text()
    {
        var rig = new HttpRig();
        // Replaces the rig's limit of 10 seconds before the request starts; one second runs out
        // well before the 5000 ms delay asked of the server.
        rig.Client.RequestTimeoutSeconds = 1;
        rig.Client.get("t", dev.Url("/test/slow?ms=5000"));
        Assert.Equal(("error:t", (object)"HttpClient error : Request timeout"), rig.Single());
    }

    [Fact]
    public void Responses_wait_for_releaseMessage_and_arrive_once_in_queue_order()
    {
        var rig = new HttpRig();
        rig.Client.get("slow", dev.Url("/test/slow?ms=300"));
        rig.Client.get("fast", dev.Url("/test/text?v=fast"));
        rig.WaitQueued(1);
        // A fresh client queues into list 1, so its first entry is the earliest arrival. The id is
        // read rather than assumed because arrival depends on timing; the rule under test is that
        // delivery follows the queue.
        var first = rig.Client.m_pMessageList1[0].CmdId;
        rig.WaitQueued(2);
        Assert.Empty(rig.Delivered);

        rig.Client.releaseMessage();
        Assert.Equal([first, first == "fast" ? "slow" : "fast"], rig.Delivered.Select(d => d.Id));
        // The first release emptied the queue, so this one must not deliver the two responses
        // again.
        rig.Client.releaseMessage();
        Assert.Equal(2, rig.Delivered.Count);
    }

    [Fact]
    public void A_response_queued_during_delivery_waits_for_the_next_release()
    {
        var rig = new HttpRig();
        // Runs after the rig's recorder and queues a response from inside a delivery. For this to
        // work, releaseMessage has to switch the current list before it calls listeners, so that
        // the addition lands in the list that is not being delivered.
        rig.Client.ReceiveHttpHandler += (id, _) =>
        {
            // Without this guard the delivery of "second" would queue another copy of itself.
            if (id != "first") return;
            var current = rig.Client.m_iCurrentMessageList == 1 ? rig.Client.m_pMessageList1 : rig.Client.m_pMessageList2;
            current.Add(new HttpResponseOwner("second", "later"));
        };
        rig.Client.get("first", dev.Url("/test/text?v=1"));
        rig.WaitQueued(1);
        rig.Client.releaseMessage();
        Assert.Equal(["first"], rig.Delivered.Select(d => d.Id));
        rig.Client.releaseMessage();
        Assert.Equal(["first", "second"], rig.Delivered.Select(d => d.Id));
    }

    [Fact]
    public void Requests_in_flight_are_counted_down_on_answers_failures_and_stopped_tasks()
    {
        var rig = new HttpRig();
        rig.Client.get("a", dev.Url("/test/text?v=a"));
        rig.Client.get("b", dev.Url("/test/status/404"));
        // No frame has been run since the two calls, so get itself must raise the count.
        Assert.Equal(2, rig.Client.RequestsInFlight);
        rig.WaitQueued(2);
        Assert.Equal(0, rig.Client.RequestsInFlight);

        rig.Client.get("c", dev.Url("/test/slow?ms=200"));
        CoroutineManager.StopAllCoroutine();
        Assert.True(rig.Host.RunUntil(() => rig.Client.RequestsInFlight == 0, 2000), "a stopped request stayed counted");
    }

    [Fact]
    public void Without_a_text_listener_responses_are_dropped()
    {
        var rig = new HttpRig();
        // Removes the text recorder only; the bytes recorder stays attached. The attachment is
        // still not recorded, so a missing text listener drops byte responses too, and the queue
        // is emptied all the same.
        rig.Client.ReceiveHttpHandler = null;
        rig.Client.get("x", dev.Url("/test/attachment"));
        rig.WaitQueued(1);
        rig.Client.releaseMessage();
        Assert.Empty(rig.Delivered);
        Assert.Equal(0, rig.Queued);
    }

    [Fact]
    public void Form_post_sends_url_encoded_arguments_and_reads_an_attachment_without_a_length_whole()
    {
        var rig = new HttpRig();
        var echo = new TablemateHttpArgument("c", "http", "127.0.0.1", dev.Port, "demo/echo");
        echo.addArgument("name", "张三");
        echo.addArgument("n", 2);
        // HttpPostRequest only yields the routine, which AddCoroutine has to start. Waiting for
        // this task before starting the next one fixes the queue order as c, then b.
        rig.WaitDone(CoroutineManager.AddCoroutine(rig.Client.HttpPostRequest(echo)));
        var attachment = new TablemateHttpArgument("b", "http", "127.0.0.1", dev.Port, "test/attachment?nolength=1");
        rig.WaitDone(CoroutineManager.AddCoroutine(rig.Client.HttpPostRequest(attachment)));
        rig.Client.releaseMessage();

        Assert.Equal(["c", "b"], rig.Delivered.Select(d => d.Id));
        Assert.Equal(("name=张三&n=2", "application/x-www-form-urlencoded;charset=utf8"), Echoed(HttpRig.Text(rig.Delivered[0].Value)));
        Assert.Equal(new byte[] { 1, 2, 3, 0, 255 }, Assert.IsType<byte[]>(rig.Delivered[1].Value));
    }

    /// <summary>
    /// With a listener on HttpErrorHandler, the 404 is also queued and reaches the text listener,
    /// carrying the reason phrase without the protocol version and code that get reports. With no
    /// listener nothing is queued, and the joined string is empty.
    /// </summary>
    [Theory]
    [InlineData(true, "error:s|HttpClient error : Not Found")]
    [InlineData(false, "")]
    public void Form_post_reports_other_statuses_only_while_the_error_list_has_listeners(bool listening, string expected)
    {
        var rig = new HttpRig();
        if (listening) rig.Client.HttpErrorHandler += (_, _) => { };
        var argument = new TablemateHttpArgument("s", "http", "127.0.0.1", dev.Port, "test/status/404");
        // Waits for the task and not for the queue, since WaitQueued would fail in the case where
        // no response is queued.
        rig.WaitDone(CoroutineManager.AddCoroutine(rig.Client.HttpPostRequest(argument)));
        rig.Client.releaseMessage();
        Assert.Equal(expected, string.Join(",", rig.Delivered.Select(d => d.Id + "|" + d.Value)));
    }

    [Fact]
    public void Prepared_request_calls_the_matching_callback_and_queues_nothing()
    {
        var rig = new HttpRig();
        var outcomes = new List<string>();
        var ok = rig.Client.request(Tablemate.Engine.Web.WebRequest.Get(dev.Url("/test/text?v=y")), w => outcomes.Add("ok " + w.Text), w => outcomes.Add("failed"));
        var bad = rig.Client.request(Tablemate.Engine.Web.WebRequest.Get(dev.Url("/test/status/503")), w => outcomes.Add("ok"), w => outcomes.Add("failed " + w.ResponseCode));
        rig.WaitDone(ok);
        rig.WaitDone(bad);
        // The two requests may finish in either order, hence the sorting. A call to the wrong
        // callback would show up as a bare "ok" or "failed".
        Assert.Equal(["failed 503", "ok y"], outcomes.Order());
        Assert.Equal(0, rig.Queued);
    }

    /// <summary>What /demo/echo saw: the body as text and the content type.</summary>
    static (string Received, string ContentType) Echoed(string json)
    {
        // Both strings are read out before the document is disposed. GetProperty throws when a
        // name is absent, so an answer of another shape fails the test.
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        return (doc.RootElement.GetProperty("received").GetString()!, doc.RootElement.GetProperty("contentType").GetString()!);
    }
}

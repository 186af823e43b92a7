/*
 * Gives HTTP client tests predictable answers, including awkward ones such as missing lengths,
 * invalid text and dropped connections. Each handler takes its input from the route or query and
 * keeps no state, so requests don't affect one another. HttpDevServer.Configure maps these routes
 * behind its own middleware, so they are logged there and can also be given faults.
 */
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tablemate.DevServer.Http;

/// <summary>Answers for the tests: any status, slow answers, raw bytes, bodies without a length, bad text, resets, the raw query, downloads.</summary>
static class TestEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapMethods("/test/status/{code:int}", ["GET", "POST"], async (HttpContext ctx, int code) =>
        {
            // A code outside 100 to 599 is answered with 400, though the body still names the code
            // asked for: /test/status/700 gives 400 with "status 700".
            ctx.Response.StatusCode = code is >= 100 and <= 599 ? code : 400;
            await ctx.Response.WriteAsync($"status {code}");
        });

        app.MapMethods("/test/slow", ["GET", "POST"], async (HttpContext ctx) =>
        {
            // A missing or unreadable ms means 5000; others are clamped, so -5 becomes 0 and
            // 999999 becomes 120000.
            var ms = int.TryParse(ctx.Request.Query["ms"], out var v) ? Math.Clamp(v, 0, 120_000) : 5000;
            try
            {
                // RequestAborted ends the wait as soon as the client gives up, and the catch below
                // lets the handler finish quietly, as nobody is left to answer.
                await Task.Delay(ms, ctx.RequestAborted);
                await ctx.Response.WriteAsync($"slept {ms} ms");
            }
            catch (OperationCanceledException)
            {
            }
        });

        app.MapGet("/test/bytes", async (HttpContext ctx) =>
        {
            // Defaults to 1024 bytes and is capped at 64 MiB (67108864), because the whole body is
            // built in memory.
            var n = int.TryParse(ctx.Request.Query["n"], out var v) ? Math.Clamp(v, 0, 64 << 20) : 1024;
            var body = new byte[n];
            // A fixed pattern the client can recompute to check what it received: 7, 38, 69 and so
            // on, modulo 256, so index 9 gives 286 - 256 = 30. It repeats every 256 bytes.
            for (var i = 0; i < n; i++) body[i] = (byte)(i * 31 + 7);
            ctx.Response.ContentType = "application/octet-stream";
            ctx.Response.ContentLength = n;
            await ctx.Response.Body.WriteAsync(body);
        });

        // Chunked, so the answer announces no length.
        app.MapMethods("/test/nolength", ["GET", "POST"], async (HttpContext ctx) =>
        {
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            for (var i = 0; i < 4; i++)
            {
                await ctx.Response.WriteAsync($"part{i};");
                // Flushing sends the headers and each part at once, before the total is known.
                await ctx.Response.Body.FlushAsync();
            }
        });

        app.MapGet("/test/badtext", async (HttpContext ctx) =>
        {
            ctx.Response.ContentType = "text/plain; charset=utf-8";
            // FF and FE never occur in UTF-8, and C3 needs a continuation byte that 28 is not, so
            // the body contradicts its declared charset.
            await ctx.Response.Body.WriteAsync(new byte[] { 0x61, 0xFF, 0xFE, 0xC3, 0x28 });
        });

        app.MapGet("/test/reset", (HttpContext ctx) =>
        {
            // The connection drops without an answer; HttpDevServer still records the request in
            // its finally block.
            ctx.Abort();
            return Task.CompletedTask;
        });

        // The query exactly as it arrived, unescaped and without its "?".
        app.MapGet("/test/query", (HttpRequest req) => Results.Text(req.QueryString.Value is { Length: > 0 } q ? q[1..] : "", "text/plain", Encoding.UTF8));

        // A download answer (Content-Disposition), with or without an announced length.
        app.MapMethods("/test/attachment", ["GET", "POST"], async (HttpContext ctx) =>
        {
            ctx.Response.ContentType = "application/octet-stream";
            ctx.Response.Headers.ContentDisposition = "attachment; filename=\"data.bin\"";
            byte[] body = [1, 2, 3, 0, 255];
            // Only the key's presence counts, so ?nolength=0 also selects the answer without a
            // length.
            if (ctx.Request.Query.ContainsKey("nolength"))
            {
                await ctx.Response.Body.WriteAsync(body.AsMemory(0, 2));
                await ctx.Response.Body.FlushAsync();
                await ctx.Response.Body.WriteAsync(body.AsMemory(2));
                return;
            }
            ctx.Response.ContentLength = body.Length;
            await ctx.Response.Body.WriteAsync(body);
        });

        app.MapGet("/test/text", (HttpRequest req) => Results.Text(req.Query["v"].FirstOrDefault() ?? "ok", "text/plain", Encoding.UTF8));
    }
}

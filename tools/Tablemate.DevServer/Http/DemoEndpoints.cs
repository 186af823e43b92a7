using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tablemate.DevServer.Holdem;

namespace Tablemate.DevServer.Http;

/// <summary>The JSON endpoints the demo scripts call.</summary>
static class DemoEndpoints
{
    public static void Map(WebApplication app, HoldemService? holdem)
    {
        app.MapGet("/holdem/tables", () => holdem == null
            ? Results.Json(new { error = "no game server runs beside this HTTP server" }, statusCode: StatusCodes.Status503ServiceUnavailable)
            : Results.Json(new { tables = holdem.Tables() }, JsonSerializerOptions.Web));

        app.MapGet("/demo/hello", (HttpRequest req) => Results.Json(new
        {
            message = "Hello from the Tablemate dev server",
            time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            name = req.Query["name"].FirstOrDefault() ?? "guest",
        }));

        app.MapGet("/demo/profile", (HttpRequest req) =>
        {
            var uid = req.Query["uid"].FirstOrDefault() ?? "1001";
            return Results.Json(new { uid, nickname = "Player " + uid, coins = 12500, level = 7, avatar = "/demo/avatar.png" });
        });

        app.MapPost("/demo/echo", async (HttpRequest req) =>
        {
            using var reader = new StreamReader(req.Body);
            var body = await reader.ReadToEndAsync();
            return Results.Json(new { received = body, length = body.Length, contentType = req.ContentType ?? "" });
        });

        // Multipart uploads (log files): answers with what arrived, keeps nothing.
        app.MapPost("/demo/upload", async (HttpRequest req) =>
        {
            if (!req.HasFormContentType) return Results.BadRequest(new { error = "expected a form" });
            var form = await req.ReadFormAsync();
            var files = form.Files.Select(f => new { field = f.Name, name = f.FileName, size = f.Length }).ToArray();
            var fields = form.Where(kv => kv.Key.Length > 0).ToDictionary(kv => kv.Key, kv => kv.Value.ToString());
            return Results.Json(new { ok = true, files, fields }, JsonSerializerOptions.Web);
        });
    }
}

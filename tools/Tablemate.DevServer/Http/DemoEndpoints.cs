/*
 * Maps the demo routes that HttpDevServer.Configure adds to every server it starts. The table list
 * comes from the HoldemService handed to Map, while the other routes build their answers from
 * constants and the request, and store nothing. The avatar is the only shared state: it is read
 * once into static fields, and its hash becomes the entity tag.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tablemate.DevServer.Holdem;
using Microsoft.Net.Http.Headers;

namespace Tablemate.DevServer.Http;

/// <summary>The JSON endpoints the demo scripts call, and the player's avatar.</summary>
static class DemoEndpoints
{
    /// <summary>
    /// Static initialisers run in textual order, so this field must stay above AvatarTag, which
    /// hashes it and would otherwise see null.
    /// </summary>
    static readonly byte[] Avatar = ReadAvatar();
    // A fixed validator pair, so a client's cached copy stays current across server restarts.
    static readonly EntityTagHeaderValue AvatarTag = new($"\"{Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Avatar))[..16]}\"");
    static readonly DateTimeOffset AvatarModified = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    static byte[] ReadAvatar()
    {
        // The image must be embedded under exactly this resource name; a missing one yields null,
        // and the copy below then fails the type's initialisation.
        using var stream = typeof(DemoEndpoints).Assembly.GetManifestResourceStream("avatar.png")!;
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public static void Map(WebApplication app, HoldemService? holdem)
    {
        // The null check runs per request, so the route exists even without a game server and
        // answers 503 instead of 404.
        app.MapGet("/holdem/tables", () => holdem == null
            ? Results.Json(new { error = "no game server runs beside this HTTP server" }, statusCode: StatusCodes.Status503ServiceUnavailable)
            : Results.Json(new { tables = holdem.Tables() }, JsonSerializerOptions.Web));

        // Answers If-None-Match / If-Modified-Since with a bodiless 304 when the copy is current.
        app.MapGet("/demo/avatar.png", () => Results.Bytes(Avatar, "image/png", lastModified: AvatarModified, entityTag: AvatarTag));

        app.MapGet("/demo/hello", (HttpRequest req) => Results.Json(new
        {
            message = "Hello from the Tablemate dev server",
            time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            name = req.Query["name"].FirstOrDefault() ?? "guest",
        }));

        app.MapGet("/demo/profile", (HttpRequest req) =>
        {
            // Only the uid varies: ?uid=7 gives "Player 7", and the coins and level are the same
            // for everyone.
            var uid = req.Query["uid"].FirstOrDefault() ?? "1001";
            return Results.Json(new { uid, nickname = "Player " + uid, coins = 12500, level = 7, avatar = "/demo/avatar.png" });
        });

        app.MapPost("/demo/echo", async (HttpRequest req) =>
        {
            using var reader = new StreamReader(req.Body);
            var body = await reader.ReadToEndAsync();
            // The length counts UTF-16 units of the decoded text, not bytes: "é" sent as two UTF-8
            // bytes reports 1.
            return Results.Json(new { received = body, length = body.Length, contentType = req.ContentType ?? "" });
        });

        // Multipart uploads (log files): answers with what arrived, keeps nothing.
        app.MapPost("/demo/upload", async (HttpRequest req) =>
        {
            // Checked first because ReadFormAsync throws when the content type is not a form.
            if (!req.HasFormContentType) return Results.BadRequest(new { error = "expected a form" });
            var form = await req.ReadFormAsync();
            var files = form.Files.Select(f => new { field = f.Name, name = f.FileName, size = f.Length }).ToArray();
            // A repeated field is joined with commas, so a=1 and a=2 come back as "1,2"; fields
            // without a name are dropped.
            var fields = form.Where(kv => kv.Key.Length > 0).ToDictionary(kv => kv.Key, kv => kv.Value.ToString());
            return Results.Json(new { ok = true, files, fields }, JsonSerializerOptions.Web);
        });
    }
}

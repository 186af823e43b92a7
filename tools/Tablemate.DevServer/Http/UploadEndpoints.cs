/*
 * Connects the upload routes to an UploadStore, which picks the file names, enforces the size cap
 * and finds files again. A POST goes through Receive, which raises the body limit, parses the form
 * and saves its files one after another, turning expected failures into JSON refusals. The GET
 * routes read the store's folder on each request, so a new upload shows up at once.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Tablemate.DevServer.Http;

/// <summary>
/// Log uploads for trying a support flow locally: POST /upload/ANY/PATH with a multipart form keeps each file
/// of the form in the store; GET /uploads lists them and GET /uploads/NAME gives one back as text.
/// </summary>
static class UploadEndpoints
{
    // Room for the form's boundaries and headers around a file at the cap.
    const long FormOverhead = 64 << 10;

    public static void Map(WebApplication app, UploadStore store)
    {
        // The catch-all also matches a bare /upload/, where tail is null. The tail only becomes
        // part of the stored name: /upload/app/crash adds "app-crash", not a subfolder.
        app.MapPost("/upload/{**tail}", (HttpContext ctx, string? tail) => Receive(ctx, store, tail ?? ""));
        app.MapGet("/uploads", (HttpContext ctx) => Results.Content(ListPage(store), "text/html; charset=utf-8"));
        // Find returns null for a name that SafePart would change, one with a leading dot or one
        // not on disk, and each ends as 404.
        app.MapGet("/uploads/{name}", (string name) => store.Find(name) is { } path
            ? Results.File(path, "text/plain; charset=utf-8")
            : Results.NotFound());
    }

    static async Task<IResult> Receive(HttpContext ctx, UploadStore store, string tail)
    {
        // Must happen before the body is read, since the limit turns read-only after that. It
        // covers the whole form, so several files share it: with the default cap, 16777216 + 65536
        // = 16842752 bytes.
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = store.MaxBytes + FormOverhead;
        if (!ctx.Request.HasFormContentType) return Refuse(StatusCodes.Status400BadRequest, "expected a multipart form");
        IFormCollection form;
        try
        {
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return Refuse(e.StatusCode, $"the upload is larger than {store.MaxBytes} bytes");
        }
        catch (InvalidDataException e)
        {
            return Refuse(StatusCodes.Status400BadRequest, "malformed form: " + e.Message);
        }
        // A form with only text fields parses fine but has nothing to store.
        if (form.Files.Count == 0) return Refuse(StatusCodes.Status400BadRequest, "the form holds no file");
        var stored = new List<object>();
        foreach (var file in form.Files)
        {
            await using var content = file.OpenReadStream();
            try
            {
                // SaveAsync applies the cap to each file, which catches one just over it that
                // still fitted the form's larger limit.
                var name = await store.SaveAsync(tail, file.FileName, content, ctx.RequestAborted);
                stored.Add(new { field = file.Name, name = file.FileName, stored = name, size = file.Length });
                Console.WriteLine($"upload stored {Path.Combine(store.Folder, name)} ({file.Length} bytes)");
            }
            catch (UploadTooLargeException e)
            {
                // Ends the loop at the first oversized file; files of the same form saved before
                // it stay in the store.
                return Refuse(StatusCodes.Status413PayloadTooLarge, e.Message);
            }
        }
        return Results.Json(new { ok = true, files = stored }, JsonSerializerOptions.Web);
    }

    /// <summary>
    /// Refusals carry ok = false and an error text, so a client can test the same ok field as on
    /// success.
    /// </summary>
    static IResult Refuse(int status, string error) =>
        Results.Json(new { ok = false, error }, JsonSerializerOptions.Web, statusCode: status);

    static string ListPage(UploadStore store)
    {
        var html = new StringBuilder("<!doctype html><meta charset=\"utf-8\"><title>Uploads</title><h1>Uploads</h1>\n");
        var files = store.List();
        if (files.Count == 0) html.Append("<p>No uploads yet.</p>\n");
        else
        {
            html.Append("<table><tr><th>file</th><th>bytes</th><th>received (UTC)</th></tr>\n");
            foreach (var f in files)
            {
                // The name is encoded twice for two places: HTML encoding for the visible text,
                // URI escaping for the link.
                var name = WebUtility.HtmlEncode(f.Name);
                html.Append(CultureInfo.InvariantCulture,
                    $"<tr><td><a href=\"/uploads/{Uri.EscapeDataString(f.Name)}\">{name}</a></td><td>{f.Size}</td><td>{f.WrittenUtc:yyyy-MM-dd HH:mm:ss}</td></tr>\n");
            }
            html.Append("</table>\n");
        }
        return html.ToString();
    }
}

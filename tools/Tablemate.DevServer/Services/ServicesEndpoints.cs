/*
 * Maps the HTTP routes under /services/ onto the shared ServicesSide with its store, event
 * collector and push queue. Handlers read JSON through Body and Text, which turn absent or
 * malformed input into null or empty text, so one check covers both, and they send JSON answers
 * through Ok and Fail. Purchase, consume and query first pass SignedInBody, which takes the user
 * id from the signed token and not from a field of the request.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Tablemate.DevServer.Services;

/// <summary>
/// The online services under /services/: sign-in per provider, the store, the analytics collector, short links,
/// push long polls and placeholder ads. Requests and answers are JSON; failures answer {"ok":false,"error":...}.
/// </summary>
static partial class ServicesEndpoints
{
    /// <summary>
    /// 256 &lt;&lt; 10 is 262144 bytes. Body treats a longer request like an unreadable one and
    /// returns null.
    /// </summary>
    const int MaxBody = 256 << 10;
    static readonly TimeSpan LongestPoll = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Checks user names at sign-in and user ids in the push routes. Ids have the form
    /// provider-name, so the hyphen must stay allowed.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_.@-]{1,64}$")]
    private static partial Regex SafeId();

    public static void Map(WebApplication app, ServicesSide side)
    {
        app.MapPost("/services/signin/refresh", async ctx =>
        {
            if (await Body(ctx) is not { } body || side.Session(Text(body, "token")) is not { } session)
            {
                await Fail(ctx, 401, "the token is not valid");
                return;
            }
            // The old session is logged out before the new token is issued, so a token is spent
            // once refreshed. The new token has its own session id and is not affected.
            side.LogOut(session);
            var user = session.GetProperty("userId").GetString()!;
            var provider = session.GetProperty("provider").GetString()!;
            await Ok(ctx, SignedIn(side, provider, user, session.GetProperty("name").GetString()!));
        });
        app.MapPost("/services/signin/logout", async ctx =>
        {
            // Logging out without a valid token still answers ok, so a client can repeat the call.
            if (await Body(ctx) is { } body && side.Session(Text(body, "token")) is { } session) side.LogOut(session);
            await Ok(ctx, new JsonObject());
        });
        // Routing prefers the literal paths refresh and logout to this parameter, so those words
        // do not arrive here as a provider.
        app.MapPost("/services/signin/{provider}", async (HttpContext ctx, string provider) =>
        {
            if (!ServicesSide.Providers.Contains(provider))
            {
                await Fail(ctx, 404, $"no sign-in provider '{provider}'");
                return;
            }
            // A sign-in without a readable body is accepted and gets the name player1, for example
            // the user id google-player1.
            var body = await Body(ctx) ?? new JsonObject();
            var name = Text(body, "user") is { Length: > 0 } n ? n : "player1";
            if (!SafeId().IsMatch(name))
            {
                await Fail(ctx, 400, "the user name may hold letters, digits and . _ - @ only");
                return;
            }
            // The provider is part of the user id, so the name ann is a different user as
            // apple-ann and as line-ann.
            await Ok(ctx, SignedIn(side, provider, $"{provider}-{name}", name));
        });

        app.MapGet("/services/store/catalogue", (HttpContext ctx) => Ok(ctx, new JsonObject
        {
            ["products"] = JsonSerializer.SerializeToNode(DevStore.Catalogue),
        }));
        app.MapPost("/services/store/purchase", async ctx =>
        {
            // The pattern does not match null, and in that case SignedInBody has already sent the
            // 401, so the handler must only return.
            if (await SignedInBody(ctx, side) is not (JsonObject body, string user)) return;
            if (DevStore.Find(Text(body, "productId")) is not { } product)
            {
                await Fail(ctx, 404, "ProductUnavailable");
                return;
            }
            var purchase = side.Store.Buy(product, user);
            Console.WriteLine($"services: {user} bought {product.id} ({purchase.OrderId})");
            await Ok(ctx, new JsonObject { ["orderId"] = purchase.OrderId, ["productId"] = product.id, ["receipt"] = purchase.Receipt });
        });
        app.MapPost("/services/store/consume", async ctx =>
        {
            if (await SignedInBody(ctx, side) is not (JsonObject body, string user)) return;
            // The 409 tells a client that its order was used up earlier, while the 404 covers both
            // a missing order and one of another user.
            switch (side.Store.Consume(Text(body, "orderId"), user))
            {
                case DevStore.Consumption.Consumed:
                    await Ok(ctx, new JsonObject());
                    break;
                case DevStore.Consumption.ConsumedBefore:
                    await Fail(ctx, 409, "AlreadyConsumed");
                    break;
                default:
                    await Fail(ctx, 404, "no such order of this user");
                    break;
            }
        });
        app.MapPost("/services/store/query", async ctx =>
        {
            if (await SignedInBody(ctx, side) is not (_, string user)) return;
            // The receipt is sent again as it was issued, so a client that missed the purchase
            // answer can still obtain it.
            var list = new JsonArray([.. side.Store.Unconsumed(user).Select(p => (JsonNode)new JsonObject
                { ["orderId"] = p.OrderId, ["productId"] = p.ProductId, ["receipt"] = p.Receipt })]);
            await Ok(ctx, new JsonObject { ["purchases"] = list });
        });

        app.MapPost("/services/events", async ctx =>
        {
            // One element that is not an object rejects the whole batch before anything is stored.
            // An empty array passes and answers kept 0.
            if (await Body(ctx) is not { } body || body["events"] is not JsonArray events || events.Any(e => e is not JsonObject))
            {
                await Fail(ctx, 400, "expected {\"events\":[{...}]}");
                return;
            }
            // The collector stamps and keeps the objects, so it gets clones that are detached from
            // the request's JSON tree.
            side.Events.Add(events.Select(e => (JsonObject)e!.DeepClone()));
            await Ok(ctx, new JsonObject { ["kept"] = events.Count });
        });
        // Latest returns freshly parsed copies without a parent, and a JsonNode that already has
        // one cannot be added to this array.
        app.MapGet("/services/events", (HttpContext ctx) => Ok(ctx, new JsonObject
        {
            ["events"] = new JsonArray([.. side.Events.Latest(Limit(ctx))]),
        }));
        app.MapGet("/services/events.html", (HttpContext ctx) => Results.Content(EventsPage(side.Events.Latest(Limit(ctx))), "text/html; charset=utf-8"));

        app.MapPost("/services/links", async ctx =>
        {
            var url = await Body(ctx) is { } body ? Text(body, "url") : "";
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            {
                await Fail(ctx, 400, "the link needs an absolute http or https \"url\"");
                return;
            }
            // Built from the request's own scheme and host, so the short link uses the address by
            // which the client reached the server.
            var origin = $"{ctx.Request.Scheme}://{ctx.Request.Host}";
            await Ok(ctx, new JsonObject { ["shortLink"] = origin + "/services/l/" + side.Shorten(url), ["warnings"] = new JsonArray() });
        });
        // Links live in memory, so a code from an earlier run answers 404 until its URL is
        // shortened again, which yields the same code.
        app.MapGet("/services/l/{code}", (string code) => side.Resolve(code) is { } target ? Results.Redirect(target) : Results.NotFound());

        app.MapGet("/services/push", async ctx =>
        {
            var user = ctx.Request.Query["user"].FirstOrDefault() ?? "";
            if (!SafeId().IsMatch(user))
            {
                await Fail(ctx, 400, "?user= must name a user id");
                return;
            }
            // A missing or unreadable wait means the full 30 seconds, and other values are
            // clamped: 90 becomes 30 and -5 becomes 0.
            var wait = double.TryParse(ctx.Request.Query["wait"].FirstOrDefault(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
                ? TimeSpan.FromSeconds(Math.Clamp(s, 0, LongestPoll.TotalSeconds)) : LongestPoll;
            // A stopping server ends its long polls at once instead of waiting them out.
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(ctx.RequestAborted, app.Lifetime.ApplicationStopping);
            // TakeAsync answers cancellation with an empty list, not an exception, so a poll cut
            // short by a server stop goes on to write its answer.
            var messages = await side.Push.TakeAsync(user, wait, ended.Token);
            // The Web options write the record's properties in camel case, as id, text and time.
            await Ok(ctx, new JsonObject { ["messages"] = JsonSerializer.SerializeToNode(messages, JsonSerializerOptions.Web) });
        });
        app.MapPost("/services/push", async ctx =>
        {
            var body = await Body(ctx);
            // A missing body becomes empty text, which SafeId rejects because it needs at least
            // one character, so the check below covers it.
            var user = body is null ? "" : Text(body, "user");
            var text = body is null ? "" : Text(body, "text");
            if (!SafeId().IsMatch(user) || text.Length == 0)
            {
                await Fail(ctx, 400, "expected {\"user\":USER_ID,\"text\":TEXT}");
                return;
            }
            var message = side.Push.Queue(user, text);
            Console.WriteLine($"services: push {message.Id} queued for {user}");
            await Ok(ctx, new JsonObject { ["id"] = message.Id });
        });

        app.MapPost("/services/ads/{kind}", async (HttpContext ctx, string kind) =>
        {
            var placement = await Body(ctx) is { } body ? Text(body, "placement") : "";
            // Checked before the placement, so an unknown kind is reported as such even when the
            // placement is empty.
            if (kind is not ("banner" or "interstitial" or "rewarded"))
            {
                await Fail(ctx, 404, $"no ad kind '{kind}'");
                return;
            }
            // A placement named "nofill..." has no ad, so the failure path can be tried.
            if (placement.Length == 0 || placement.StartsWith("nofill", StringComparison.Ordinal))
            {
                await Fail(ctx, 404, "No fill");
                return;
            }
            await Ok(ctx, new JsonObject
            {
                ["adId"] = Guid.NewGuid().ToString("N")[..12],
                ["title"] = $"Dev {kind} ad for {placement}",
                ["seconds"] = kind == "rewarded" ? side.RewardSeconds : 0,
            });
        });
    }

    /// <summary>
    /// Sign-in and refresh share this, so both answer in the same shape. The name also travels in
    /// the token, from which refresh rebuilds the profile.
    /// </summary>
    static JsonObject SignedIn(ServicesSide side, string provider, string userId, string name)
    {
        var token = side.IssueToken(provider, userId, name);
        return new JsonObject
        {
            ["token"] = token,
            ["userId"] = userId,
            ["profile"] = new JsonObject
            {
                ["id"] = userId,
                ["name"] = "Dev " + name,
                ["first_name"] = "Dev",
                ["last_name"] = name,
                ["email"] = $"{name}@{provider}.dev.invalid",
                ["locale"] = "en_US",
                ["provider"] = provider,
            },
        };
    }

    /// <summary>The body and user id of a request carrying a valid "token"; answers 401 itself otherwise.</summary>
    static async Task<(JsonObject Body, string User)?> SignedInBody(HttpContext ctx, ServicesSide side)
    {
        // A null result means the 401 has already been written, so callers must not send another
        // answer.
        if (await Body(ctx) is { } body && side.Session(Text(body, "token")) is { } session)
            return (body, session.GetProperty("userId").GetString()!);
        await Fail(ctx, 401, "sign in first: the token is missing or not valid");
        return null;
    }

    static async Task<JsonObject?> Body(HttpContext ctx)
    {
        // Refuses a declared oversize before reading. A chunked request has no ContentLength, and
        // comparing null yields false, so the size is tested again after the copy.
        if (ctx.Request.ContentLength > MaxBody) return null;
        var buffer = new MemoryStream();
        await ctx.Request.Body.CopyToAsync(buffer, ctx.RequestAborted);
        if (buffer.Length is 0 or > MaxBody) return null;
        try
        {
            // Valid JSON that is not an object, such as [1], gives null just like malformed text.
            return JsonNode.Parse(buffer.ToArray()) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// A field that is missing, null or not a string reads as empty text: {"user":5} gives "" for
    /// user.
    /// </summary>
    static string Text(JsonObject body, string name) =>
        body[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    /// <summary>
    /// An absent or unreadable limit gives 50, 0 gives 1 and 9999 gives 500, which is also how many
    /// events the collector keeps in memory.
    /// </summary>
    static int Limit(HttpContext ctx) =>
        int.TryParse(ctx.Request.Query["limit"].FirstOrDefault(), out var n) ? Math.Clamp(n, 1, 500) : 50;

    /// <summary>
    /// Writes the ok flag into the caller's object, so pass one built for this answer.
    /// </summary>
    static Task Ok(HttpContext ctx, JsonObject answer)
    {
        answer["ok"] = true;
        return ctx.Response.WriteAsJsonAsync(answer);
    }

    static Task Fail(HttpContext ctx, int status, string error)
    {
        // Must precede the write, because the status cannot change once the response has started.
        ctx.Response.StatusCode = status;
        return ctx.Response.WriteAsJsonAsync(new JsonObject { ["ok"] = false, ["error"] = error });
    }

    static string EventsPage(IReadOnlyList<JsonObject> events)
    {
        var html = new StringBuilder("<!doctype html><meta charset=\"utf-8\"><title>Events</title><h1>Latest events</h1>\n");
        if (events.Count == 0) html.Append("<p>No events yet.</p>\n");
        else
        {
            html.Append("<table><tr><th>received (UTC)</th><th>source</th><th>name</th><th>user</th><th>parameters</th></tr>\n");
            foreach (var e in events)
            {
                // A string value loses its JSON quotes, while an object such as params stays JSON
                // text and a missing key leaves the cell empty. Encoding is needed because clients
                // supply these values and they go straight into markup.
                string Cell(string key) => WebUtility.HtmlEncode(e[key]?.ToJsonString().Trim('"') ?? "");
                html.Append($"<tr><td>{Cell("received")}</td><td>{Cell("source")}</td><td>{Cell("name")}</td><td>{Cell("userId")}</td><td>{Cell("params")}</td></tr>\n");
            }
            html.Append("</table>\n");
        }
        return html.ToString();
    }
}

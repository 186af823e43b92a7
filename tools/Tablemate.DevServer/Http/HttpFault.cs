using Microsoft.AspNetCore.Http;

namespace Tablemate.DevServer.Http;

/// <summary>A broken answer for one path: an error status, a delay, a cut or damaged body, or a reset connection.</summary>
public abstract record HttpFault
{
    /// <summary>Answers the request; false to let the normal answer go on (after a delay, say).</summary>
    internal abstract Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next);

    public static HttpFault Status(int code) => new StatusFault(code);
    public static HttpFault Delay(TimeSpan delay) => new DelayFault(delay);
    public static HttpFault Reset() => new ResetFault();
    /// <summary>The real body, cut to its first <paramref name="bytes"/> bytes (announced with the cut length).</summary>
    public static HttpFault Truncate(int bytes) => new BodyFault(body => body.AsSpan(0, Math.Min(bytes, body.Length)).ToArray());
    /// <summary>The real body with one byte flipped in the middle.</summary>
    public static HttpFault Corrupt() => new BodyFault(body =>
    {
        var copy = body.ToArray();
        if (copy.Length > 0) copy[copy.Length / 2] ^= 0x5A;
        return copy;
    });

    sealed record StatusFault(int Code) : HttpFault
    {
        internal override async Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next)
        {
            ctx.Response.StatusCode = Code;
            await ctx.Response.WriteAsync($"injected status {Code}");
            return true;
        }
    }

    sealed record DelayFault(TimeSpan Wait) : HttpFault
    {
        internal override async Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next)
        {
            try
            {
                await Task.Delay(Wait, ctx.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return true;
            }
            return false;
        }
    }

    sealed record ResetFault : HttpFault
    {
        internal override Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next)
        {
            ctx.Abort();
            return Task.FromResult(true);
        }
    }

    sealed record BodyFault(Func<byte[], byte[]> Damage) : HttpFault
    {
        internal override async Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next)
        {
            var original = ctx.Response.Body;
            using var buffer = new MemoryStream();
            ctx.Response.Body = buffer;
            await next();
            ctx.Response.Body = original;
            var damaged = Damage(buffer.ToArray());
            ctx.Response.ContentLength = damaged.Length;
            await original.WriteAsync(damaged);
            return true;
        }
    }
}

using Microsoft.AspNetCore.Http;

namespace Tablemate.DevServer.Http;

/// <summary>A broken answer for one path: an error status, a delay, a cut or damaged body, or a reset connection.</summary>
public abstract record HttpFault
{
    /// <summary>Answers the request; false to let the normal answer go on (after a delay, say).</summary>
    internal abstract Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next);

    public static HttpFault Status(int code) => new StatusFault(code);
    /// <summary>The real answer after <paramref name="delay"/>, for the first <paramref name="times"/> requests.</summary>
    public static HttpFault Delay(TimeSpan delay, int times = int.MaxValue) => new DelayFault(delay, times);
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

    /// <summary>The real answer, sent steadily at about <paramref name="bytesPerSecond"/>: a slow but live link.</summary>
    public static HttpFault Throttle(int bytesPerSecond) => new ShapedFault(bytesPerSecond, long.MaxValue, Stall: false, Times: int.MaxValue, null);

    /// <summary>The connection dropped after <paramref name="bytes"/> bytes of the body, for the first <paramref name="times"/> requests; <paramref name="dropped"/> runs right after.</summary>
    public static HttpFault DropAfter(long bytes, int times = 1, Action? dropped = null) => new ShapedFault(0, bytes, Stall: false, times, dropped);

    /// <summary>After <paramref name="bytes"/> bytes of the body nothing more comes, until the client gives up.</summary>
    public static HttpFault StallAfter(long bytes) => new ShapedFault(0, bytes, Stall: true, Times: int.MaxValue, null);

    /// <summary>Range and If-Range are dropped, so every answer is the whole file: a server without range support.</summary>
    public static HttpFault IgnoreRanges() => new IgnoreRangesFault();

    /// <summary>An HTML error page with status 200, as proxies and captive portals send.</summary>
    public static HttpFault HtmlPage() => new HtmlPageFault();

    sealed record ShapedFault(int BytesPerSecond, long CutAt, bool Stall, int Times, Action? Dropped) : HttpFault
    {
        int used;

        internal override async Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next)
        {
            if (Interlocked.Increment(ref used) > Times) return false;
            var original = ctx.Response.Body;
            ctx.Response.Body = new ShapedStream(original, this, ctx);
            try
            {
                await next();
            }
            catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
            {
            }
            finally
            {
                ctx.Response.Body = original;
            }
            return true;
        }

        sealed class ShapedStream(Stream inner, ShapedFault fault, HttpContext ctx) : Stream
        {
            long sent;

            public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
            {
                var piece = fault.BytesPerSecond > 0 ? Math.Max(1, fault.BytesPerSecond / 20) : buffer.Length;
                while (buffer.Length > 0)
                {
                    var n = (int)Math.Min(Math.Min(piece, buffer.Length), fault.CutAt - sent);
                    if (n <= 0)
                    {
                        await inner.FlushAsync(cancellationToken);
                        // Time for the client to read what was sent: a reset at once may throw away its unread bytes.
                        await Task.Delay(fault.Stall ? Timeout.Infinite : 200, ctx.RequestAborted);
                        fault.Dropped?.Invoke();
                        ctx.Abort();
                        throw new OperationCanceledException("connection dropped by the fault");
                    }
                    await inner.WriteAsync(buffer[..n], cancellationToken);
                    sent += n;
                    buffer = buffer[n..];
                    if (fault.BytesPerSecond > 0)
                    {
                        await inner.FlushAsync(cancellationToken);
                        await Task.Delay(50, cancellationToken);
                    }
                }
            }

            public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
                WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
            public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count, default).GetAwaiter().GetResult();
            public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
            public override void Flush() => inner.Flush();
            public override bool CanRead => false;
            public override bool CanSeek => false;
            public override bool CanWrite => true;
            public override long Length => throw new NotSupportedException();
            public override long Position { get => sent; set => throw new NotSupportedException(); }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
            public override void SetLength(long value) => throw new NotSupportedException();
        }
    }

    sealed record IgnoreRangesFault : HttpFault
    {
        internal override Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next)
        {
            ctx.Request.Headers.Remove("Range");
            ctx.Request.Headers.Remove("If-Range");
            return Task.FromResult(false);
        }
    }

    sealed record HtmlPageFault : HttpFault
    {
        internal override async Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next)
        {
            ctx.Response.StatusCode = StatusCodes.Status200OK;
            ctx.Response.ContentType = "text/html; charset=utf-8";
            await ctx.Response.WriteAsync("<!DOCTYPE html><html><head><title>Service unavailable</title></head><body><h1>We'll be back soon</h1></body></html>");
            return true;
        }
    }

    sealed record StatusFault(int Code) : HttpFault
    {
        internal override async Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next)
        {
            ctx.Response.StatusCode = Code;
            await ctx.Response.WriteAsync($"injected status {Code}");
            return true;
        }
    }

    sealed record DelayFault(TimeSpan Wait, int Times) : HttpFault
    {
        int used;

        internal override async Task<bool> ApplyAsync(HttpContext ctx, Func<Task> next)
        {
            if (Interlocked.Increment(ref used) > Times) return false;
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

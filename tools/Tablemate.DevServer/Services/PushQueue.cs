/*
 * Holds push messages in memory per user and lets a client long-poll for them. Queue adds to the
 * user's mailbox and completes its Arrived signal; TakeAsync drains the box at once if it holds
 * something, and otherwise awaits the signal outside the lock and drains afterwards. Waiting and
 * Arrived are used under the mailbox's Gate, and a message is removed when taken.
 */
using System.Collections.Concurrent;

namespace Tablemate.DevServer.Services;

public sealed record PushMessage(string Id, string Text, long Time);

/// <summary>Push messages waiting per user id until that user's client polls; a poll waits for the next one.</summary>
public sealed class PushQueue
{
    readonly ConcurrentDictionary<string, Mailbox> boxes = new(StringComparer.Ordinal);

    sealed class Mailbox
    {
        public readonly object Gate = new();
        public readonly List<PushMessage> Waiting = [];
        /// <summary>
        /// Without the asynchronous option a waiting poll could resume inside TrySetResult, on the
        /// thread of Queue and while it holds Gate.
        /// </summary>
        public TaskCompletionSource Arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    Mailbox Box(string user) => boxes.GetOrAdd(user, _ => new Mailbox());

    public PushMessage Queue(string user, string text)
    {
        var message = new PushMessage(Guid.NewGuid().ToString("N")[..12], text, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        var box = Box(user);
        lock (box.Gate)
        {
            box.Waiting.Add(message);
            // Several messages may arrive before a poll renews the signal, and a plain SetResult
            // would throw on the second.
            box.Arrived.TrySetResult();
        }
        return message;
    }

    /// <summary>Takes the user's waiting messages, waiting up to <paramref name="wait"/> for one when there are none.</summary>
    public async Task<IReadOnlyList<PushMessage>> TakeAsync(string user, TimeSpan wait, CancellationToken cancel)
    {
        var box = Box(user);
        Task arrived;
        lock (box.Gate)
        {
            if (box.Waiting.Count > 0) return Drain(box);
            // A signal completed by messages already drained would end the wait at once, so it is
            // replaced. A pending one stays, as another poll may be awaiting it.
            if (box.Arrived.Task.IsCompleted) box.Arrived = new(TaskCreationOptions.RunContinuationsAsynchronously);
            arrived = box.Arrived.Task;
        }
        try
        {
            await arrived.WaitAsync(wait, cancel);
        }
        catch (TimeoutException)
        {
        }
        catch (OperationCanceledException)
        {
            // A cancelled poll leaves the box untouched, so its messages wait for the next one.
            return [];
        }
        // Also reached after a timeout, and picks up a message that came just then. The list is
        // empty if none came or another poll drained the box first.
        lock (box.Gate) return Drain(box);
    }

    static List<PushMessage> Drain(Mailbox box)
    {
        var taken = box.Waiting.ToList();
        box.Waiting.Clear();
        return taken;
    }
}

namespace Tablemate.Client.Script;

/// <summary>Joining or leaving a multicast callback list with one call, so a subscriber lists its lists once.</summary>
public static class CallbackList
{
    /// <summary>The list with <paramref name="handler"/> appended (join) or its last entry taken out (leave).</summary>
    public static T? Toggle<T>(T? list, T handler, bool join) where T : Delegate =>
        join ? (T)Delegate.Combine(list, handler) : (T?)Delegate.Remove(list, handler);
}

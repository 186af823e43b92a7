public static partial class TablemateDelegates
{
    /// <summary>
    /// Handlers must accept null args; id names the event.
    /// </summary>
    public delegate void ObjectDelegate(string id, object? args);
}

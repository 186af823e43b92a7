namespace Tablemate.Client.Script;

/// <summary>
/// A registry of script event ids per operation type. Registrations and removals made while a dispatch runs take
/// effect after it (removals first), so a callback may change the registry it is called from.
/// </summary>
public class ToolBaseModule<T> : IGameModule where T : notnull
{
    public readonly Dictionary<T, List<string>> registerTypeMap = [];
    public readonly Dictionary<T, List<string>> tempRegisterMap = [];
    public readonly Dictionary<T, List<string>> tempDelMap = [];
    public bool isExecute;

    public virtual string Name => "";
    public virtual bool Initialize(IGameModuleManager owner) => true;
    public virtual void OnRelease() { }
    public virtual void OnUpdate(float deltaTime, float uncaleTime) { }

    public void RegisterOperationType(T type, string id)
    {
        if (isExecute)
        {
            AddOnce(tempRegisterMap, type, id);
            return;
        }
        var ids = ListOf(registerTypeMap, type);
        if (ids.Contains(id))
        {
            Logger.Warning(string.Format("[NativeToolKitMoudle.RegisterOperationType]  the type({0}) repreat the id({1})!", type, id));
            return;
        }
        ids.Add(id);
    }

    public void RemoveOperationType(T type, string id)
    {
        if (isExecute)
        {
            AddOnce(tempDelMap, type, id);
            return;
        }
        if (!registerTypeMap.TryGetValue(type, out var ids) || !ids.Remove(id))
            Logger.Warning(string.Format("[NativeToolKitMoudle.RemoveOperationType] can not found the type({0}) or the id({1})!", type, id));
    }

    /// <summary>Calls <paramref name="callBackFunc"/> for each id registered for <paramref name="type"/> when the dispatch began, in registration order.</summary>
    public void Execute(TablemateDelegates.MultiArgsDelegate? callBackFunc, T type, object?[] args)
    {
        if (callBackFunc == null || !registerTypeMap.TryGetValue(type, out var ids)) return;
        // A dispatch from inside a callback runs in full; only the outermost one applies the deferred changes.
        var outermost = !isExecute;
        isExecute = true;
        try
        {
            var count = ids.Count;
            for (var i = 0; i < count && i < ids.Count; i++) callBackFunc(ids[i], args);
        }
        finally
        {
            if (outermost)
            {
                isExecute = false;
                ApplyDeferred();
            }
        }
    }

    void ApplyDeferred()
    {
        foreach (var (type, ids) in tempDelMap)
            foreach (var id in ids) RemoveOperationType(type, id);
        tempDelMap.Clear();
        foreach (var (type, ids) in tempRegisterMap)
            foreach (var id in ids) RegisterOperationType(type, id);
        tempRegisterMap.Clear();
    }

    static List<string> ListOf(Dictionary<T, List<string>> map, T type)
    {
        if (!map.TryGetValue(type, out var ids)) map[type] = ids = [];
        return ids;
    }

    static void AddOnce(Dictionary<T, List<string>> map, T type, string id)
    {
        var ids = ListOf(map, type);
        if (!ids.Contains(id)) ids.Add(id);
    }
}

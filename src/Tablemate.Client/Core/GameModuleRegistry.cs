namespace Tablemate.Client.Core;

/// <summary>
/// Client modules by name, kept and driven in registration order. A module that throws is logged and the others
/// go on, so one failing script host cannot stop the network pump behind it.
/// </summary>
public sealed class GameModuleRegistry : IGameModuleManager
{
    readonly Dictionary<string, IGameModule> byName = new(StringComparer.Ordinal);
    readonly List<IGameModule> ordered = [];
    // Rebuilt on change only: modules may add or remove modules while being driven, and frames must not allocate.
    IGameModule[] snapshot = [];

    public int ModuleCount => ordered.Count;

    /// <summary>The modules in registration order.</summary>
    public IReadOnlyList<IGameModule> Modules => snapshot;

    public bool AddModule(IGameModule module)
    {
        if (module?.Name is not { Length: > 0 } name)
        {
            Logger.Error("PokerClient.AddModule Failed, a module needs a name");
            return false;
        }
        if (!byName.TryAdd(name, module))
        {
            Logger.Error(string.Format("PokerClient.AddModule Failed ,{0} always added", name));
            return false;
        }
        ordered.Add(module);
        snapshot = ordered.ToArray();
        return true;
    }

    public void RemoveModule(string name)
    {
        if (name == null || !byName.TryGetValue(name, out var module)) return;
        Release(module);
        byName.Remove(name);
        ordered.Remove(module);
        snapshot = ordered.ToArray();
    }

    public void RemoveAllModules()
    {
        foreach (var module in snapshot) Release(module);
        byName.Clear();
        ordered.Clear();
        snapshot = [];
    }

    public IGameModule? FindModule(string name) => name != null ? byName.GetValueOrDefault(name) : null;

    public T? FindModule<T>(string name) where T : class => FindModule(name) as T;

    public bool HasModule(string name) => name != null && byName.ContainsKey(name);

    /// <summary>
    /// Initializes every module in order; a refusal is logged and the module stays registered. An exception is the
    /// caller's failure (the run state shows its fatal dialog).
    /// </summary>
    public void InitializeAll(IGameModuleManager owner)
    {
        foreach (var module in snapshot)
            if (!module.Initialize(owner))
                Logger.Error("Error : GameModule(" + module.Name + ") Initialize false.");
    }

    public void UpdateAll(float deltaTime, float uncaleTime)
    {
        var modules = snapshot;
        foreach (var module in modules)
        {
            // A module removed by an earlier one during this pass is not driven after its release.
            if (!ReferenceEquals(modules, snapshot) && !IsRegistered(module)) continue;
            try
            {
                module.OnUpdate(deltaTime, uncaleTime);
            }
            catch (Exception e)
            {
                Logger.Error($"GameModule({module.Name}) OnUpdate failed: {e}");
            }
        }
    }

    bool IsRegistered(IGameModule module) => byName.TryGetValue(module.Name, out var m) && ReferenceEquals(m, module);

    static void Release(IGameModule module)
    {
        try
        {
            module.OnRelease();
        }
        catch (Exception e)
        {
            Logger.Error($"GameModule({module.Name}) OnRelease failed: {e}");
        }
    }
}

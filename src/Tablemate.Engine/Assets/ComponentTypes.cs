namespace Tablemate.Engine.Assets;

/// <summary>
/// Component types by the names templates use: a registered short name (every engine component is registered,
/// "BoxCollider"), else a full type name ("Game.Dice.ColorGameDie") found in the loaded assemblies.
/// </summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Type?> ByFullName = new(StringComparer.Ordinal);

    static ComponentTypes()
    {
        // The engine's own components go by their short names.
        foreach (var t in typeof(Component).Assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition)
                ByName[t.Name] = t;
    }

    public static void Register<T>(string? name = null) where T : Component => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type");
        lock (Gate) ByName[name ?? type.Name] = type;
    }

    /// <summary>The component type for a template's type name, or null.</summary>
    public static Type? Resolve(string name)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out var t)) return t;
            if (ByFullName.TryGetValue(name, out t)) return t;
            t = AppDomain.CurrentDomain.GetAssemblies()
                .Select(a => a.GetType(name, throwOnError: false))
                .FirstOrDefault(x => x != null && typeof(Component).IsAssignableFrom(x) && !x.IsAbstract);
            // Assemblies load later too, so only hits are remembered.
            if (t != null) ByFullName[name] = t;
            return t;
        }
    }
}

using System.Runtime.CompilerServices;

namespace Tablemate.Engine;

/// <summary>
/// Objects that belong to one engine (its input, its UI state, its graphics backend), found by type.
/// Kept beside the engine rather than in it so each feature stays in its own folder.
/// </summary>
public static class EngineServices
{
    static readonly ConditionalWeakTable<GameEngine, Dictionary<Type, object>> Table = new();

    public static T Get<T>(GameEngine engine, Func<T> create) where T : class
    {
        var map = Table.GetOrCreateValue(engine);
        lock (map)
        {
            if (map.TryGetValue(typeof(T), out var found)) return (T)found;
            var made = create();
            map[typeof(T)] = made;
            return made;
        }
    }

    public static void Set<T>(GameEngine engine, T value) where T : class
    {
        var map = Table.GetOrCreateValue(engine);
        lock (map) map[typeof(T)] = value;
    }
}

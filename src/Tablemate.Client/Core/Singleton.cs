namespace Tablemate.Client.Core;

/// <summary>A plain object created with its parameterless constructor on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    static T? instance;

    public static T Instance => instance ??= new T();

    public static bool IsValid => instance != null;

    public static void Create() => instance ??= new T();

    public static void Destroy() => instance = null;
}

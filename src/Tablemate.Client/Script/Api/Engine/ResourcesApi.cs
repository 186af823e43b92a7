using Tablemate.Engine;
using Tablemate.Engine.Assets;

namespace Tablemate.Client.Script.Api;

/// <summary>The built-in resources of the package folder, loaded by path without extension.</summary>
[LuaClass("Resources")]
public static class ResourcesApi
{
    static BuiltinResources Builtin => BuiltinResources.Of(GameEngine.Current);

    public static object? Load(string path) => Builtin.Load(path);
    public static bool Exists(string path) => Builtin.Exists(path);
    public static ResourceRequest LoadAsync(string path) => Builtin.LoadAsync(path);
}

namespace Tablemate.Lua;

/// <summary>
/// Binds a type of another assembly (engine, UI toolkit, base library) under a dotted script path;
/// without a path its objects are usable but no class table is placed. <see cref="Members"/>, a
/// comma-separated list, limits the members bound.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaBindAttribute(Type type, string? path = null) : Attribute
{
    public Type Type { get; } = type;
    public string? Path { get; } = path;
    public string? Members { get; init; }
}

/// <summary>The name scripts use for a member when it differs from the C# one.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event)]
public sealed class LuaNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Keeps a public member out of the scripts' view.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor)]
public sealed class LuaHiddenAttribute : Attribute;

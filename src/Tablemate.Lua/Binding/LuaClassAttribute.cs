namespace Tablemate.Lua;

/// <summary>Declares a class visible to scripts under a dotted path (the type's name when omitted).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class LuaClassAttribute(string? path = null) : Attribute
{
    public string? Path { get; } = path;
}

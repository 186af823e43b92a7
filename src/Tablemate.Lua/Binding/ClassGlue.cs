namespace Tablemate.Lua;

/// <summary>Where a glue function goes in a class's tables.</summary>
public enum GlueKind : byte
{
    /// <summary>Called by scripts (instance methods take self first); wrapped so its errors raise in the caller.</summary>
    Method,
    Getter,
    Setter,
    StaticGetter,
    StaticSetter,
    /// <summary>A metamethod (__add, __tostring, __call...), wrapped like a method.</summary>
    Operator,
}

/// <summary>
/// One generated glue function: a raw C function that returns the failure sentinel instead of raising.
/// Members that take and return only numbers also have a fast entry, called through the FFI with its C
/// type (<paramref name="fastType"/>): (state id, [self,] numbers..., int* failed) → number.
/// </summary>
public readonly unsafe struct GlueMember(string key, GlueKind kind, int arity, delegate* unmanaged[Cdecl]<IntPtr, int> function,
    void* fast = null, string? fastType = null)
{
    /// <summary>Marks a member whose argument count varies (overloads, optional or params parameters).</summary>
    public const int Variadic = -1;

    /// <summary>Marks a member that returns more than one value (out and ref parameters follow its result).</summary>
    public const int MultipleResults = -2;

    public string Key { get; } = key;
    public GlueKind Kind { get; } = kind;
    /// <summary>The exact Lua argument count (self included), <see cref="Variadic"/> or <see cref="MultipleResults"/>.</summary>
    public int Arity { get; } = arity;
    public delegate* unmanaged[Cdecl]<IntPtr, int> Function { get; } = function;
    public void* Fast { get; } = fast;
    public string? FastType { get; } = fastType;
}

/// <summary>The generated glue of one C# type, made once per process and shared by every state.</summary>
public sealed class ClassGlue(Type type, string name, string? path, GlueMember[] members)
{
    public Type Type { get; } = type;
    /// <summary>The name errors and tostring use.</summary>
    public string Name { get; } = name;
    /// <summary>The dotted global path of the class table, or null for a type only seen through its instances.</summary>
    public string? Path { get; } = path;
    public GlueMember[] Members { get; } = members;
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Tablemate.Lua;

/// <summary>
/// The compiled members of one C# type, built once per process and shared by every state:
/// methods (overloads merged, constructors as "New"), getters and setters of properties and
/// fields, events, and the metamethods operators map to.
/// </summary>
sealed class ClassBinding
{
    const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    static readonly ConcurrentDictionary<Type, ClassBinding> Cache = new();

    static readonly Dictionary<string, string> Operators = new()
    {
        ["op_Addition"] = "__add", ["op_Subtraction"] = "__sub", ["op_Multiply"] = "__mul",
        ["op_Division"] = "__div", ["op_Modulus"] = "__mod", ["op_UnaryNegation"] = "__unm",
        ["op_LessThan"] = "__lt", ["op_LessThanOrEqual"] = "__le",
    };

    public Type Type { get; }
    public List<(string Name, LuaCallback Callback)> Methods { get; } = [];
    public List<(string Name, LuaCallback Callback)> Getters { get; } = [];
    public List<(string Name, LuaCallback Callback)> Setters { get; } = [];
    public List<(string Name, LuaCallback Callback)> StaticGetters { get; } = [];
    public List<(string Name, LuaCallback Callback)> StaticSetters { get; } = [];
    public List<(string Name, LuaCallback Callback)> Metamethods { get; } = [];

    public static ClassBinding For(Type type) => Cache.GetOrAdd(type, t => new ClassBinding(t));

    ClassBinding(Type type)
    {
        Type = type;
        BindMethods();
        BindConstructors();
        BindProperties();
        BindFields();
        BindEvents();
        if (typeof(Delegate).IsAssignableFrom(type)) BindDelegateOperators();
    }

    void BindMethods()
    {
        var methods = MostDerived(Type.GetMethods(Members)
                .Where(m => !m.IsGenericMethodDefinition && ThunkCompiler.CanBind(m))
                .Where(m => !m.IsSpecialName || Operators.ContainsKey(m.Name))
                .Where(m => m.DeclaringType != typeof(object) || m.Name == nameof(ToString)),
            m => m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)) + ")" + m.IsStatic);
        foreach (var group in methods.GroupBy(m => m.Name))
        {
            var callback = Merge(Type.Name + "." + group.Key, group);
            if (Operators.TryGetValue(group.Key, out var meta)) Metamethods.Add((meta, callback));
            else Methods.Add((group.Key, callback));
            if (group.Key == nameof(ToString)) Metamethods.Add(("__tostring", callback));
        }
    }

    void BindConstructors()
    {
        if (Type.IsAbstract) return;
        var ctors = Type.GetConstructors().Where(ThunkCompiler.CanBind).ToList<MethodBase>();
        if (ctors.Count > 0) Methods.Add(("New", Merge(Type.Name + ".New", ctors)));
        else if (Type.IsValueType) Methods.Add(("New", Named(Type.Name + ".New", ThunkCompiler.DefaultStruct(Type))));
    }

    void BindProperties()
    {
        var properties = MostDerived(Type.GetProperties(Members)
            .Where(p => p.GetIndexParameters().Length == 0 && ThunkCompiler.Crosses(p.PropertyType)), p => p.Name);
        foreach (var p in properties)
        {
            var isStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
            if (p.GetMethod is { IsPublic: true })
                (isStatic ? StaticGetters : Getters).Add((p.Name, Named($"{Type.Name}.{p.Name}", ThunkCompiler.Getter(p, isStatic))));
            if (p.SetMethod is { IsPublic: true })
                (isStatic ? StaticSetters : Setters).Add((p.Name, Named($"{Type.Name}.{p.Name}", ThunkCompiler.Setter(p, isStatic))));
        }
    }

    void BindFields()
    {
        foreach (var f in MostDerived(Type.GetFields(Members).Where(f => ThunkCompiler.Crosses(f.FieldType)), f => f.Name))
        {
            (f.IsStatic ? StaticGetters : Getters).Add((f.Name, Named($"{Type.Name}.{f.Name}", ThunkCompiler.Getter(f, f.IsStatic))));
            if (!f.IsLiteral && !f.IsInitOnly)
                (f.IsStatic ? StaticSetters : Setters).Add((f.Name, Named($"{Type.Name}.{f.Name}", ThunkCompiler.Setter(f, f.IsStatic))));
        }
    }

    /// <summary>An event reads as a LuaEvent (Add/Remove, + and -); assigning that value back is allowed and does nothing.</summary>
    void BindEvents()
    {
        foreach (var e in MostDerived(Type.GetEvents(Members), e => e.Name))
        {
            var isStatic = e.AddMethod!.IsStatic;
            var first = isStatic ? 1 : 2;
            (isStatic ? StaticGetters : Getters).Add((e.Name, (s, L) =>
            {
                var target = isStatic ? null : s.ToObject(L, 1);
                s.PushObject(L, new LuaEvent(target, e));
                return 1;
            }));
            (isStatic ? StaticSetters : Setters).Add((e.Name, (s, L) =>
                s.ToObject(L, first) is LuaEvent { Event: var assigned } && assigned == e
                    ? 0
                    : throw new LuaException($"{Type.Name}.{e.Name} is an event: use {e.Name}:Add(f) or {e.Name} = {e.Name} + f")));
        }
    }

    void BindDelegateOperators()
    {
        Metamethods.Add(("__add", (s, L) => Combine(s, L, Delegate.Combine)));
        Metamethods.Add(("__sub", (s, L) => Combine(s, L, Delegate.Remove)));
        if (Methods.FirstOrDefault(m => m.Name == "Invoke").Callback is { } invoke) Metamethods.Add(("__call", invoke));
    }

    int Combine(LuaState s, IntPtr L, Func<Delegate?, Delegate?, Delegate?> op)
    {
        var left = s.ToObject(L, 1) as Delegate;
        var right = s.Delegates.FromLua(Type, L, 2);
        s.PushValue(L, op(left, right));
        return 1;
    }

    LuaCallback Merge(string name, IEnumerable<MethodBase> methods)
    {
        var list = methods.ToList();
        return list.Count == 1 ? Named(name, ThunkCompiler.Method(list[0])) : Named(name, new OverloadSet(name, list).Invoke);
    }

    /// <summary>Prefixes argument and member errors with the member's name; nested script errors pass unchanged.</summary>
    static LuaCallback Named(string name, LuaCallback inner) => (s, L) =>
    {
        try
        {
            return inner(s, L);
        }
        catch (Exception e) when (e is not LuaScriptException)
        {
            throw new LuaException($"{name}: {LuaCallbacks.Describe(e)}");
        }
    };

    /// <summary>Of members hidden by a derived declaration, keeps the most derived.</summary>
    static IEnumerable<T> MostDerived<T>(IEnumerable<T> members, Func<T, string> key) where T : MemberInfo =>
        members.GroupBy(key).Select(g => g.Aggregate((a, b) => b.DeclaringType!.IsSubclassOf(a.DeclaringType!) ? b : a));
}

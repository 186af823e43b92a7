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
    public List<BoundMember> Methods { get; } = [];
    public List<BoundMember> Getters { get; } = [];
    public List<BoundMember> Setters { get; } = [];
    public List<BoundMember> StaticGetters { get; } = [];
    public List<BoundMember> StaticSetters { get; } = [];
    public List<BoundMember> Metamethods { get; } = [];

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
        if (typeof(System.Collections.IList).IsAssignableFrom(type)) BindListItems();
        ThreadPool.QueueUserWorkItem(_ => CompileAhead());
    }

    /// <summary>
    /// Compiles the members off the main thread so the first script calls find them ready; a member
    /// the script reaches first is compiled there instead (both results are equal, either may stay).
    /// </summary>
    void CompileAhead()
    {
        foreach (var member in new[] { Methods, Getters, Setters, StaticGetters, StaticSetters, Metamethods }.SelectMany(m => m))
        {
            try
            {
                member.Thunk.Get();
            }
            catch (Exception)
            {
                // The same failure reaches the script as an error when it calls the member.
            }
        }
    }

    /// <summary>list[i] reads an element (nil outside the list); #list is its count.</summary>
    void BindListItems()
    {
        Getters.Add(Member("__item", (s, L) =>
        {
            var list = LuaMarshal.Self<System.Collections.IList>(s, L);
            var i = LuaNative.lua_tonumber(L, 2);
            s.PushValue(L, i >= 0 && i < list.Count && i == Math.Floor(i) ? list[(int)i] : null);
            return 1;
        }, 2));
        Metamethods.Add(Member("__len", (s, L) =>
        {
            LuaNative.lua_pushnumber(L, LuaMarshal.Self<System.Collections.IList>(s, L).Count);
            return 1;
        }, BoundMember.Variadic));
    }

    void BindMethods()
    {
        var methods = MostDerived(Type.GetMethods(Members)
                .Where(m => !m.IsGenericMethodDefinition && ThunkCompiler.CanBind(m))
                .Where(m => !m.IsSpecialName || Operators.ContainsKey(m.Name))
                .Where(m => m.DeclaringType != typeof(object) || m.Name is nameof(ToString) or nameof(Equals)),
            m => m.Name + "(" + string.Join(",", m.GetParameters().Select(p => p.ParameterType.FullName)) + ")" + m.IsStatic);
        foreach (var group in methods.GroupBy(m => m.Name))
        {
            var member = Merge(group.Key, group);
            if (Operators.TryGetValue(group.Key, out var meta)) Metamethods.Add(member with { Key = meta, Arity = BoundMember.Variadic });
            else Methods.Add(member);
            if (group.Key == nameof(ToString)) Metamethods.Add(member with { Key = "__tostring", Arity = BoundMember.Variadic });
        }
    }

    void BindConstructors()
    {
        if (Type.IsAbstract) return;
        var ctors = Type.GetConstructors().Where(ThunkCompiler.CanBind).ToList<MethodBase>();
        if (ctors.Count > 0) Methods.Add(Merge("New", ctors));
        else if (Type.IsValueType) Methods.Add(Deferred("New", () => ThunkCompiler.DefaultStruct(Type), 0));
    }

    void BindProperties()
    {
        var properties = MostDerived(Type.GetProperties(Members)
            .Where(p => p.GetIndexParameters().Length == 0 && ThunkCompiler.Crosses(p.PropertyType)), p => p.Name);
        foreach (var p in properties)
        {
            var isStatic = (p.GetMethod ?? p.SetMethod)!.IsStatic;
            if (p.GetMethod is { IsPublic: true })
                (isStatic ? StaticGetters : Getters).Add(Deferred(p.Name, () => ThunkCompiler.Getter(p, isStatic), isStatic ? 0 : 1));
            if (p.SetMethod is { IsPublic: true })
                (isStatic ? StaticSetters : Setters).Add(Deferred(p.Name, () => ThunkCompiler.Setter(p, isStatic), isStatic ? 1 : 2));
        }
    }

    void BindFields()
    {
        foreach (var f in MostDerived(Type.GetFields(Members).Where(f => ThunkCompiler.Crosses(f.FieldType)), f => f.Name))
        {
            (f.IsStatic ? StaticGetters : Getters).Add(Deferred(f.Name, () => ThunkCompiler.Getter(f, f.IsStatic), f.IsStatic ? 0 : 1));
            if (!f.IsLiteral && !f.IsInitOnly)
                (f.IsStatic ? StaticSetters : Setters).Add(Deferred(f.Name, () => ThunkCompiler.Setter(f, f.IsStatic), f.IsStatic ? 1 : 2));
        }
    }

    /// <summary>An event reads as a LuaEvent (Add/Remove, + and -); assigning that value back is allowed and does nothing.</summary>
    void BindEvents()
    {
        foreach (var e in MostDerived(Type.GetEvents(Members), e => e.Name))
        {
            var isStatic = e.AddMethod!.IsStatic;
            var first = isStatic ? 1 : 2;
            (isStatic ? StaticGetters : Getters).Add(Member(e.Name, (s, L) =>
            {
                var target = isStatic ? null : s.ToObject(L, 1);
                s.PushObject(L, new LuaEvent(target, e.Name, e.EventHandlerType!, d => e.AddEventHandler(target, d), d => e.RemoveEventHandler(target, d)));
                return 1;
            }, first - 1));
            (isStatic ? StaticSetters : Setters).Add(Member(e.Name, (s, L) =>
                LuaGlue.AssignEvent(s, L, first, isStatic ? null : s.ToObject(L, 1), e.Name), first));
        }
    }

    void BindDelegateOperators()
    {
        Metamethods.Add(Member("__add", (s, L) => Combine(s, L, Delegate.Combine), BoundMember.Variadic));
        Metamethods.Add(Member("__sub", (s, L) => Combine(s, L, Delegate.Remove), BoundMember.Variadic));
        if (Methods.FirstOrDefault(m => m.Key == "Invoke") is { } invoke) Metamethods.Add(invoke with { Key = "__call", Arity = BoundMember.Variadic });
    }

    int Combine(LuaState s, IntPtr L, Func<Delegate?, Delegate?, Delegate?> op)
    {
        var left = s.ToObject(L, 1) as Delegate;
        var right = s.Delegates.FromLua(Type, L, 2);
        s.PushValue(L, op(left, right));
        return 1;
    }

    BoundMember Merge(string name, IEnumerable<MethodBase> methods)
    {
        var list = methods.ToList();
        if (list.Count > 1) return Deferred(name, () => new OverloadSet(list).Invoke, BoundMember.Variadic);
        var m = list[0];
        var ps = m.GetParameters();
        var fixedCount = ps.All(p => !p.IsOptional && !p.IsDefined(typeof(ParamArrayAttribute)));
        var self = m.IsStatic || m is ConstructorInfo ? 0 : 1;
        return Deferred(name, () => ThunkCompiler.Method(m), fixedCount ? ps.Length + self : BoundMember.Variadic);
    }

    BoundMember Member(string key, LuaCallback callback, int arity) => new(key, $"{Type.Name}.{key}", Thunk.Ready(callback), arity);

    /// <summary>A member compiled on its first call: compiling every member at bind time costs about a millisecond per member.</summary>
    BoundMember Deferred(string key, Func<LuaCallback> compile, int arity) => new(key, $"{Type.Name}.{key}", new Thunk(compile), arity);

    /// <summary>Of members hidden by a derived declaration, keeps the most derived.</summary>
    static IEnumerable<T> MostDerived<T>(IEnumerable<T> members, Func<T, string> key) where T : MemberInfo =>
        members.GroupBy(key).Select(g => g.Aggregate((a, b) => b.DeclaringType!.IsSubclassOf(a.DeclaringType!) ? b : a));
}

/// <summary>One bound member: its key in the class's tables, the name its errors carry, and its exact Lua argument count (or variadic).</summary>
sealed record BoundMember(string Key, string Name, Thunk Thunk, int Arity)
{
    public const int Variadic = -1;
}

/// <summary>A member's callback, made once when first needed and then shared by every state.</summary>
sealed class Thunk(Func<LuaCallback> make)
{
    volatile LuaCallback? made;

    public static Thunk Ready(LuaCallback callback) => new(() => callback) { made = callback };

    public LuaCallback? IfMade => made;

    public LuaCallback Get() => made ??= make();
}

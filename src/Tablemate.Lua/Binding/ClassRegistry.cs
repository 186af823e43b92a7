using System.Text;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>
/// A state's class tables and instance metatables, made on first use of a type. A type without
/// glue of its own takes its nearest bound base type's; lists and delegates have built-in glue, and
/// any other object is opaque: scripts can hold it, compare it and pass it back.
/// </summary>
sealed class ClassRegistry(LuaState state)
{
    readonly Dictionary<Type, (int Metatable, int Methods)> classes = [];

    public int MetatableRef(Type type) => Ensure(state.Handle, type).Metatable;

    public void Bind(Type type, string? scriptPath)
    {
        var L = state.Handle;
        var refs = Ensure(L, type);
        if (scriptPath == null) return;
        lua_rawgeti(L, LUA_REGISTRYINDEX, refs.Methods);
        state.SetPath(L, scriptPath);
    }

    (int Metatable, int Methods) Ensure(IntPtr L, Type type)
    {
        if (classes.TryGetValue(type, out var refs)) return refs;
        var glue = LuaGlue.Find(type);
        if (glue == null && Nearest(type) is { } bound && bound != type) refs = Ensure(L, bound);
        else if (glue != null) refs = Make(L, glue);
        else if (type == typeof(Delegate)) refs = Make(L, BuiltinGlue.Delegate);
        else if (type == typeof(System.Collections.IList)) refs = Make(L, BuiltinGlue.List);
        else if (typeof(System.Collections.IList).IsAssignableFrom(type)) refs = Ensure(L, typeof(System.Collections.IList));
        else if (typeof(Delegate).IsAssignableFrom(type)) refs = Ensure(L, typeof(Delegate));
        else if (type != typeof(object) && LuaGlue.Find(typeof(object)) != null) refs = Ensure(L, typeof(object));
        else refs = Make(L, BuiltinGlue.Opaque(type));
        classes[type] = refs;
        return refs;
    }

    /// <summary>The nearest bound base type below object: lists, callbacks and the rest come before object's own glue.</summary>
    static Type? Nearest(Type type)
    {
        for (var t = type.BaseType; t != null && t != typeof(object); t = t.BaseType)
            if (LuaGlue.Find(t) != null) return t;
        return null;
    }

    (int, int) Make(IntPtr L, ClassGlue glue)
    {
        // The metatable comes first: fast entries check self against it.
        lua_createtable(L, 0, 8);
        var metatable = luaL_ref(L, LUA_REGISTRYINDEX);
        var members = glue.Members;
        PushTable(L, members, GlueKind.Method, metatable);
        lua_pushvalue(L, -1);
        var methods = luaL_ref(L, LUA_REGISTRYINDEX);
        PushTable(L, members, GlueKind.Getter, metatable);
        PushTable(L, members, GlueKind.Setter, metatable);
        PushTable(L, members, GlueKind.StaticGetter, metatable);
        PushTable(L, members, GlueKind.StaticSetter, metatable);
        PushTable(L, members, GlueKind.Operator, metatable);
        state.MakeClass(L, glue.Name, metatable);
        return (metatable, methods);
    }

    void PushTable(IntPtr L, GlueMember[] members, GlueKind kind, int metatable)
    {
        lua_createtable(L, 0, 4);
        foreach (ref readonly var member in members.AsSpan())
        {
            if (member.Kind != kind) continue;
            state.PushGlue(L, member, metatable);
            RawSetField(L, -2, Encoding.UTF8.GetBytes(member.Key));
        }
    }

}

using System.Text;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>A state's class tables and instance metatables, made on first use of a type.</summary>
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
        var binding = ClassBinding.For(type);
        PushTable(L, binding.Methods);
        lua_pushvalue(L, -1);
        var methods = luaL_ref(L, LUA_REGISTRYINDEX);
        PushTable(L, binding.Getters);
        PushTable(L, binding.Setters);
        PushTable(L, binding.StaticGetters);
        PushTable(L, binding.StaticSetters);
        PushTable(L, binding.Metamethods);
        refs = (state.MakeClass(L, type.FullName ?? type.Name), methods);
        classes[type] = refs;
        return refs;
    }

    void PushTable(IntPtr L, List<BoundMember> members)
    {
        lua_createtable(L, 0, members.Count);
        foreach (var member in members)
        {
            state.PushMember(L, member);
            RawSetField(L, -2, Encoding.UTF8.GetBytes(member.Key));
        }
    }
}

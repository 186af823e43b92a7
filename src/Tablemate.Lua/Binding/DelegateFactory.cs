using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>
/// Turns script functions into C# delegates. The same function and delegate type give the same
/// delegate while it lives, so removing a handler added earlier finds it.
/// </summary>
sealed class DelegateFactory(LuaState state)
{
    readonly Dictionary<(Type, IntPtr), WeakReference<Delegate>> made = [];

    public Delegate? FromLua(Type type, IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNIL or LUA_TNONE: return null;
            case LUA_TUSERDATA when state.ToObject(L, idx) is Delegate d && type.IsInstanceOfType(d): return d;
            case LUA_TFUNCTION:
                var key = (type, lua_topointer(L, idx));
                if (made.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing)) return existing;
                var created = Maker(type)(new ScriptCallback(new LuaFunction(state, LuaState.Ref(L, idx)), type.Name));
                if (made.Count > 256 && made.Count % 256 == 0) Prune();
                made[key] = new WeakReference<Delegate>(created);
                return created;
            default: throw LuaGlue.Mismatch(L, idx, type.Name);
        }
    }

    public Delegate FromFunction(Type type, LuaFunction f)
    {
        var L = state.Handle;
        f.Push(L);
        try
        {
            return FromLua(type, L, -1)!;
        }
        finally
        {
            lua_pop(L, 1);
        }
    }

    void Prune()
    {
        foreach (var key in made.Where(p => !p.Value.TryGetTarget(out _)).Select(p => p.Key).ToList()) made.Remove(key);
    }

    /// <summary>The generated maker of a callback type (every type a bound member takes or returns has one).</summary>
    static Func<ScriptCallback, Delegate> Maker(Type type) =>
        LuaGlue.DelegateMaker(type) ?? throw new LuaException($"a script function cannot become a {type.Name}: no bound member uses that callback type");
}

/// <summary>The script side of a delegate: pushes arguments and runs the function protected; a script error is thrown to the delegate's caller.</summary>
public sealed class ScriptCallback
{
    readonly LuaFunction function;
    readonly string name;

    internal ScriptCallback(LuaFunction function, string name)
    {
        this.function = function;
        this.name = name;
    }

    // Begin checks the thread; the pushes and the call that follow it on the same thread use the handle unchecked.
    public int Begin()
    {
        if (!function.State.OnOwnerThread)
            throw new InvalidOperationException($"script callback {name} called off the Lua thread");
        var L = function.State.HandleWithoutThreadCheck;
        var top = lua_gettop(L);
        function.State.PushErrorHandler(L);
        function.Push(L);
        return top;
    }

    public void Push<T>(T value) => LuaMarshal.Push(function.State, function.State.HandleWithoutThreadCheck, value);

    public void Abandon(int top) => lua_settop(function.State.HandleWithoutThreadCheck, top);

    public void Finish(int top, int nargs)
    {
        var L = function.State.HandleWithoutThreadCheck;
        try
        {
            function.State.PCall(L, nargs, 0, top);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    public T Finish<T>(int top, int nargs) => Finish(top, nargs, LuaMarshal.Read<T>);

    /// <summary>Runs the call and reads its one result with the reader made for the delegate's return type.</summary>
    public T Finish<T>(int top, int nargs, LuaGlue.Reader<T> read)
    {
        var L = function.State.HandleWithoutThreadCheck;
        try
        {
            function.State.PCall(L, nargs, 1, top);
            return read(function.State, L, top + 2);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}

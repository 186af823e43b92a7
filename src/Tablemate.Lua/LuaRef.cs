using System.Text;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>
/// A Lua value kept alive from C# through a registry reference. Dispose when done; a
/// forgotten one is released on the state's thread at its next call.
/// </summary>
public abstract class LuaRef : IDisposable
{
    readonly LuaState state;
    int reference;

    internal LuaRef(LuaState state, int reference)
    {
        this.state = state;
        this.reference = reference;
    }

    public LuaState State => state;

    internal void Push(IntPtr L)
    {
        if (reference == LUA_NOREF) throw new ObjectDisposedException(GetType().Name);
        lua_rawgeti(L, LUA_REGISTRYINDEX, reference);
    }

    public void Dispose()
    {
        if (reference == LUA_NOREF) return;
        if (!state.IsDisposed)
        {
            if (state.OnOwnerThread) state.Unref(reference);
            else state.QueueUnref(reference); // released on the state's own thread at its next call
        }
        reference = LUA_NOREF;
        GC.SuppressFinalize(this);
    }

    ~LuaRef()
    {
        if (reference != LUA_NOREF) state.QueueUnref(reference);
    }
}

/// <summary>A Lua function held from C#.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference) : base(state, reference) { }

    /// <summary>Calls with converted arguments and returns the converted results; a script error is a LuaScriptException.</summary>
    public object?[] Call(params object?[] args)
    {
        var L = State.Handle;
        var top = lua_gettop(L);
        LuaState.EnsureStack(L, args.Length);
        State.PushErrorHandler(L);
        Push(L);
        try
        {
            foreach (var a in args) State.PushValue(L, a);
            State.PCall(L, args.Length, LUA_MULTRET, top);
            return State.PopResults(L, top);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}

/// <summary>A Lua table held from C#; reads and writes are raw (no metamethods).</summary>
public sealed class LuaTable : LuaRef
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    public object? this[string key]
    {
        get => Get(L => PushString(L, key));
        set => Set(L => PushString(L, key), value);
    }

    public object? this[int index]
    {
        get => Get(L => lua_pushnumber(L, index));
        set => Set(L => lua_pushnumber(L, index), value);
    }

    /// <summary>The length operator's value (#t).</summary>
    public int Length
    {
        get
        {
            var L = State.Handle;
            Push(L);
            var n = (int)lua_objlen(L, -1);
            lua_pop(L, 1);
            return n;
        }
    }

    /// <summary>The members with text keys, in the table's own (unordered) traversal order.</summary>
    public List<KeyValuePair<string, object?>> TextKeyed()
    {
        var L = State.Handle;
        var members = new List<KeyValuePair<string, object?>>();
        Push(L);
        lua_pushnil(L);
        while (lua_next(L, -2) != 0)
        {
            // Only text keys are read as text: converting a number key in place would confuse the traversal.
            if (lua_type(L, -2) == LUA_TSTRING) members.Add(new(ToText(L, -2)!, State.ToValue(L, -1)));
            lua_pop(L, 1);
        }
        lua_pop(L, 1);
        return members;
    }

    object? Get(Action<IntPtr> pushKey)
    {
        var L = State.Handle;
        Push(L);
        pushKey(L);
        lua_rawget(L, -2);
        var value = State.ToValue(L, -1);
        lua_pop(L, 2);
        return value;
    }

    void Set(Action<IntPtr> pushKey, object? value)
    {
        var L = State.Handle;
        Push(L);
        pushKey(L);
        State.PushValue(L, value);
        lua_rawset(L, -3);
        lua_pop(L, 1);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>A C# function callable from Lua. It reads its arguments from L's stack, pushes results and returns their count.</summary>
public delegate int LuaCallback(LuaState state, IntPtr L);

/// <summary>Thrown inside callbacks for bad arguments; reaches the script as a Lua error.</summary>
public class LuaException(string message) : Exception(message);

/// <summary>A script error (syntax or run time) with the Lua traceback in its message and the error value as raised (a text, a table...).</summary>
public sealed class LuaScriptException(string message, object? value = null) : LuaException(message)
{
    /// <summary>The value the script raised, converted as results are; null when the error had none (a syntax error).</summary>
    public object? Value { get; } = value;
}

/// <summary>
/// The one native entry point of every C# function: upvalue 1 is the slot of the callback.
/// Exceptions never unwind through Lua: they come back as a sentinel plus message, and the
/// Lua-side wrapper raises the error.
/// </summary>
static unsafe class LuaCallbacks
{
    readonly record struct Entry(LuaState State, LuaCallback Callback, string? Name);

    static Entry[] entries = new Entry[256];
    static readonly Stack<int> Free = new();
    static int count;
    static readonly object Gate = new();

    /// <summary>The address Lua compares results against to tell a failed call.</summary>
    internal static readonly IntPtr Sentinel = Marshal.AllocHGlobal(8);

    /// <summary>Registers a callback; a name prefixes the errors it raises (nested script errors excepted).</summary>
    internal static int Register(LuaState state, LuaCallback callback, string? name)
    {
        lock (Gate)
        {
            var id = Free.Count > 0 ? Free.Pop() : count++;
            if (id >= entries.Length)
            {
                var grown = new Entry[entries.Length * 2];
                entries.CopyTo(grown, 0);
                entries = grown;
            }
            entries[id] = new Entry(state, callback, name);
            return id;
        }
    }

    internal static void SetCallback(int id, LuaCallback callback)
    {
        lock (Gate) entries[id] = entries[id] with { Callback = callback };
    }

    internal static void Release(IEnumerable<int> ids)
    {
        lock (Gate)
            foreach (var id in ids)
            {
                entries[id] = default;
                Free.Push(id);
            }
    }

    /// <summary>Pushes the raw C closure of a registered callback (unwrapped: a failure returns the sentinel).</summary>
    internal static void PushRaw(IntPtr L, int id)
    {
        lua_pushnumber(L, id);
        lua_pushcclosure(L, &Dispatch, 1);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int Dispatch(IntPtr L)
    {
        Entry entry = default;
        try
        {
            entry = Volatile.Read(ref entries)[(int)lua_tonumber(L, UpvalueIndex(1))];
            return entry.Callback(entry.State, L);
        }
        catch (Exception e)
        {
            return LuaGlue.Fail(entry.State, L, e, entry.Name);
        }
    }
}

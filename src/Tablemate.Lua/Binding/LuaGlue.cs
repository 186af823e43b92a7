using System.Collections;
using System.ComponentModel;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>
/// What generated glue calls: the process-wide catalogue of bound classes and delegate makers,
/// typed argument reads, overload scoring and the failure return. Not meant for hand-written code.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe partial class LuaGlue
{
    static readonly Dictionary<Type, ClassGlue> Classes = [];
    static readonly Dictionary<Type, Func<ScriptCallback, Delegate>> DelegateMakers = [];
    static readonly Lock Gate = new();

    /// <summary>Adds an assembly's generated classes (its module initializer calls this).</summary>
    public static void Declare(ClassGlue[] classes)
    {
        lock (Gate)
            foreach (var c in classes) Classes.TryAdd(c.Type, c);
    }

    /// <summary>Adds the maker of one delegate type from a script function.</summary>
    public static void DeclareDelegate<T>(Func<ScriptCallback, T> make) where T : Delegate
    {
        lock (Gate) DelegateMakers.TryAdd(typeof(T), make);
    }

    internal static ClassGlue? Find(Type type)
    {
        lock (Gate) return Classes.GetValueOrDefault(type);
    }

    internal static Func<ScriptCallback, Delegate>? DelegateMaker(Type type)
    {
        lock (Gate) return DelegateMakers.GetValueOrDefault(type);
    }

    internal static IEnumerable<ClassGlue> InAssembly(System.Reflection.Assembly assembly)
    {
        lock (Gate) return Classes.Values.Where(c => c.Type.Assembly == assembly).ToList();
    }

    /// <summary>The state a glue function runs in: its closure's first upvalue is the state's id.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static LuaState State(IntPtr L) => LuaState.FromId((int)lua_tonumber(L, UpvalueIndex(1)));

    /// <summary>
    /// The failure return of a glue function: the sentinel, the error value and the level for error().
    /// A script error that passed through C# goes on as its own value, keeping its traceback.
    /// </summary>
    public static int Fail(IntPtr L, Exception e, string? name) => Fail(LuaState.FromIdOrNull((int)lua_tonumber(L, UpvalueIndex(1))), L, e, name);

    internal static int Fail(LuaState? s, IntPtr L, Exception e, string? name)
    {
        lua_settop(L, 0);
        lua_pushlightuserdata(L, (void*)LuaCallbacks.Sentinel);
        if (e is LuaScriptException script && s != null && s.PushScriptError(L, script))
        {
            lua_pushnumber(L, 0);
            return 3;
        }
        PushString(L, name == null || e is LuaScriptException ? Describe(e) : $"{name}: {Describe(e)}");
        lua_pushnumber(L, e is LuaScriptException ? 0 : 2);
        return 3;
    }

    internal static string Describe(Exception e) => e is LuaException ? e.Message : $"{e.GetType().Name}: {e.Message}";

    /// <summary>Too few arguments is an error, not a run of nils.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Require(IntPtr L, int count, int self)
    {
        var top = lua_gettop(L);
        if (top < count) throw new LuaException($"too few arguments ({count - self} expected, got {Math.Max(0, top - self)})");
    }

    /// <summary>The state of a fast entry, by the id its Lua side passes.</summary>
    public static LuaState StateOf(int id) => LuaState.FromId(id);

    /// <summary>Self of a fast entry: the payload address of the userdata, checked against the class on the Lua side.</summary>
    public static T SelfAt<T>(LuaState s, void* payload) =>
        s.ObjectAt(payload) is T self ? self : throw new LuaException($"expected a {typeof(T).Name} as self");

    /// <summary>Keeps a fast entry's failure for its Lua side to raise; returns the failed flag.</summary>
    public static int FailFast(int state, Exception e, string name)
    {
        LuaState.FromIdOrNull(state)?.SetFastError(e, name);
        return 1;
    }

    public static T Self<T>(LuaState s, IntPtr L) =>
        s.ToObject(L, 1) is T self ? self : throw new LuaException($"expected a {typeof(T).Name} as self (use ':' to call methods), got {DescribeArgument(s, L, 1)}");

    // ---- reads ----

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ReadNumber(IntPtr L, int idx)
    {
        int ok;
        var n = lua_tonumberx(L, idx, &ok);
        return ok != 0 ? n : throw Mismatch(L, idx, "number");
    }

    public static int ReadInt(IntPtr L, int idx) => checked((int)ReadNumber(L, idx));

    public static long ReadLong(IntPtr L, int idx) => checked((long)ReadNumber(L, idx));

    public static bool ReadBoolean(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TBOOLEAN => lua_toboolean(L, idx) != 0,
        LUA_TNIL or LUA_TNONE => false,
        _ => throw Mismatch(L, idx, "boolean"),
    };

    public static string? ReadString(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING or LUA_TNUMBER => ToText(L, idx),
        LUA_TNIL or LUA_TNONE => null,
        _ => throw Mismatch(L, idx, "string"),
    };

    public static byte[]? ReadBytes(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING => ToBytes(L, idx).ToArray(),
        LUA_TNIL or LUA_TNONE => null,
        LUA_TUSERDATA when s.ToObject(L, idx) is byte[] b => b,
        _ => throw Mismatch(L, idx, "string"),
    };

    public static LuaFunction? ReadFunction(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TFUNCTION => new LuaFunction(s, LuaState.Ref(L, idx)),
        LUA_TNIL or LUA_TNONE => null,
        _ => throw Mismatch(L, idx, "function"),
    };

    public static LuaTable? ReadTable(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TTABLE => new LuaTable(s, LuaState.Ref(L, idx)),
        LUA_TNIL or LUA_TNONE => null,
        _ => throw Mismatch(L, idx, "table"),
    };

    /// <summary>An enum from its number or its member name.</summary>
    public static T ReadEnum<T>(IntPtr L, int idx) where T : unmanaged, Enum
    {
        if (lua_type(L, idx) == LUA_TSTRING)
        {
            var name = ToText(L, idx)!;
            return Enum.TryParse<T>(name, out var value) ? value : throw new LuaException($"bad argument #{idx} ('{name}' is not a {typeof(T).Name})");
        }
        var n = ReadLong(L, idx);
        return Unsafe.As<long, T>(ref n); // little-endian: the low bytes are the value of any enum size
    }

    /// <summary>A class or interface argument: nil is null, anything else must be one of our objects of that type.</summary>
    public static T? ReadObject<T>(LuaState s, IntPtr L, int idx) where T : class
    {
        if (lua_type(L, idx) is LUA_TNIL or LUA_TNONE) return null;
        return s.ToObject(L, idx) as T ?? throw new LuaException($"bad argument #{idx} ({typeof(T).Name} expected, got {DescribeArgument(s, L, idx)})");
    }

    /// <summary>A struct argument: a table for the registered struct codecs, else a userdata holding one.</summary>
    public static T ReadStruct<T>(LuaState s, IntPtr L, int idx) where T : struct
    {
        if (StructCache<T>.Codec is { } codec) return codec.Read(s, L, idx);
        return s.ToObject(L, idx) is T value ? value : throw new LuaException($"bad argument #{idx} ({typeof(T).Name} expected, got {DescribeArgument(s, L, idx)})");
    }

    public static TDelegate? ReadDelegate<TDelegate>(LuaState s, IntPtr L, int idx) where TDelegate : Delegate =>
        (TDelegate?)s.Delegates.FromLua(typeof(TDelegate), L, idx);

    public static bool IsNil(IntPtr L, int idx) => lua_type(L, idx) is LUA_TNIL or LUA_TNONE;

    /// <summary>Reads one value at a stack index (element reads of arrays and params).</summary>
    public delegate T Reader<out T>(LuaState s, IntPtr L, int idx);

    /// <summary>A sequence table {a, b, ...} (or a userdata holding the array) as T[].</summary>
    public static T[]? ReadArray<T>(LuaState s, IntPtr L, int idx, Reader<T> read)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TNIL or LUA_TNONE: return null;
            case LUA_TUSERDATA when s.ToObject(L, idx) is T[] array: return array;
            case LUA_TTABLE:
                var abs = AbsIndex(L, idx);
                var items = new T[(int)lua_objlen(L, abs)];
                LuaState.EnsureStack(L, 1);
                for (var i = 0; i < items.Length; i++)
                {
                    lua_rawgeti(L, abs, i + 1);
                    try
                    {
                        items[i] = read(s, L, -1);
                    }
                    catch (LuaException e)
                    {
                        const string element = "bad argument #-1 (";
                        var why = e.Message.StartsWith(element, StringComparison.Ordinal) ? e.Message[element.Length..^1] : e.Message;
                        throw new LuaException($"bad argument #{idx} (element {i + 1}: {why})");
                    }
                    finally
                    {
                        lua_pop(L, 1);
                    }
                }
                return items;
            default: throw Mismatch(L, idx, typeof(T).Name + "[]");
        }
    }

    /// <summary>Arguments from idx to the top as an array (a params parameter).</summary>
    public static T[] Rest<T>(LuaState s, IntPtr L, int idx, Reader<T> read)
    {
        var n = Math.Max(0, lua_gettop(L) - idx + 1);
        var items = new T[n];
        for (var i = 0; i < n; i++) items[i] = read(s, L, idx + i);
        return items;
    }

    // ---- pushes ----

    public static void PushText(IntPtr L, string? text)
    {
        if (text == null) lua_pushnil(L);
        else PushString(L, text);
    }

    /// <summary>What an event reads as: an object with Add/Remove and + / -.</summary>
    public static void PushEvent(LuaState s, IntPtr L, LuaEvent e) => s.PushObject(L, e);

    /// <summary>
    /// An event can only be assigned the value it read (obj.evt = obj.evt + f); anything else is a
    /// mistake worth an error, as it would otherwise replace every handler.
    /// </summary>
    public static int AssignEvent(LuaState s, IntPtr L, int idx, object? target, string name) =>
        s.ToObject(L, idx) is LuaEvent e && e.Is(target, name)
            ? 0
            : throw new LuaException($"it is an event: use {name}:Add(f) or {name} = {name} + f");

    // ---- errors ----

    internal static LuaException Mismatch(IntPtr L, int idx, string expected) =>
        new($"bad argument #{idx} ({expected} expected, got {TypeName(lua_type(L, idx))})");

    internal static string DescribeArgument(LuaState s, IntPtr L, int idx) =>
        s.ToObject(L, idx) is { } o ? o.GetType().Name : TypeName(lua_type(L, idx));

    [DllImport(Library), SuppressGCTransition]
    static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);

    static class StructCache<T>
    {
        public static readonly StructCodec<T>? Codec = LuaStructs.Find(typeof(T)) as StructCodec<T>;
    }

    internal static StructCodec<T>? CodecOf<T>() => StructCache<T>.Codec;
}

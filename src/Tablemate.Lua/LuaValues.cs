using System.Text;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

public sealed unsafe partial class LuaState
{
    /// <summary>
    /// Pushes a C# value the natural way: nil, booleans, numbers (enums too), texts, byte arrays
    /// as byte strings, registered struct values as tables, Lua references as themselves and
    /// any other object as userdata.
    /// </summary>
    public void PushValue(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case double d: lua_pushnumber(L, d); break;
            case int i: lua_pushnumber(L, i); break;
            case float f: lua_pushnumber(L, f); break;
            case long l: lua_pushnumber(L, l); break;
            case string s: PushString(L, s); break;
            case byte[] bytes: PushString(L, bytes); break;
            case LuaRef r: r.Push(L); break;
            case Enum e: lua_pushnumber(L, Convert.ToDouble(e)); break;
            case uint or short or ushort or byte or sbyte or ulong or decimal or char:
                lua_pushnumber(L, Convert.ToDouble(value)); break;
            default:
                if (LuaStructs.Find(value.GetType()) is { } codec) codec.PushBoxed(L, value);
                else PushObject(L, value);
                break;
        }
    }

    /// <summary>
    /// Reads a Lua value the natural way: nil → null, booleans, numbers as double, strings as
    /// text, tables and functions as references, our userdata as their object.
    /// </summary>
    public object? ToValue(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TBOOLEAN: return lua_toboolean(L, idx) != 0;
            case LUA_TNUMBER: return lua_tonumber(L, idx);
            case LUA_TSTRING: return ToText(L, idx);
            case LUA_TTABLE: return new LuaTable(this, Ref(L, idx));
            case LUA_TFUNCTION: return new LuaFunction(this, Ref(L, idx));
            case LUA_TUSERDATA: return ToObject(L, idx);
            default: return null;
        }
    }

    internal static int Ref(IntPtr L, int idx)
    {
        lua_pushvalue(L, idx);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }
}

/// <summary>Typed reads and pushes; the JIT specializes the primitive branches away.</summary>
public static unsafe class LuaMarshal
{
    public static T Read<T>(LuaState s, IntPtr L, int idx)
    {
        if (typeof(T) == typeof(double)) return (T)(object)Number(L, idx);
        if (typeof(T) == typeof(float)) return (T)(object)(float)Number(L, idx);
        if (typeof(T) == typeof(int)) return (T)(object)checked((int)Number(L, idx));
        if (typeof(T) == typeof(long)) return (T)(object)checked((long)Number(L, idx));
        if (typeof(T) == typeof(bool)) return (T)(object)Boolean(L, idx);
        if (typeof(T) == typeof(string)) return (T)(object)Text(L, idx)!;
        return Reader<T>.Read(s, L, idx);
    }

    public static void Push<T>(LuaState s, IntPtr L, T value)
    {
        if (typeof(T) == typeof(double)) lua_pushnumber(L, (double)(object)value!);
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, (float)(object)value!);
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, (int)(object)value!);
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, (long)(object)value!);
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, (bool)(object)value! ? 1 : 0);
        else if (typeof(T) == typeof(string)) PushText(L, (string?)(object?)value);
        else if (StructPusher<T>.Codec is { } codec) codec.Push(L, value);
        else s.PushValue(L, value);
    }

    /// <summary>The self argument of an instance member.</summary>
    public static T Self<T>(LuaState s, IntPtr L) =>
        s.ToObject(L, 1) is T self ? self : throw new LuaException($"expected a {typeof(T).Name} as self (use ':' to call methods), got {Describe(s, L, 1)}");

    /// <summary>Arguments from idx to the top as an array (a params parameter).</summary>
    public static T[] Rest<T>(LuaState s, IntPtr L, int idx)
    {
        var n = Math.Max(0, lua_gettop(L) - idx + 1);
        var items = new T[n];
        for (var i = 0; i < n; i++) items[i] = Read<T>(s, L, idx + i);
        return items;
    }

    static void PushText(IntPtr L, string? text)
    {
        if (text == null) lua_pushnil(L);
        else PushString(L, text);
    }

    static double Number(IntPtr L, int idx)
    {
        int ok;
        var n = lua_tonumberx(L, idx, &ok);
        return ok != 0 ? n : throw Mismatch(L, idx, "number");
    }

    static bool Boolean(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TBOOLEAN => lua_toboolean(L, idx) != 0,
        LUA_TNIL or LUA_TNONE => false,
        _ => throw Mismatch(L, idx, "boolean"),
    };

    static string? Text(IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING or LUA_TNUMBER => ToText(L, idx),
        LUA_TNIL or LUA_TNONE => null,
        _ => throw Mismatch(L, idx, "string"),
    };

    internal static LuaException Mismatch(IntPtr L, int idx, string expected) =>
        new($"bad argument #{idx} ({expected} expected, got {TypeName(lua_type(L, idx))})");

    internal static string Describe(LuaState s, IntPtr L, int idx) =>
        s.ToObject(L, idx) is { } o ? o.GetType().Name : TypeName(lua_type(L, idx));

    [System.Runtime.InteropServices.DllImport(Library), System.Runtime.InteropServices.SuppressGCTransition]
    static extern double lua_tonumberx(IntPtr L, int idx, int* isnum);

    static class StructPusher<T>
    {
        public static readonly StructCodec<T>? Codec = LuaStructs.Find(typeof(T)) as StructCodec<T>;
    }

    /// <summary>The conversion for one target type, chosen once.</summary>
    static class Reader<T>
    {
        public static readonly Func<LuaState, IntPtr, int, T> Read = (Func<LuaState, IntPtr, int, T>)Build(typeof(T));
    }

    static Delegate Build(Type t)
    {
        if (t == typeof(object)) return new Func<LuaState, IntPtr, int, object?>((s, L, i) => s.ToValue(L, i));
        if (t == typeof(byte[])) return new Func<LuaState, IntPtr, int, byte[]?>(ReadBytes);
        if (t == typeof(LuaFunction)) return new Func<LuaState, IntPtr, int, LuaFunction?>((s, L, i) => ReadRef(s, L, i, LUA_TFUNCTION, "function", r => new LuaFunction(s, r)));
        if (t == typeof(LuaTable)) return new Func<LuaState, IntPtr, int, LuaTable?>((s, L, i) => ReadRef(s, L, i, LUA_TTABLE, "table", r => new LuaTable(s, r)));
        if (Nullable.GetUnderlyingType(t) is { } inner)
            return (Delegate)typeof(LuaMarshal).GetMethod(nameof(NullableReader), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(inner).Invoke(null, null)!;
        if (t.IsEnum || t.IsPrimitive || t == typeof(decimal))
            return Typed(t, (s, L, i) => Convertible(t, L, i));
        if (typeof(Delegate).IsAssignableFrom(t))
            return Typed(t, (s, L, i) => s.Delegates.FromLua(t, L, i));
        if (LuaStructs.Find(t) is { } codec) return codec.Reader;
        if (t.IsArray && t.GetArrayRank() == 1)
            return (Delegate)typeof(LuaMarshal).GetMethod(nameof(ArrayReader), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(t.GetElementType()!).Invoke(null, null)!;
        return Typed(t, (s, L, i) => ObjectOf(t, s, L, i));
    }

    /// <summary>A sequence table {a, b, ...} (or a userdata holding the array) as T[].</summary>
    static Func<LuaState, IntPtr, int, T[]?> ArrayReader<T>() => (s, L, idx) =>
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
                        items[i] = Read<T>(s, L, -1);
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
    };

    static Func<LuaState, IntPtr, int, T?> NullableReader<T>() where T : struct =>
        (s, L, i) => lua_type(L, i) is LUA_TNIL or LUA_TNONE ? null : Read<T>(s, L, i);

    /// <summary>Wraps an untyped reader as Func&lt;…, t&gt;.</summary>
    static Delegate Typed(Type t, Func<LuaState, IntPtr, int, object?> read) =>
        (Delegate)typeof(LuaMarshal).GetMethod(nameof(Cast), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(t).Invoke(null, [read])!;

    static Func<LuaState, IntPtr, int, T> Cast<T>(Func<LuaState, IntPtr, int, object?> read) => (s, L, i) => (T)read(s, L, i)!;

    static object Convertible(Type t, IntPtr L, int idx)
    {
        if (t.IsEnum && lua_type(L, idx) == LUA_TSTRING)
        {
            var name = ToText(L, idx)!;
            return Enum.TryParse(t, name, out var value) ? value! : throw new LuaException($"bad argument #{idx} ('{name}' is not a {t.Name})");
        }
        var n = Number(L, idx);
        if (t.IsEnum) return Enum.ToObject(t, (long)n);
        if (t == typeof(char)) return (char)n;
        return Convert.ChangeType(n, t, System.Globalization.CultureInfo.InvariantCulture);
    }

    static byte[]? ReadBytes(LuaState s, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        LUA_TSTRING => ToBytes(L, idx).ToArray(),
        LUA_TNIL or LUA_TNONE => null,
        LUA_TUSERDATA when s.ToObject(L, idx) is byte[] b => b,
        _ => throw Mismatch(L, idx, "string"),
    };

    static T? ReadRef<T>(LuaState s, IntPtr L, int idx, int type, string name, Func<int, T> make) where T : class
    {
        var actual = lua_type(L, idx);
        if (actual is LUA_TNIL or LUA_TNONE) return null;
        if (actual != type) throw Mismatch(L, idx, name);
        return make(LuaState.Ref(L, idx));
    }

    static object? ObjectOf(Type t, LuaState s, IntPtr L, int idx)
    {
        if (lua_type(L, idx) is LUA_TNIL or LUA_TNONE)
            return t.IsValueType ? throw Mismatch(L, idx, t.Name) : null;
        var o = s.ToObject(L, idx);
        return t.IsInstanceOfType(o) ? o : throw new LuaException($"bad argument #{idx} ({t.Name} expected, got {Describe(s, L, idx)})");
    }

    /// <summary>How well the value at idx fits a parameter type: -1 not at all, higher is closer.</summary>
    internal static int Fit(Type t, LuaState s, IntPtr L, int idx)
    {
        var type = lua_type(L, idx);
        if (t == typeof(object)) return 1;
        if (Nullable.GetUnderlyingType(t) is { } inner)
            return type is LUA_TNIL or LUA_TNONE ? 2 : Fit(inner, s, L, idx);
        if (type is LUA_TNIL or LUA_TNONE)
            return t.IsValueType ? (t == typeof(bool) ? 1 : -1) : 1;
        switch (type)
        {
            case LUA_TNUMBER:
                if (t.IsEnum) return 2;
                if (t == typeof(double) || t == typeof(float)) return 3;
                return t.IsPrimitive && t != typeof(bool) || t == typeof(decimal) ? 2 : t == typeof(string) ? 0 : -1;
            case LUA_TBOOLEAN: return t == typeof(bool) ? 3 : -1;
            case LUA_TSTRING: return t == typeof(string) ? 3 : t == typeof(byte[]) ? 2 : t.IsEnum ? 1 : -1;
            case LUA_TFUNCTION: return t == typeof(LuaFunction) ? 3 : typeof(Delegate).IsAssignableFrom(t) ? 2 : -1;
            case LUA_TTABLE: return t == typeof(LuaTable) ? 3 : LuaStructs.Find(t) != null || t.IsArray ? 2 : -1;
            case LUA_TUSERDATA:
                var o = s.ToObject(L, idx);
                if (o == null) return -1;
                return o.GetType() == t ? 3 : t.IsInstanceOfType(o) ? 2 : -1;
            default: return -1;
        }
    }
}

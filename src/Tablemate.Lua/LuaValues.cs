using System.Text;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

public sealed unsafe partial class LuaState
{
    Type? lastObjectType;
    int lastObjectMetatable;

    /// <summary>
    /// Pushes a C# value the natural way: nil, booleans, numbers (enums too), texts, byte arrays
    /// as byte strings, registered struct values as tables, Lua references as themselves and
    /// any other object as userdata.
    /// </summary>
    public void PushValue(IntPtr L, object? value)
    {
        if (value != null && value.GetType() == lastObjectType)
        {
            PushObject(L, value, lastObjectMetatable);
            return;
        }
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
                var type = value.GetType();
                if (LuaStructs.Find(type) is { } codec)
                {
                    codec.PushBoxed(L, value);
                    break;
                }
                // Handlers get the same kind of object over and over (a packet, an event): remember its class.
                lastObjectMetatable = classes.MetatableRef(type);
                lastObjectType = type;
                PushObject(L, value, lastObjectMetatable);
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

/// <summary>Typed reads and pushes; the JIT specializes the type tests away.</summary>
public static unsafe class LuaMarshal
{
    /// <summary>
    /// Reads numbers, booleans, texts, byte strings, functions, tables, registered structs and our
    /// objects; generated glue reads enums, arrays and callbacks with readers of their own.
    /// </summary>
    public static T Read<T>(LuaState s, IntPtr L, int idx)
    {
        if (typeof(T) == typeof(double)) return (T)(object)LuaGlue.ReadNumber(L, idx);
        if (typeof(T) == typeof(float)) return (T)(object)(float)LuaGlue.ReadNumber(L, idx);
        if (typeof(T) == typeof(int)) return (T)(object)LuaGlue.ReadInt(L, idx);
        if (typeof(T) == typeof(long)) return (T)(object)LuaGlue.ReadLong(L, idx);
        if (typeof(T) == typeof(bool)) return (T)(object)LuaGlue.ReadBoolean(L, idx);
        if (typeof(T) == typeof(string)) return (T)(object)LuaGlue.ReadString(L, idx)!;
        if (typeof(T) == typeof(object)) return (T)s.ToValue(L, idx)!;
        if (typeof(T) == typeof(byte[])) return (T)(object)LuaGlue.ReadBytes(s, L, idx)!;
        if (typeof(T) == typeof(LuaFunction)) return (T)(object)LuaGlue.ReadFunction(s, L, idx)!;
        if (typeof(T) == typeof(LuaTable)) return (T)(object)LuaGlue.ReadTable(s, L, idx)!;
        if (LuaGlue.CodecOf<T>() is { } codec) return codec.Read(s, L, idx);
        if (LuaGlue.IsNil(L, idx) && default(T) == null) return default!;
        return s.ToObject(L, idx) is T value
            ? value
            : throw new LuaException($"bad argument #{idx} ({typeof(T).Name} expected, got {LuaGlue.DescribeArgument(s, L, idx)})");
    }

    public static void Push<T>(LuaState s, IntPtr L, T value)
    {
        if (typeof(T) == typeof(double)) lua_pushnumber(L, (double)(object)value!);
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, (float)(object)value!);
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, (int)(object)value!);
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, (long)(object)value!);
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, (bool)(object)value! ? 1 : 0);
        else if (typeof(T) == typeof(string)) LuaGlue.PushText(L, (string?)(object?)value);
        else if (LuaGlue.CodecOf<T>() is { } codec) codec.Push(L, value);
        else s.PushValue(L, value);
    }
}

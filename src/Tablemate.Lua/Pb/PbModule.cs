/*
 * Exposes the schema and the codec to Lua as a table of four callbacks, which Open builds. pb.load
 * fills the schema, and the other three look their type up in it by name, so a load has to come
 * first. Arguments are read from stack slots 1 and 2, and each callback returns how many results
 * it left on top of the stack.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua.Pb;

/// <summary>
/// The "pb" module: pb.load(descriptorSetBytes) → true | false, message;
/// pb.encode(type, table) → bytes; pb.decode(type, bytes) → table; pb.enum(type, nameOrNumber)
/// → number or name. Bad input raises a Lua error that names the type and field.
/// </summary>
public sealed class PbModule
{
    /// <summary>
    /// Belongs to one Lua state, because its fields hold references into that state's registry;
    /// Register creates a new module each time it is called.
    /// </summary>
    readonly PbSchema schema = new();
    readonly PbEncoder encoder = new();

    /// <summary>Makes require "pb" (and the global pb) available in the state.</summary>
    public static void Register(LuaState state) => state.Preload("pb", new PbModule().Open);

    int Open(LuaState s, IntPtr L)
    {
        lua_createtable(L, 0, 4);
        Add(s, L, "load"u8, Load);
        Add(s, L, "encode"u8, Encode);
        Add(s, L, "decode"u8, Decode);
        Add(s, L, "enum"u8, Enum);
        // Setting the global takes the value off the stack, so a copy is used up and the table
        // itself remains as the result.
        lua_pushvalue(L, -1);
        RawSetField(L, LUA_GLOBALSINDEX, "pb"u8);
        return 1;
    }

    static void Add(LuaState s, IntPtr L, ReadOnlySpan<byte> name, LuaCallback f)
    {
        s.PushFunction(L, f);
        RawSetField(L, -2, name);
    }

    int Load(LuaState s, IntPtr L)
    {
        if (lua_type(L, 1) != LUA_TSTRING) throw new LuaException("pb.load: descriptor set bytes expected");
        try
        {
            schema.Load(L, ToBytes(L, 1));
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or PbFormatException or ArgumentException or KeyNotFoundException or DescriptorValidationException)
        {
            // A false result leaves the types of earlier loads in place, so scripts can go on
            // using them.
            lua_pushboolean(L, 0);
            PushString(L, "pb.load: " + e.Message);
            return 2;
        }
    }

    int Encode(LuaState s, IntPtr L)
    {
        // Looked up outside the try block, as its own errors already carry the function name and
        // would get the prefix twice.
        var message = MessageArg(L, "pb.encode");
        try
        {
            PushString(L, encoder.Encode(L, 2, message));
            return 1;
        }
        catch (LuaException e)
        {
            throw new LuaException($"pb.encode: {e.Message}");
        }
    }

    int Decode(LuaState s, IntPtr L)
    {
        var message = MessageArg(L, "pb.decode");
        var bytes = lua_type(L, 2) switch
        {
            LUA_TSTRING => ToBytes(L, 2).ToArray(),
            LUA_TNIL or LUA_TNONE => [],
            var t => throw new LuaException($"pb.decode: bytes expected, got {TypeName(t)}"),
        };
        // Extra arguments go and a missing one becomes nil, so the decoder starts from a fixed
        // stack height.
        lua_settop(L, 2);
        try
        {
            PbDecoder.Decode(L, message, bytes);
            return 1;
        }
        catch (Exception e) when (e is InvalidProtocolBufferException or PbFormatException)
        {
            throw new LuaException($"pb.decode: damaged bytes for {message.FullName} ({bytes.Length} bytes): {e.Message}");
        }
    }

    int Enum(LuaState s, IntPtr L)
    {
        var name = ToText(L, 1) ?? throw new LuaException("pb.enum: enum type name expected");
        var e = schema.Enum(name) ?? throw new LuaException($"pb.enum: unknown enum type '{name}'");
        // The Lua type decides the direction, so the string "1" is looked up as a name. An unknown
        // value gives nil, while an unknown enum type raises an error.
        if (lua_type(L, 2) == LUA_TNUMBER)
        {
            if (e.Name((int)lua_tonumber(L, 2)) is { } valueName) PushString(L, valueName);
            else lua_pushnil(L);
        }
        else if (e.Number(ToText(L, 2) ?? "") is { } number) lua_pushnumber(L, number);
        else lua_pushnil(L);
        return 1;
    }

    PbMessage MessageArg(IntPtr L, string function)
    {
        var name = ToText(L, 1) ?? throw new LuaException($"{function}: message type name expected");
        return schema.Message(name) ?? throw new LuaException($"{function}: unknown message type '{name}' (load its descriptor set with pb.load)");
    }
}

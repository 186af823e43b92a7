using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua.Pb;

/// <summary>
/// Writes a Lua table as a message. Each nesting level (sub-message, packed run) is written to
/// its own reusable buffer first, so its length can precede it.
/// </summary>
sealed class PbEncoder
{
    sealed class Level
    {
        public readonly MemoryStream Buffer = new();
        public readonly CodedOutputStream Output;
        public Level() => Output = new CodedOutputStream(Buffer, leaveOpen: true);
    }

    readonly List<Level> levels = [];
    int depth;

    public byte[] Encode(IntPtr L, int idx, PbMessage message)
    {
        depth = 0;
        var level = Enter();
        try
        {
            WriteMessage(L, AbsIndex(L, idx), message, level, message.FullName);
            return Leave(level).ToArray();
        }
        finally
        {
            depth = 0;
        }
    }

    Level Enter()
    {
        if (depth > 100) throw new LuaException("message nesting is deeper than 100 (a table that contains itself?)");
        if (depth == levels.Count) levels.Add(new Level());
        var level = levels[depth++];
        level.Buffer.SetLength(0);
        return level;
    }

    MemoryStream Leave(Level level)
    {
        level.Output.Flush();
        depth--;
        return level.Buffer;
    }

    void WriteMessage(IntPtr L, int table, PbMessage message, Level output, string path)
    {
        if (lua_type(L, table) != LUA_TTABLE) throw new LuaException($"{path}: table expected, got {TypeName(lua_type(L, table))}");
        if (lua_checkstack(L, 8) == 0) throw new LuaException($"{path}: Lua stack exhausted");
        foreach (var field in message.Fields)
        {
            RawGetField(L, table, field.Key);
            var value = lua_gettop(L);
            if (lua_type(L, value) != LUA_TNIL)
            {
                var fieldPath = path + "." + field.Name;
                if (field.IsMap) WriteMap(L, value, field, output, fieldPath);
                else if (field.Repeated) WriteRepeated(L, value, field, output, fieldPath);
                else WriteSingle(L, value, field, output, fieldPath);
            }
            lua_settop(L, value - 1);
        }
    }

    void WriteRepeated(IntPtr L, int list, PbField field, Level output, string path)
    {
        if (lua_type(L, list) != LUA_TTABLE) throw new LuaException($"{path}: table (list) expected, got {TypeName(lua_type(L, list))}");
        var n = (int)lua_objlen(L, list);
        if (n == 0) return;
        if (field.Packed && field.IsScalarNumeric)
        {
            var level = Enter();
            for (var i = 1; i <= n; i++)
            {
                lua_rawgeti(L, list, i);
                WriteValue(L, lua_gettop(L), field, level, $"{path}[{i}]");
                lua_pop(L, 1);
            }
            WriteDelimited(output, field.Number, Leave(level));
            return;
        }
        for (var i = 1; i <= n; i++)
        {
            lua_rawgeti(L, list, i);
            WriteTagged(L, lua_gettop(L), field, output, $"{path}[{i}]");
            lua_pop(L, 1);
        }
    }

    void WriteMap(IntPtr L, int map, PbField field, Level output, string path)
    {
        if (lua_type(L, map) != LUA_TTABLE) throw new LuaException($"{path}: table (map) expected, got {TypeName(lua_type(L, map))}");
        var entry = field.Message!;
        PbField keyField = entry.Find(1)!, valueField = entry.Find(2)!;
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            var key = lua_gettop(L) - 1;
            // Write the key from a copy: lua_tolstring on a number key would confuse lua_next.
            lua_pushvalue(L, key);
            var level = Enter();
            WriteTagged(L, lua_gettop(L), keyField, level, path + "[key]");
            WriteTagged(L, key + 1, valueField, level, path + "[value]");
            WriteDelimited(output, field.Number, Leave(level));
            lua_settop(L, key);
        }
    }

    void WriteSingle(IntPtr L, int value, PbField field, Level output, string path)
    {
        if (field.SkipDefault && IsDefault(L, value, field)) return;
        WriteTagged(L, value, field, output, path);
    }

    static bool IsDefault(IntPtr L, int value, PbField field) => field.Type switch
    {
        FieldType.Message => false,
        FieldType.String or FieldType.Bytes => lua_type(L, value) == LUA_TSTRING && lua_objlen(L, value) == 0,
        FieldType.Bool => lua_type(L, value) == LUA_TBOOLEAN && lua_toboolean(L, value) == 0,
        FieldType.Enum => lua_type(L, value) == LUA_TNUMBER ? lua_tonumber(L, value) == 0 : field.Enum!.Number(ToText(L, value) ?? "") == 0,
        _ => lua_type(L, value) == LUA_TNUMBER && lua_tonumber(L, value) == 0 && !double.IsNegative(lua_tonumber(L, value)),
    };

    void WriteTagged(IntPtr L, int value, PbField field, Level output, string path)
    {
        if (field.Type == FieldType.Message)
        {
            var level = Enter();
            WriteMessage(L, value, field.Message!, level, path);
            WriteDelimited(output, field.Number, Leave(level));
            return;
        }
        if (field.Type is FieldType.String or FieldType.Bytes)
        {
            if (lua_type(L, value) != LUA_TSTRING) throw new LuaException($"{path}: string expected, got {TypeName(lua_type(L, value))}");
            output.Output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
            output.Output.WriteLength((int)lua_objlen(L, value));
            WriteRaw(output, ToBytes(L, value));
            return;
        }
        output.Output.WriteTag(field.Number, field.WireType);
        WriteValue(L, value, field, output, path);
    }

    static void WriteDelimited(Level output, int number, MemoryStream body)
    {
        output.Output.WriteTag(number, WireFormat.WireType.LengthDelimited);
        output.Output.WriteLength((int)body.Length);
        WriteRaw(output, body.GetBuffer().AsSpan(0, (int)body.Length));
    }

    /// <summary>Raw bytes straight into the level's buffer (CodedOutputStream has no public raw write).</summary>
    static void WriteRaw(Level output, ReadOnlySpan<byte> bytes)
    {
        output.Output.Flush();
        output.Buffer.Write(bytes);
    }

    static void WriteValue(IntPtr L, int value, PbField field, Level output, string path)
    {
        switch (field.Type)
        {
            case FieldType.Double: output.Output.WriteDouble(Number(L, value, path)); break;
            case FieldType.Float: output.Output.WriteFloat((float)Number(L, value, path)); break;
            case FieldType.Bool:
                if (lua_type(L, value) != LUA_TBOOLEAN) throw new LuaException($"{path}: boolean expected, got {TypeName(lua_type(L, value))}");
                output.Output.WriteBool(lua_toboolean(L, value) != 0);
                break;
            case FieldType.Int32: output.Output.WriteInt32((int)Integer(L, value, path, int.MinValue, int.MaxValue)); break;
            case FieldType.SInt32: output.Output.WriteSInt32((int)Integer(L, value, path, int.MinValue, int.MaxValue)); break;
            case FieldType.SFixed32: output.Output.WriteSFixed32((int)Integer(L, value, path, int.MinValue, int.MaxValue)); break;
            case FieldType.UInt32: output.Output.WriteUInt32((uint)Integer(L, value, path, 0, uint.MaxValue)); break;
            case FieldType.Fixed32: output.Output.WriteFixed32((uint)Integer(L, value, path, 0, uint.MaxValue)); break;
            case FieldType.Int64: output.Output.WriteInt64(Integer(L, value, path, long.MinValue, long.MaxValue)); break;
            case FieldType.SInt64: output.Output.WriteSInt64(Integer(L, value, path, long.MinValue, long.MaxValue)); break;
            case FieldType.SFixed64: output.Output.WriteSFixed64(Integer(L, value, path, long.MinValue, long.MaxValue)); break;
            case FieldType.UInt64: output.Output.WriteUInt64(Unsigned(L, value, path)); break;
            case FieldType.Fixed64: output.Output.WriteFixed64(Unsigned(L, value, path)); break;
            case FieldType.Enum: output.Output.WriteEnum(EnumNumber(L, value, field, path)); break;
            default: throw new LuaException($"{path}: {field.Type} fields are not supported");
        }
    }

    static double Number(IntPtr L, int value, string path) =>
        lua_type(L, value) == LUA_TNUMBER ? lua_tonumber(L, value) : throw new LuaException($"{path}: number expected, got {TypeName(lua_type(L, value))}");

    /// <summary>An integral number in range; a decimal string carries 64-bit values beyond 2^53.</summary>
    static long Integer(IntPtr L, int value, string path, long min, long max)
    {
        if (lua_type(L, value) == LUA_TSTRING && long.TryParse(ToText(L, value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
            return parsed;
        var n = Number(L, value, path);
        // (double)long.MaxValue rounds up to 2^63, which is already out of range
        if (n != Math.Floor(n) || n < min || n > max || n >= 9.2233720368547758e18)
            throw new LuaException($"{path}: {n.ToString(CultureInfo.InvariantCulture)} is not an integer in range");
        return (long)n;
    }

    static ulong Unsigned(IntPtr L, int value, string path)
    {
        if (lua_type(L, value) == LUA_TSTRING && ulong.TryParse(ToText(L, value), NumberStyles.None, CultureInfo.InvariantCulture, out var parsed))
            return parsed;
        var n = Number(L, value, path);
        if (n != Math.Floor(n) || n < 0 || n >= 1.8446744073709552e19) throw new LuaException($"{path}: {n.ToString(CultureInfo.InvariantCulture)} is not an unsigned integer in range");
        return (ulong)n;
    }

    static int EnumNumber(IntPtr L, int value, PbField field, string path)
    {
        if (lua_type(L, value) == LUA_TSTRING)
        {
            var name = ToText(L, value)!;
            return field.Enum!.Number(name) ?? throw new LuaException($"{path}: '{name}' is not a value of {field.Enum.FullName}");
        }
        return (int)Integer(L, value, path, int.MinValue, int.MaxValue);
    }
}

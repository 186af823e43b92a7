/*
 * Turns a Lua table into protobuf wire bytes by walking the schema's fields and fetching each
 * value from the table by name. Encode opens the outermost level, and WriteMessage hands each
 * field that is not nil to WriteMap, WriteRepeated or WriteSingle; sub-messages come back to
 * WriteMessage through WriteTagged. Enter and Leave treat the shared level list as a stack, so a
 * finished body must be copied into its parent before the next Enter. Failures travel up as
 * PbEncodeError, gathering a path, and leave Encode as a LuaException.
 */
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
    /// <summary>
    /// Number of levels now in use, and also the index of the slot that Enter hands out next.
    /// </summary>
    int depth;

    /// <summary>
    /// The index is made absolute because later pushes would shift a relative one such as -1. A
    /// failure skips the Leave calls of the open levels, so the finally block sets depth back to
    /// zero.
    /// </summary>
    public byte[] Encode(IntPtr L, int idx, PbMessage message)
    {
        depth = 0;
        var level = Enter();
        try
        {
            WriteMessage(L, AbsIndex(L, idx), message, level);
            return Leave(level).ToArray();
        }
        catch (PbEncodeError e)
        {
            throw new LuaException($"{message.FullName}{e.Path}: {e.Message}");
        }
        finally
        {
            depth = 0;
        }
    }

    Level Enter()
    {
        // The test runs before the increment, so 101 levels can be open, the outermost message
        // included. Without it, a table that contains itself would recurse until a stack ran out.
        if (depth > 100) throw new PbEncodeError("message nesting is deeper than 100 (a table that contains itself?)");
        if (depth == levels.Count) levels.Add(new Level());
        var level = levels[depth++];
        level.Output.Flush(); // bytes a failed encode left buffered must not reach the next message
        level.Buffer.SetLength(0);
        return level;
    }

    /// <summary>
    /// Returns the live stream, not a copy; its content lasts until Enter hands out the same slot
    /// again.
    /// </summary>
    MemoryStream Leave(Level level)
    {
        level.Output.Flush();
        depth--;
        return level.Buffer;
    }

    /// <summary>
    /// Needs an absolute table index, since GetFrom pushes before it reads. Fields come in the
    /// schema's order, ascending by number, and table keys that match no field are never looked at.
    /// </summary>
    void WriteMessage(IntPtr L, int table, PbMessage message, Level output)
    {
        if (lua_type(L, table) != LUA_TTABLE) throw new PbEncodeError($"table expected, got {TypeName(lua_type(L, table))}");
        if (lua_checkstack(L, 8) == 0) throw new PbEncodeError("Lua stack exhausted");
        foreach (var field in message.Fields)
        {
            field.GetFrom(L, table);
            var value = lua_gettop(L);
            if (lua_type(L, value) != LUA_TNIL)
            {
                try
                {
                    if (field.IsMap) WriteMap(L, value, field, output);
                    else if (field.Repeated) WriteRepeated(L, value, field, output);
                    else WriteSingle(L, value, field, output);
                }
                catch (PbEncodeError e)
                {
                    throw e.Within("." + field.Name);
                }
            }
            lua_settop(L, value - 1);
        }
    }

    void WriteRepeated(IntPtr L, int list, PbField field, Level output)
    {
        if (lua_type(L, list) != LUA_TTABLE) throw new PbEncodeError($"table (list) expected, got {TypeName(lua_type(L, list))}");
        var n = (int)lua_objlen(L, list);
        if (n == 0) return;
        if (field.Packed && field.IsScalarNumeric)
        {
            // A packed run is one tag, one length and then the bare values, so these are collected
            // in a level of their own. The int32 values 1, 2 and 300 give the body 01 02 AC 02,
            // with length 4.
            var level = Enter();
            for (var i = 1; i <= n; i++)
            {
                lua_rawgeti(L, list, i);
                try
                {
                    WriteValue(L, lua_gettop(L), field, level);
                }
                catch (PbEncodeError e)
                {
                    throw e.Within($"[{i}]");
                }
                lua_pop(L, 1);
            }
            WriteDelimited(output, field.Number, Leave(level));
            return;
        }
        for (var i = 1; i <= n; i++)
        {
            lua_rawgeti(L, list, i);
            try
            {
                WriteTagged(L, lua_gettop(L), field, output);
            }
            catch (PbEncodeError e)
            {
                throw e.Within($"[{i}]");
            }
            lua_pop(L, 1);
        }
    }

    /// <summary>
    /// A map goes out as one sub-message per pair, with the key as field 1 and the value as field
    /// 2. Both go through WriteTagged rather than WriteSingle, so a zero key or an empty value is
    /// still written. Entries come in whatever order lua_next yields.
    /// </summary>
    void WriteMap(IntPtr L, int map, PbField field, Level output)
    {
        if (lua_type(L, map) != LUA_TTABLE) throw new PbEncodeError($"table (map) expected, got {TypeName(lua_type(L, map))}");
        var entry = field.Message!;
        PbField keyField = entry.Find(1)!, valueField = entry.Find(2)!;
        lua_pushnil(L);
        while (lua_next(L, map) != 0)
        {
            var key = lua_gettop(L) - 1;
            // Write the key from a copy: lua_tolstring on a number key would confuse lua_next.
            lua_pushvalue(L, key);
            var level = Enter();
            try
            {
                WriteTagged(L, lua_gettop(L), keyField, level);
                WriteTagged(L, key + 1, valueField, level);
            }
            catch (PbEncodeError e)
            {
                throw e.Within($"[{ToText(L, key) ?? TypeName(lua_type(L, key))}]");
            }
            WriteDelimited(output, field.Number, Leave(level));
            // Leaves just the key on top, which lua_next needs in order to find the next pair.
            lua_settop(L, key);
        }
    }

    void WriteSingle(IntPtr L, int value, PbField field, Level output)
    {
        if (field.SkipDefault && IsDefault(L, value, field)) return;
        WriteTagged(L, value, field, output);
    }

    /// <summary>
    /// Apart from enums, a value of the wrong Lua type counts as not default, so it goes on to the
    /// writers, which raise the type error. Negative zero is kept, as its sign differs from the
    /// default's.
    /// </summary>
    static bool IsDefault(IntPtr L, int value, PbField field) => field.Type switch
    {
        FieldType.Message => false,
        FieldType.String or FieldType.Bytes => lua_type(L, value) == LUA_TSTRING && lua_objlen(L, value) == 0,
        FieldType.Bool => lua_type(L, value) == LUA_TBOOLEAN && lua_toboolean(L, value) == 0,
        FieldType.Enum => lua_type(L, value) == LUA_TNUMBER ? lua_tonumber(L, value) == 0 : field.Enum!.Number(ToText(L, value) ?? "") == 0,
        _ => lua_type(L, value) == LUA_TNUMBER && lua_tonumber(L, value) == 0 && !double.IsNegative(lua_tonumber(L, value)),
    };

    void WriteTagged(IntPtr L, int value, PbField field, Level output)
    {
        if (field.Type == FieldType.Message)
        {
            var level = Enter();
            WriteMessage(L, value, field.Message!, level);
            WriteDelimited(output, field.Number, Leave(level));
            return;
        }
        if (field.Type is FieldType.String or FieldType.Bytes)
        {
            if (lua_type(L, value) != LUA_TSTRING) throw new PbEncodeError($"string expected, got {TypeName(lua_type(L, value))}");
            output.Output.WriteTag(field.Number, WireFormat.WireType.LengthDelimited);
            output.Output.WriteBytes(Wrap(ToBytes(L, value)));
            return;
        }
        // The tag goes out before the value is checked. If WriteValue then throws, the stray tag
        // is dropped with the whole message, as Enter clears a level before its next use.
        output.Output.WriteTag(field.Number, field.WireType);
        WriteValue(L, value, field, output);
    }

    static void WriteDelimited(Level output, int number, MemoryStream body)
    {
        output.Output.WriteTag(number, WireFormat.WireType.LengthDelimited);
        // Only the first Length bytes belong to this body; the array behind the stream can be
        // longer and hold bytes of earlier ones. WriteBytes adds the length prefix.
        output.Output.WriteBytes(UnsafeByteOperations.UnsafeWrap(body.GetBuffer().AsMemory(0, (int)body.Length)));
    }

    byte[] scratch = new byte[256];

    /// <summary>Lua string bytes as a ByteString over a reused buffer; WriteBytes copies them out at once.</summary>
    ByteString Wrap(ReadOnlySpan<byte> bytes)
    {
        // Grows at least twofold: from 256, a 300-byte string gives 512 and a 2000-byte one gives
        // 2000.
        if (bytes.Length > scratch.Length) scratch = new byte[Math.Max(bytes.Length, scratch.Length * 2)];
        bytes.CopyTo(scratch);
        return UnsafeByteOperations.UnsafeWrap(scratch.AsMemory(0, bytes.Length));
    }

    /// <summary>
    /// Writes the bare value without a tag, which lets packed runs and tagged fields share it.
    /// Groups have no case here and end in the default one.
    /// </summary>
    static void WriteValue(IntPtr L, int value, PbField field, Level output)
    {
        switch (field.Type)
        {
            case FieldType.Double: output.Output.WriteDouble(Number(L, value)); break;
            case FieldType.Float: output.Output.WriteFloat((float)Number(L, value)); break;
            case FieldType.Bool:
                if (lua_type(L, value) != LUA_TBOOLEAN) throw new PbEncodeError($"boolean expected, got {TypeName(lua_type(L, value))}");
                output.Output.WriteBool(lua_toboolean(L, value) != 0);
                break;
            case FieldType.Int32: output.Output.WriteInt32((int)Integer(L, value, int.MinValue, int.MaxValue)); break;
            case FieldType.SInt32: output.Output.WriteSInt32((int)Integer(L, value, int.MinValue, int.MaxValue)); break;
            case FieldType.SFixed32: output.Output.WriteSFixed32((int)Integer(L, value, int.MinValue, int.MaxValue)); break;
            case FieldType.UInt32: output.Output.WriteUInt32((uint)Integer(L, value, 0, uint.MaxValue)); break;
            case FieldType.Fixed32: output.Output.WriteFixed32((uint)Integer(L, value, 0, uint.MaxValue)); break;
            case FieldType.Int64: output.Output.WriteInt64(Integer(L, value, long.MinValue, long.MaxValue)); break;
            case FieldType.SInt64: output.Output.WriteSInt64(Integer(L, value, long.MinValue, long.MaxValue)); break;
            case FieldType.SFixed64: output.Output.WriteSFixed64(Integer(L, value, long.MinValue, long.MaxValue)); break;
            case FieldType.UInt64: output.Output.WriteUInt64(Unsigned(L, value)); break;
            case FieldType.Fixed64: output.Output.WriteFixed64(Unsigned(L, value)); break;
            case FieldType.Enum: output.Output.WriteEnum(EnumNumber(L, value, field)); break;
            default: throw new PbEncodeError($"{field.Type} fields are not supported");
        }
    }

    static double Number(IntPtr L, int value) =>
        lua_type(L, value) == LUA_TNUMBER ? lua_tonumber(L, value) : throw new PbEncodeError($"number expected, got {TypeName(lua_type(L, value))}");

    /// <summary>An integral number in range; a decimal string carries 64-bit values beyond 2^53.</summary>
    static long Integer(IntPtr L, int value, long min, long max)
    {
        // A string that does not parse falls through to Number, which rejects it with a type
        // error. A value such as 9007199254740993 has no exact double, so it can arrive only as
        // text.
        if (lua_type(L, value) == LUA_TSTRING && long.TryParse(ToText(L, value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
            return parsed;
        // NaN fails the Floor test because it equals nothing, and the infinities fail the range
        // test.
        var n = Number(L, value);
        // (double)long.MaxValue rounds up to 2^63, which is already out of range
        if (n != Math.Floor(n) || n < min || n > max || n >= 9.2233720368547758e18)
            throw new PbEncodeError($"{n.ToString(CultureInfo.InvariantCulture)} is not an integer in range");
        return (long)n;
    }

    static ulong Unsigned(IntPtr L, int value)
    {
        if (lua_type(L, value) == LUA_TSTRING && ulong.TryParse(ToText(L, value), NumberStyles.None, CultureInfo.InvariantCulture, out var parsed))
            return parsed;
        var n = Number(L, value);
        if (n != Math.Floor(n) || n < 0 || n >= 1.8446744073709552e19) throw new PbEncodeError($"{n.ToString(CultureInfo.InvariantCulture)} is not an unsigned integer in range");
        return (ulong)n;
    }

    /// <summary>
    /// A name must exist in the enum, but a number need only fit an int, so values the schema does
    /// not know are still written.
    /// </summary>
    static int EnumNumber(IntPtr L, int value, PbField field)
    {
        if (lua_type(L, value) == LUA_TSTRING)
        {
            var name = ToText(L, value)!;
            return field.Enum!.Number(name) ?? throw new PbEncodeError($"'{name}' is not a value of {field.Enum.FullName}");
        }
        return (int)Integer(L, value, int.MinValue, int.MaxValue);
    }
}

/// <summary>A value that cannot be encoded; the path to it is added on the way out, so nothing is built unless it fails.</summary>
sealed class PbEncodeError(string message) : Exception(message)
{
    public string Path { get; private set; } = "";

    /// <summary>
    /// Prepends, because the innermost frame catches first: ".name", then "[3].name", then
    /// ".items[3].name". It returns the same exception, so a catch block can add its segment and
    /// rethrow in one expression.
    /// </summary>
    public PbEncodeError Within(string segment)
    {
        Path = segment + Path;
        return this;
    }
}

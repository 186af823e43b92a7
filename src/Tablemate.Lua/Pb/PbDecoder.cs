/*
 * Decodes protobuf bytes straight onto the Lua stack, guided by PbMessage and PbField. A table is
 * first filled with defaults, then ReadFields walks the tags and overwrites or appends as fields
 * arrive. Nested messages and packed lists go through the stream's ReadMessage, which calls back
 * into Nested or Packed, so the recursion runs through Google's stream. The steps share the stream
 * position and the Lua stack: ReadValue leaves one value on top, and its caller stores it and
 * restores the height.
 */
using System.Globalization;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua.Pb;

/// <summary>
/// Reads a message into a new Lua table. Absent scalar fields show their default, repeated
/// and map fields are always tables, enums come back by name (by number when unnamed),
/// unknown fields are skipped. Google's input stream enforces lengths and nesting limits.
/// </summary>
static class PbDecoder
{
    /// <summary>
    /// 2^53 = 9007199254740992: up to this magnitude a double holds each integer exactly, while
    /// 9007199254740993 would be rounded.
    /// </summary>
    const long ExactLimit = 1L << 53;

    /// <summary>
    /// Leaves the finished table on top of the stack. Its index is passed on as an absolute one,
    /// because relative indexes shift while values are pushed.
    /// </summary>
    public static void Decode(IntPtr L, PbMessage message, byte[] bytes)
    {
        var input = new CodedInputStream(bytes);
        NewTable(L, message);
        ReadFields(input, L, lua_gettop(L), message);
    }

    static void NewTable(IntPtr L, PbMessage message)
    {
        // Runs again at each nesting level, since an outer table stays on the stack while its
        // inner ones are filled.
        if (lua_checkstack(L, 8) == 0) throw new PbFormatException("message nesting exhausts the Lua stack");
        lua_createtable(L, 0, message.Fields.Length);
        foreach (var f in message.Fields)
        {
            // Lists and maps start empty, so later steps can fetch and fill them without a nil
            // check. A field with neither a list nor a default stays nil until it is read.
            if (f.Repeated) lua_createtable(L, 0, 0);
            else if (f.Default != null) PushDefault(L, f.Default);
            else continue;
            f.SetIn(L, -2);
        }
    }

    static void PushDefault(IntPtr L, object value)
    {
        switch (value)
        {
            case double d: lua_pushnumber(L, d); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            // Defaults are doubles, booleans or strings; another type fails on this cast.
            default: PushString(L, (string)value); break;
        }
    }

    static void ReadFields(CodedInputStream input, IntPtr L, int table, PbMessage message)
    {
        uint tag;
        // ReadTag gives 0 at the end of the input and also at the limit of a nested part, so one
        // loop serves both.
        while ((tag = input.ReadTag()) != 0)
        {
            var field = message.Find(WireFormat.GetTagFieldNumber(tag));
            var wire = WireFormat.GetTagWireType(tag);
            // The wire type is the tag's low three bits, so 6 and 7 can occur: tag 14 is field 1
            // with wire type 6.
            if ((int)wire > 5) throw new PbFormatException($"invalid wire type {(int)wire} at field {WireFormat.GetTagFieldNumber(tag)}");
            if (field == null) input.SkipLastField();
            else if (field.IsMap && wire == WireFormat.WireType.LengthDelimited) ReadMapEntry(input, L, table, field);
            else if (field.Repeated && wire == WireFormat.WireType.LengthDelimited && field.IsScalarNumeric)
                input.ReadMessage(new Packed(L, table, field));
            else if (wire != field.WireType) input.SkipLastField();
            else if (field.Repeated)
            {
                field.GetFrom(L, table);
                ReadValue(input, L, field);
                // The value is on top and the list below it, so a list of two gets its new item at
                // index 3. The call pops the value, the next line the list.
                lua_rawseti(L, -2, (int)lua_objlen(L, -2) + 1);
                lua_pop(L, 1);
            }
            else
            {
                ReadValue(input, L, field);
                field.SetIn(L, table);
            }
        }
    }

    /// <summary>
    /// A map entry is decoded as an ordinary message with key 1 and value 2, so a missing scalar
    /// key or value takes its default. A repeated key overwrites the earlier one.
    /// </summary>
    static void ReadMapEntry(CodedInputStream input, IntPtr L, int table, PbField field)
    {
        var entry = field.Message!;
        field.GetFrom(L, table);
        ReadValue(input, L, field);
        var e = lua_gettop(L);
        entry.Find(1)!.GetFrom(L, e);
        entry.Find(2)!.GetFrom(L, e);
        // The map is at e - 1, the entry at e, key and value above. This pops the pair, and the
        // next line drops entry and map.
        lua_rawset(L, e - 1);
        lua_settop(L, e - 2);
    }

    /// <summary>Pushes one value of the field's type.</summary>
    static void ReadValue(CodedInputStream input, IntPtr L, PbField field)
    {
        switch (field.Type)
        {
            case FieldType.Message:
                NewTable(L, field.Message!);
                input.ReadMessage(new Nested(L, lua_gettop(L), field.Message!));
                break;
            case FieldType.String:
            // Text is passed on as raw bytes, without a detour through a C# string.
            case FieldType.Bytes: PushString(L, input.ReadBytes().Span); break;
            case FieldType.Enum:
                var n = input.ReadEnum();
                if (field.Enum!.Name(n) is { } name) PushString(L, name);
                else lua_pushnumber(L, n);
                break;
            case FieldType.Bool: lua_pushboolean(L, input.ReadBool() ? 1 : 0); break;
            case FieldType.Double: lua_pushnumber(L, input.ReadDouble()); break;
            case FieldType.Float: lua_pushnumber(L, input.ReadFloat()); break;
            case FieldType.Int32: lua_pushnumber(L, input.ReadInt32()); break;
            case FieldType.SInt32: lua_pushnumber(L, input.ReadSInt32()); break;
            case FieldType.SFixed32: lua_pushnumber(L, input.ReadSFixed32()); break;
            case FieldType.UInt32: lua_pushnumber(L, input.ReadUInt32()); break;
            case FieldType.Fixed32: lua_pushnumber(L, input.ReadFixed32()); break;
            case FieldType.Int64: PushInteger(L, input.ReadInt64()); break;
            case FieldType.SInt64: PushInteger(L, input.ReadSInt64()); break;
            case FieldType.SFixed64: PushInteger(L, input.ReadSFixed64()); break;
            case FieldType.UInt64: PushUnsigned(L, input.ReadUInt64()); break;
            case FieldType.Fixed64: PushUnsigned(L, input.ReadFixed64()); break;
            default: throw new PbFormatException($"field {field.Name}: {field.Type} is not supported");
        }
    }

    /// <summary>64-bit values a double cannot hold exactly come back as decimal text (the encoder takes text too).</summary>
    static void PushInteger(IntPtr L, long v)
    {
        if (v is >= -ExactLimit and <= ExactLimit) lua_pushnumber(L, v);
        else PushString(L, v.ToString(CultureInfo.InvariantCulture));
    }

    static void PushUnsigned(IntPtr L, ulong v)
    {
        if (v <= ExactLimit) lua_pushnumber(L, v);
        else PushString(L, v.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Lets Google's stream read a length-delimited part (limit, nesting) while we fill the table.</summary>
    abstract class Part : IMessage
    {
        public abstract void MergeFrom(CodedInputStream input);
        public void WriteTo(CodedOutputStream output) => throw new NotSupportedException();
        public int CalculateSize() => throw new NotSupportedException();
        public MessageDescriptor Descriptor => throw new NotSupportedException();
    }

    sealed class Nested(IntPtr L, int table, PbMessage message) : Part
    {
        public override void MergeFrom(CodedInputStream input) => ReadFields(input, L, table, message);
    }

    sealed class Packed(IntPtr L, int table, PbField field) : Part
    {
        /// <summary>
        /// The length is read once and counted on from there: a run of three after two items fills
        /// 3, 4 and 5, and an empty run changes nothing.
        /// </summary>
        public override void MergeFrom(CodedInputStream input)
        {
            field.GetFrom(L, table);
            var list = lua_gettop(L);
            var n = (int)lua_objlen(L, list);
            while (!input.IsAtEnd)
            {
                ReadValue(input, L, field);
                lua_rawseti(L, list, ++n);
            }
            lua_pop(L, 1);
            input.ReadTag(); // at the limit: clears the last tag, which the stream checks on leaving the part
        }
    }
}

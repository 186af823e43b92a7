/*
 * Checks the Lua module pb against Google.Protobuf as the reference. WithSchema() loads the test
 * descriptors into a new state, after which scripts can encode and decode the pbtest messages.
 * Encoded bytes leave Lua through the bound Capture class, because a string returned to C# would
 * be read as text. EverythingTable and Expected() describe the same message for the two sides. The
 * remaining tests cover defaults, damaged input, error texts and the state after a failure.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Tablemate.Lua.Pb;

namespace Tablemate.Lua.Tests.Pb;

public class PbModuleTests
{
    /// <summary>
    /// Has to match Expected() field by field. Integers beyond 2^53 are written as strings, since a
    /// Lua number is a double and cannot hold 9007199254740993 exactly. Enum values appear by name
    /// and by number, and 17 has no name in the enum.
    /// </summary>
    const string EverythingTable = """
        {
          i32 = -5, i64 = "-9007199254740993", u32 = 4000000000, u64 = "18446744073709551615",
          s32 = -77, s64 = -123456789012, f32 = 7, f64 = 8, sf32 = -9, sf64 = -10,
          fl = 1.5, db = -2.25, flag = true, text = "héllo", data = "\0\1\255",
          color = "BLUE", card = { rank = 12, suit = "hearts" },
          packed = { 1, -2, 300 }, unpacked = { 4, 5 }, names = { "a", "", "c" },
          hand = { { rank = 1, suit = "s" }, { rank = 2 } },
          scores = { ann = 3, bob = -1 }, seats = { [1] = { rank = 9 }, [4] = { suit = "c" } },
          colors = { "RED", 2, 17 }, number = 42, maybe = 0, weights = { 0.5, 1e300 },
        }
        """;

    /// <summary>
    /// Maybe is set to 0 on purpose: the field records presence, so a written zero differs from a
    /// missing one.
    /// </summary>
    static Everything Expected() => new()
    {
        I32 = -5, I64 = -9007199254740993, U32 = 4000000000, U64 = ulong.MaxValue,
        S32 = -77, S64 = -123456789012, F32 = 7, F64 = 8, Sf32 = -9, Sf64 = -10,
        Fl = 1.5f, Db = -2.25, Flag = true, Text = "héllo", Data = ByteString.CopyFrom(0, 1, 255),
        Color = Color.Blue, Card = new Card { Rank = 12, Suit = "hearts" },
        Packed = { 1, -2, 300 }, Unpacked = { 4, 5 }, Names = { "a", "", "c" },
        Hand = { new Card { Rank = 1, Suit = "s" }, new Card { Rank = 2 } },
        Scores = { ["ann"] = 3, ["bob"] = -1 }, Seats = { [1] = new Card { Rank = 9 }, [4] = new Card { Suit = "c" } },
        Colors = { Color.Red, Color.Green, (Color)17 }, Number = 42, Maybe = 0, Weights = { 0.5, 1e300 },
    };

    static LuaState WithSchema()
    {
        var lua = new LuaState();
        PbModule.Register(lua);
        Assert.True(lua.OpenLibrary("pb"));
        var set = new FileDescriptorSet();
        // Each generated descriptor is parsed back into its proto form, since the set given to
        // pb.load is itself a protobuf message.
        foreach (var file in new[] { PbtestReflection.Descriptor, Pbtest2Reflection.Descriptor })
            set.File.Add(FileDescriptorProto.Parser.ParseFrom(file.SerializedData));
        // Wrapped in a global function so that the bytes can be passed as an argument and need no
        // escaping in Lua source.
        lua.DoString("function load(b) return pb.load(b) end");
        Assert.Equal(new object?[] { true }, lua.CallFunction("load", set.ToByteArray()));
        // Global helpers let the tests call the module by name with C# arguments.
        lua.DoString("""
            function encode(t, v) return pb.encode(t, v) end
            function decode(t, b) return pb.decode(t, b) end
            function reencode(t, b) return pb.encode(t, pb.decode(t, b)) end
            """);
        return lua;
    }

    [Fact]
    public void EncodeMatchesGoogleParse()
    {
        using var lua = WithSchema();
        // Lua strings come back as text from ToValue, so take the raw bytes through a binding.
        var raw = RawBytes(lua, $"pb.encode('.pbtest.Everything', {EverythingTable})");
        // Compares the parsed messages and not the bytes, because protobuf does not fix the order
        // in which map entries are written.
        Assert.Equal(Expected(), Everything.Parser.ParseFrom(raw));
    }

    [Fact]
    public void DecodeOfGoogleBytesRoundTripsAndReadsNaturally()
    {
        using var lua = WithSchema();
        var google = Expected().ToByteArray();
        lua.BindClass(typeof(Capture), "Capture");
        // Encodes the decoded table again and captures the bytes, then returns the table, so one
        // call serves both the round trip and the checks on single fields.
        lua.DoString("function check(b) local m = pb.decode('pbtest.Everything', b); Capture.Set(pb.encode('pbtest.Everything', m)); return m end");
        var m = Assert.IsType<LuaTable>(lua.CallFunction("check", google)![0]);
        Assert.Equal(Expected(), Everything.Parser.ParseFrom(Capture.Last));
        Assert.Equal("BLUE", m["color"]);
        // 64-bit values too large for a double come back as decimal strings, while the 32-bit
        // 4000000000 stays a number.
        Assert.Equal("-9007199254740993", m["i64"]);
        Assert.Equal("18446744073709551615", m["u64"]);
        Assert.Equal(4000000000.0, m["u32"]);
        Assert.Equal(42.0, m["number"]);
        Assert.Null(m["label"]);
        Assert.Equal(3, ((LuaTable)m["packed"]!).Length);
        Assert.Equal(-1.0, ((LuaTable)m["scores"]!)["bob"]);
        Assert.Equal("c", ((LuaTable)((LuaTable)m["seats"]!)[4]!)["suit"]);
        // An enum number without a name is kept as the number, so it survives a new encode.
        Assert.Equal(17.0, ((LuaTable)m["colors"]!)[3]);
    }

    [LuaClass]
    public static class Capture
    {
        /// <summary>
        /// Static, and replaced by each Set, so a test has to read it before another script stores
        /// new bytes.
        /// </summary>
        public static byte[] Last = [];
        public static void Set(byte[] b) => Last = b;
    }

    /// <summary>
    /// The expression is pasted into Lua source and must yield a string, which Set receives as raw
    /// bytes.
    /// </summary>
    static byte[] RawBytes(LuaState lua, string expression)
    {
        lua.BindClass(typeof(Capture), "Capture");
        lua.DoString($"Capture.Set({expression})");
        return Capture.Last;
    }

    [Fact]
    public void AbsentFieldsShowDefaults()
    {
        using var lua = WithSchema();
        // Empty input is a valid message with no fields, so what the table shows comes from the
        // schema.
        var d = Assert.IsType<LuaTable>(lua.CallFunction("decode", "pbtest.Defaults", Array.Empty<byte>())![0]);
        Assert.Equal((7.0, "guest", true, 0.5, 0.0), (d["level"], d["name"], d["on"], d["ratio"], d["id"]));
        Assert.Equal(0, ((LuaTable)d["plain"]!).Length);
        var e = Assert.IsType<LuaTable>(lua.CallFunction("decode", "pbtest.Everything", Array.Empty<byte>())![0]);
        Assert.Equal((0.0, "", false, "COLOR_NONE"), (e["i32"], e["text"], e["flag"], e["color"]));
        // Message fields and fields that record presence read as nil when absent. Plain fields
        // show their default, and lists and maps are empty tables.
        Assert.Null(e["card"]);
        Assert.Null(e["maybe"]);
        Assert.Null(e["number"]);
        Assert.Equal(0, ((LuaTable)e["scores"]!).Length);
    }

    [Fact]
    public void Proto3DefaultsAreNotWrittenButPresenceFieldsAre()
    {
        using var lua = WithSchema();
        var raw = RawBytes(lua, "pb.encode('pbtest.Everything', { i32 = 0, text = '', flag = false, color = 'COLOR_NONE', maybe = 0 })");
        // The first four fields equal their defaults and are left out, so the bytes must match a
        // message that holds nothing but maybe.
        Assert.Equal(new Everything { Maybe = 0 }.ToByteArray(), raw);
    }

    [Fact]
    public void PackedFieldAcceptsUnpackedRunsAndUnknownFieldsAreSkipped()
    {
        using var lua = WithSchema();
        var stream = new MemoryStream();
        var output = new CodedOutputStream(stream);
        // Field 18 is the packed list, sent here as single values with other fields in between;
        // both values must end up in the one list, as 5 and 6.
        output.WriteTag(18, WireFormat.WireType.Varint); output.WriteInt32(5);
        output.WriteTag(99, WireFormat.WireType.LengthDelimited); output.WriteString("ignored");
        // The reverse case: field 19 is the unpacked list, sent as one packed run of two bytes
        // that hold 7 and 8.
        output.WriteTag(19, WireFormat.WireType.LengthDelimited); output.WriteLength(2); output.WriteRawTag(7, 8);
        output.WriteTag(18, WireFormat.WireType.Varint); output.WriteInt32(6);
        output.WriteTag(1, WireFormat.WireType.Fixed64); output.WriteFixed64(1); // wrong wire type: skipped
        // An unknown group has no length, so the decoder must read through its content to the
        // matching end tag.
        output.WriteTag(100, WireFormat.WireType.StartGroup); output.WriteTag(1, WireFormat.WireType.Varint); output.WriteInt32(1); output.WriteTag(100, WireFormat.WireType.EndGroup);
        output.Flush();
        var m = Assert.IsType<LuaTable>(lua.CallFunction("decode", "pbtest.Everything", stream.ToArray())![0]);
        var packed = (LuaTable)m["packed"]!;
        var unpacked = (LuaTable)m["unpacked"]!;
        // i32 still reads 0, because the value sent for field 1 had the wrong wire type and was
        // passed over.
        Assert.Equal((5.0, 6.0, 7.0, 8.0, 0.0), (packed[1], packed[2], unpacked[1], unpacked[2], m["i32"]));
    }

    /// <summary>
    /// Each entry is cut short or breaks a rule of the wire format, and decoding must raise an
    /// error instead of returning half a message.
    /// </summary>
    public static TheoryData<byte[]> DamagedBytes => new()
    {
        new byte[] { 0x08 },                         // tag without its value
        new byte[] { 0x08, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01 }, // varint too long
        new byte[] { 0x8A, 0x01, 0x10, 0x08 },       // card: length 16, 1 byte present
        new byte[] { 0x72, 0x05, 0x61 },             // text: length past the end
        new byte[] { 0x00 },                         // field number 0
        new byte[] { 0x0F },                         // wire type 7
        new byte[] { 0x92, 0x01, 0x02, 0x80, 0x80 }, // packed run ending inside a varint
    };

    [Theory, MemberData(nameof(DamagedBytes))]
    public void DamagedBytesRaiseClearErrorAndStateStaysHealthy(byte[] bytes)
    {
        using var lua = WithSchema();
        // The chunk returns a Lua function that is then called with the bytes. If it returned
        // something else, the lambda would give null and the test would fail because nothing was
        // thrown.
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString(
            "return function(b) return pb.decode('pbtest.Everything', b) end")[0] is LuaFunction f ? f.Call(bytes) : null);
        Assert.Contains("pb.decode: damaged bytes for pbtest.Everything", e.Message);
        // Decodes a valid card in the same state, to show that the failed decode left nothing
        // behind.
        Assert.Equal(1.0, ((LuaTable)lua.CallFunction("decode", "pbtest.Card", new Card { Rank = 1 }.ToByteArray())![0]!)["rank"]);
    }

    [Fact]
    public void DeepNestingIsRefused()
    {
        using var lua = WithSchema();
        // 200 unknown groups inside each other pass the stream's recursion limit.
        var deep = new List<byte>();
        for (var i = 0; i < 200; i++) deep.AddRange(new byte[] { 0xA3, 0x06 }); // start group 100
        // Called through LuaFunction because it throws; CallFunction would log the error and
        // return null.
        var e = Assert.Throws<LuaScriptException>(() => lua.GetFunction("decode")!.Call("pbtest.Everything", deep.ToArray()));
        Assert.Contains("damaged bytes", e.Message);
    }

    /// <summary>
    /// The path in the message is the message type, then the field, with a list position counted
    /// from 1 or a map key in brackets: the bad rank in the first card is hand[1].rank. The last
    /// case, 2^63, is one more than the largest signed 64-bit value.
    /// </summary>
    [Theory]
    [InlineData("{ i32 = 1.5 }", "pbtest.Everything.i32: 1.5 is not an integer in range")]
    [InlineData("{ u32 = -1 }", "pbtest.Everything.u32: -1 is not an integer in range")]
    [InlineData("{ text = 5 }", "pbtest.Everything.text: string expected, got number")]
    [InlineData("{ color = 'PURPLE' }", "'PURPLE' is not a value of pbtest.Color")]
    [InlineData("{ card = 3 }", "pbtest.Everything.card: table expected, got number")]
    [InlineData("{ hand = { { rank = 'x' } } }", "pbtest.Everything.hand[1].rank: number expected, got string")]
    [InlineData("{ packed = 1 }", "pbtest.Everything.packed: table (list) expected")]
    [InlineData("{ packed = { 1, 2.5 } }", "pbtest.Everything.packed[2]: 2.5 is not an integer in range")]
    [InlineData("{ scores = { ann = 'x' } }", "pbtest.Everything.scores[ann]: number expected, got string")]
    [InlineData("5", "pbtest.Everything: table expected, got number")]
    [InlineData("{ flag = 1 }", "pbtest.Everything.flag: boolean expected")]
    [InlineData("{ i64 = 2^63 }", "pbtest.Everything.i64: 9.223372036854776E+18 is not an integer in range")]
    public void EncodeErrorsNameTheField(string table, string message)
    {
        using var lua = WithSchema();
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString($"return pb.encode('pbtest.Everything', {table})"));
        Assert.Contains("pb.encode: " , e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void FailedEncodeLeavesNothingForTheNext()
    {
        using var lua = WithSchema();
        // The first card is complete and may already be in the encoder's buffer when the second
        // one fails.
        Assert.Throws<LuaScriptException>(() => lua.DoString("pb.encode('pbtest.Everything', { hand = { { rank = 1, suit = 'long enough to stay buffered' }, { rank = 'bad' } } })"));
        var raw = RawBytes(lua, "pb.encode('pbtest.Everything', { card = { rank = 2 } })");
        // Byte equality shows that nothing from the failed call precedes the new message.
        Assert.Equal(new Everything { Card = new Card { Rank = 2 } }.ToByteArray(), raw);
    }

    [Fact]
    public void LoadEnumAndUnknownTypes()
    {
        using var lua = WithSchema();
        // pb.load reports bad input through its results, false and a text, so a script needs no
        // pcall around it.
        Assert.Equal(new object?[] { false, true }, lua.DoString("local ok, err = pb.load('not a descriptor set \\255'); return ok, type(err) == 'string'"));
        // pb.enum works both ways, from name to number and from number to name, with or without
        // the leading dot. An unknown name gives nil and no error.
        Assert.Equal(new object?[] { -3.0, "GREEN", null }, lua.DoString("return pb.enum('pbtest.Color', 'BLUE'), pb.enum('.pbtest.Color', 2), pb.enum('pbtest.Color', 'NOPE')"));
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("pb.decode('pbtest.Nope', '')"));
        Assert.Contains("unknown message type 'pbtest.Nope'", e.Message);
        // The global pb and the module that require returns must be the same table.
        Assert.Equal(new object?[] { true }, lua.DoString("return require('pb') == pb"));
    }
}

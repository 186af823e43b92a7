/*
 * Pins down the byte layout of packets and the rules of their index ids. A frame is a 4-byte
 * length that doesn't count itself, then command (2), index (4), mark (2), error (2) and the body,
 * with little-endian header fields. OutputPacket appends its typed values big-endian while
 * InputPacket reads little-endian, so the two are checked against literal bytes and not against
 * each other. Index ids come from a process-wide counter, so the test that moves it sits in a
 * collection that doesn't run in parallel with others.
 */
using System.Text;
using Tablemate.Formats.Tcp;

namespace Tablemate.Client.Tests.Tcp;

public class PacketTests
{
    /// <summary>
    /// The first field is the 10 header bytes after it plus the body: 3 body bytes give 13, written
    /// 0D000000.
    /// </summary>
    public static TheoryData<short, int, short, byte[], string> Frames => new()
    {
        // cmd, index, mark, body, expected frame (hex)
        { 0x0102, 10001, 0, [0xAA, 0xBB, 0xCC], "0D000000" + "0201" + "11270000" + "0000" + "0000" + "AABBCC" },
        { 7, 10002, 0, [], "0A000000" + "0700" + "12270000" + "0000" + "0000" },
        { -2, int.MaxValue, 1, [0x01], "0B000000" + "FEFF" + "FFFFFF7F" + "0100" + "0000" + "01" },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Frames_have_the_little_endian_header_and_round_trip(short cmd, int index, short mark, byte[] body, string expected)
    {
        var frame = PacketFrame.Frame(cmd, index, mark, 0, body);
        Assert.Equal(expected, Convert.ToHexString(frame));

        var parsed = new InputPacket(frame[4..], frame.Length - 4);
        // PacketLength counts the length field as well, hence body + 14, although those 4 bytes
        // were cut off before parsing.
        Assert.Equal((cmd, index, mark, 0, body.Length + 14), (parsed.CommandID, parsed.IndexID, parsed.MarkCode, parsed.ErrorCode, parsed.PacketLength));
        Assert.Equal(body, parsed.Body);
    }

    [Fact]
    public void Output_packet_frame_holds_only_the_body_not_the_capacity()
    {
        // The capacity of 31 must not show: the frame is 14 + 3 = 17 bytes, its length field says
        // 13, and the index sits at offset 6, after the length and the command.
        var pack = new OutputPacket(5, 0, [1, 2, 3], 3 + 28);
        var frame = pack.BufferData!;
        Assert.Equal(17, frame.Length);
        Assert.Equal(13, BitConverter.ToInt32(frame, 0));
        Assert.Equal(pack.IndexID, BitConverter.ToInt32(frame, 6));
        Assert.Equal(new byte[] { 1, 2, 3 }, frame[14..]);
    }

    [Fact]
    public void Largest_sendable_body_makes_a_frame_of_exactly_65536_bytes()
    {
        // 65522 + 14 header bytes is 65536, and the length field leaves out its own 4 bytes.
        var pack = new OutputPacket(9, 0, new byte[65522], 65522 + 28);
        Assert.Equal(65536, pack.BufferData!.Length);
        Assert.Equal(65532, BitConverter.ToInt32(pack.BufferData, 0));
    }

    [Fact]
    public void Command_id_zero_has_no_frame() => Assert.Null(new OutputPacket(0, 0, 16).BufferData);

    /// <summary>
    /// After int.MaxValue the ids restart at 10000, so they stay positive and skip 0 to 9999.
    /// </summary>
    [Theory]
    [InlineData(10000, 10001)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, 10000)]
    public void Index_ids_count_up_and_wrap_to_10000(int current, int next) =>
        Assert.Equal(next, OutputPacket.IndexIdAfter(current));

    [Fact]
    public void Index_ids_taken_on_several_threads_at_once_are_all_different_and_rise_on_each_thread()
    {
        // Four workers take 80,000 ids between them. The rise on each thread holds only while the
        // counter neither wraps nor is reset during the run.
        var perThread = new int[4][];
        Parallel.For(0, perThread.Length, new ParallelOptions { MaxDegreeOfParallelism = perThread.Length },
            t => perThread[t] = Enumerable.Range(0, 20_000).Select(_ => OutputPacket.GetNextIndexID()).ToArray());

        Assert.Equal(4 * 20_000, perThread.SelectMany(ids => ids).Distinct().Count());
        Assert.All(perThread, ids => Assert.True(ids.Zip(ids.Skip(1)).All(p => p.Second > p.First)));
    }

    [Fact]
    public void Typed_appends_are_big_endian_and_grow_the_body()
    {
        var pack = new OutputPacket(1, 0, 64);
        pack.WriteByte(0x01);
        pack.WriteShort(0x0203);
        pack.WriteInt(0x04050607);
        pack.WriteUint(0xF0000001);
        pack.WriteLong(0x08090A0B0C0D0E0F);
        // The second argument limits the copy, so 0xCC is left out. The string below gets a 4-byte
        // count of UTF-8 bytes, which is 3 for two characters because é takes two.
        pack.WriteByteBuffer([0xAA, 0xBB, 0xCC], 2);
        pack.WriteString("hé");
        Assert.Equal("01" + "0203" + "04050607" + "F0000001" + "08090A0B0C0D0E0F" + "AABB" + "00000003" + "68C3A9",
            Convert.ToHexString(pack.Body, 0, pack.BodyLength));
    }

    [Fact]
    public void An_append_past_the_capacity_fails_and_leaves_the_packet_unchanged()
    {
        var pack = new OutputPacket(1, 0, 6);
        // Leaves 2 of 6 bytes free. An int needs 4 and the string 4 + 1, so both fail without
        // writing a part, and the short then fills the body exactly.
        pack.WriteInt(1);
        Assert.Throws<InvalidOperationException>(() => pack.WriteInt(2));
        Assert.Throws<InvalidOperationException>(() => pack.WriteString("x"));
        pack.WriteShort(3);
        Assert.Equal(6, pack.BodyLength);
        Assert.Equal("000000010003", Convert.ToHexString(pack.Body));
    }

    /// <summary>
    /// The stored value is a signed 16-bit number: 0x18000 keeps 0x8000, which reads back as
    /// -32768.
    /// </summary>
    [Theory]
    [InlineData(0x12345, 0x2345)]
    [InlineData(0x18000, -32768)]
    [InlineData(-1, -1)]
    public void ErrorCode_keeps_the_low_16_bits(int value, int stored)
    {
        var packet = Received([]);
        packet.ErrorCode = value;
        Assert.Equal(stored, packet.ErrorCode);
    }

    [Fact]
    public void ReadLong_reads_eight_little_endian_bytes() =>
        Assert.Equal(0x0102030405060708, Received([8, 7, 6, 5, 4, 3, 2, 1]).ReadLong());

    [Fact]
    public void ReadString_reads_a_little_endian_count_then_utf8()
    {
        // The extra 0x7F shows that the cursor stops right after the 4 count bytes and 5 text
        // bytes.
        var packet = Received([0x05, 0, 0, 0, .. "hello"u8, 0x7F]);
        Assert.Equal("hello", packet.ReadString());
        Assert.Equal(0x7F, packet.ReadByte());
    }

    [Fact]
    public void Reads_are_little_endian_and_a_read_past_the_body_fails_without_moving_the_cursor()
    {
        // Of 13 bytes the short and the int take 6, leaving 7. Both 8-byte reads fail, and the
        // 7-byte read succeeds only if neither moved the cursor.
        var packet = Received([0x03, 0x02, 0x07, 0x06, 0x05, 0x04, 9, 0, 0, 0, 0, 0, 0x80]);
        Assert.Equal(0x0203, packet.ReadShort());
        Assert.Equal(0x04050607, packet.ReadInt());
        Assert.Throws<InvalidOperationException>(() => packet.ReadLong());
        Assert.Throws<InvalidOperationException>(() => packet.ReadByteBuffer(8));
        Assert.Equal(new byte[] { 9, 0, 0, 0, 0, 0, 0x80 }, packet.ReadByteBuffer(7));
        Assert.Throws<InvalidOperationException>(() => packet.ReadByte());
    }

    [Fact]
    public void ReadString_with_a_count_past_the_body_fails_and_keeps_the_cursor()
    {
        var packet = Received([0x09, 0, 0, 0, (byte)'a', (byte)'b']);
        Assert.Throws<InvalidOperationException>(() => packet.ReadString());
        // The failed read has already looked at the count, so reading 9 here shows that the cursor
        // went back to before it.
        Assert.Equal(9, packet.ReadInt());
    }

    /// <summary>
    /// A message needs the 10 header bytes that follow the length field, so 9 is the longest that
    /// must be refused.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void A_message_shorter_than_the_header_is_not_a_packet(int length) =>
        Assert.Throws<ArgumentException>(() => new InputPacket(new byte[length], length));

    static InputPacket Received(byte[] body)
    {
        var frame = LoopbackPeer.Frame(1, 10001, body);
        return new InputPacket(frame[4..], frame.Length - 4);
    }
}

/// <summary>
/// Keeps other tests from taking ids while the counter is moved, which would upset the exact ids
/// expected here and the distinct ids expected elsewhere.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class IndexCounterCollection
{
    public const string Name = "process-wide index counter";
}

[Collection(IndexCounterCollection.Name)]
public class IndexCounterTests
{
    [Fact]
    public void The_process_wide_counter_wraps_to_10000_not_to_a_negative_id()
    {
        OutputPacket.SetIndexCounter(int.MaxValue - 1);
        try
        {
            // Building a packet takes the next id, so the steps run int.MaxValue, 10000, 10001.
            Assert.Equal(int.MaxValue, new OutputPacket(1, 0, 0).IndexID);
            Assert.Equal(10000, new OutputPacket(1, 0, 0).IndexID);
            Assert.Equal(10001, OutputPacket.GetNextIndexID());
        }
        finally
        {
            // Runs even when an assertion fails, so later tests don't start next to the wrap
            // point.
            OutputPacket.SetIndexCounter(10000);
        }
    }
}

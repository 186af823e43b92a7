using System.Buffers.Binary;

namespace Tablemate.Host.Raylib;

/// <summary>Reads a font file for raylib, which loads plain TrueType/OpenType fonts but silently ignores collections.</summary>
public static class FontFile
{
    /// <summary>
    /// The bytes of a single font: the file itself, or for a TrueType collection (.ttc) face
    /// <paramref name="face"/>, made loadable by copying that face's table directory to the start of the file.
    /// Table offsets in a collection count from the file start, so they stay valid.
    /// </summary>
    public static byte[] SingleFace(byte[] data, int face = 0)
    {
        if (data.Length < 12) throw new InvalidDataException("font file is too short");
        if (BinaryPrimitives.ReadUInt32BigEndian(data) != 0x74746366) return data; // not "ttcf"
        var count = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(8));
        if (face < 0 || face >= count || 12 + 4 * count > data.Length)
            throw new InvalidDataException($"font collection has {count} faces, face {face} was asked for");
        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * face));
        if (offset + 12 > data.Length) throw new InvalidDataException("font collection face lies outside the file");
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 4));
        var length = 12 + 16 * tables;
        if (offset + length > data.Length) throw new InvalidDataException("font collection face directory lies outside the file");
        var copy = (byte[])data.Clone();
        Array.Copy(data, offset, copy, 0, length);
        return copy;
    }
}

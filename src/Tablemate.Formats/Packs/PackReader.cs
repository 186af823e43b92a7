using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Tablemate.Formats.Packs;

/// <summary>One file or directory of a pack, as its local header describes it.</summary>
public sealed record PackEntry(string Name, ushort Method, uint Crc, long CompressedSize, long Size)
{
    public const ushort Stored = 0;
    public const ushort Deflated = 8;

    public bool IsDirectory => Name.EndsWith('/') || Name.EndsWith('\\');
}

/// <summary>
/// Reads a pack front to back through its local headers, never seeking, so a pack that is truncated
/// or damaged yields every entry before the damage and then fails. Each entry's data is checked
/// against its size and CRC-32. Entries whose sizes follow their data, zip64 and encryption are refused.
/// </summary>
public sealed class PackReader(Stream input) : IDisposable
{
    const uint LocalHeader = 0x04034b50, CentralHeader = 0x02014b50, EndOfCentralDirectory = 0x06054b50;
    const int BufferSize = 1 << 16;

    readonly byte[] buffer = new byte[BufferSize];
    readonly byte[] chunk = new byte[BufferSize];
    int start, end;
    PackEntry? pending;

    /// <summary>The next entry, or none after the central directory has been read to its end.</summary>
    public PackEntry? Next()
    {
        if (pending != null) Skip(pending.CompressedSize);
        pending = null;
        var signature = ReadUInt32("the next entry or the central directory");
        if (signature == CentralHeader)
        {
            SkipCentralDirectory();
            return null;
        }
        if (signature == EndOfCentralDirectory)
        {
            SkipEndRecord();
            return null;
        }
        if (signature != LocalHeader) throw new InvalidDataException($"bad record signature 0x{signature:x8}");
        Span<byte> header = stackalloc byte[26];
        ReadExactly(header, "a local header");
        var flags = BinaryPrimitives.ReadUInt16LittleEndian(header[2..]);
        var method = BinaryPrimitives.ReadUInt16LittleEndian(header[4..]);
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(header[10..]);
        var compressed = BinaryPrimitives.ReadUInt32LittleEndian(header[14..]);
        var size = BinaryPrimitives.ReadUInt32LittleEndian(header[18..]);
        var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(header[22..]);
        var extraLength = BinaryPrimitives.ReadUInt16LittleEndian(header[24..]);
        var nameBytes = new byte[nameLength];
        ReadExactly(nameBytes, "an entry name");
        var name = Encoding.UTF8.GetString(nameBytes);
        Skip(extraLength);
        if ((flags & 1) != 0) throw new InvalidDataException($"entry '{name}' is encrypted");
        if ((flags & 8) != 0) throw new InvalidDataException($"entry '{name}' keeps its sizes after the data, which packs do not use");
        if (compressed == uint.MaxValue || size == uint.MaxValue) throw new InvalidDataException($"entry '{name}' is a zip64 entry, which packs do not use");
        if (method is not (PackEntry.Stored or PackEntry.Deflated)) throw new InvalidDataException($"entry '{name}' uses compression method {method}");
        if (method == PackEntry.Stored && compressed != size) throw new InvalidDataException($"stored entry '{name}' has different sizes");
        pending = new PackEntry(name, method, crc, compressed, size);
        return pending;
    }

    /// <summary>Writes the current entry's data to <paramref name="destination"/>, failing on a size or CRC mismatch.</summary>
    public void CopyTo(PackEntry entry, Stream destination)
    {
        TakeCurrent(entry);
        var data = new EntryData(this, entry.CompressedSize);
        Decode(entry, data, () => data.Remaining, destination, chunk);
    }

    /// <summary>
    /// Reads the current entry's compressed bytes as they are into <paramref name="destination"/>, which must be
    /// <see cref="PackEntry.CompressedSize"/> long, so they can be decoded elsewhere with <see cref="Decode(PackEntry, ReadOnlyMemory{byte}, Stream)"/>.
    /// </summary>
    public void ReadCompressed(PackEntry entry, Span<byte> destination)
    {
        if (destination.Length != entry.CompressedSize) throw new ArgumentException("the destination must hold exactly the compressed bytes");
        TakeCurrent(entry);
        ReadExactly(destination, "an entry");
    }

    /// <summary>Writes an entry's data from its compressed bytes to <paramref name="destination"/>, failing on a size or CRC mismatch.</summary>
    public static void Decode(PackEntry entry, ReadOnlyMemory<byte> compressed, Stream destination)
    {
        var data = new ReadOnlyMemoryStream(compressed);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            Decode(entry, data, () => data.Remaining, destination, buffer);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public void Dispose() => input.Dispose();

    void TakeCurrent(PackEntry entry)
    {
        if (!ReferenceEquals(entry, pending)) throw new InvalidOperationException("only the current entry can be read");
        pending = null;
    }

    static void Decode(PackEntry entry, Stream data, Func<long> remaining, Stream destination, byte[] chunk)
    {
        var crc = new Crc32();
        long written;
        if (entry.Method == PackEntry.Stored)
        {
            written = Copy(data, destination, crc, entry, chunk);
        }
        else
        {
            using var inflater = new DeflateStream(data, CompressionMode.Decompress, leaveOpen: true);
            written = Copy(inflater, destination, crc, entry, chunk);
            if (remaining() > 0) throw new InvalidDataException($"entry '{entry.Name}' has data after its compressed end");
        }
        if (written != entry.Size) throw new InvalidDataException($"entry '{entry.Name}' holds {written} bytes instead of {entry.Size}");
        if (crc.GetCurrentHashAsUInt32() != entry.Crc) throw new InvalidDataException($"entry '{entry.Name}' fails its CRC check");
    }

    static long Copy(Stream source, Stream destination, Crc32 crc, PackEntry entry, byte[] chunk)
    {
        long total = 0;
        int read;
        while ((read = ReadDecoded(source, chunk, entry)) > 0)
        {
            total += read;
            // Stop at once rather than fill the disk when the data inflates beyond its stated size.
            if (total > entry.Size) throw new InvalidDataException($"entry '{entry.Name}' inflates beyond its {entry.Size} bytes");
            crc.Append(chunk.AsSpan(0, read));
            destination.Write(chunk, 0, read);
        }
        return total;
    }

    static int ReadDecoded(Stream source, byte[] chunk, PackEntry entry)
    {
        try
        {
            return source.Read(chunk, 0, BufferSize);
        }
        catch (InvalidDataException)
        {
            // The inflater names any bad block "an unsupported compression method"; a damaged byte is what it is.
            throw new InvalidDataException($"entry '{entry.Name}' fails its CRC check: its compressed data is damaged");
        }
    }

    void SkipCentralDirectory()
    {
        Span<byte> fixedPart = stackalloc byte[42];
        while (true)
        {
            ReadExactly(fixedPart, "the central directory");
            Skip(BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[24..]) + BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[26..])
                 + BinaryPrimitives.ReadUInt16LittleEndian(fixedPart[28..]));
            var signature = ReadUInt32("the central directory");
            if (signature == EndOfCentralDirectory) break;
            if (signature != CentralHeader) throw new InvalidDataException($"bad central directory signature 0x{signature:x8}");
        }
        SkipEndRecord();
    }

    void SkipEndRecord()
    {
        Span<byte> record = stackalloc byte[18];
        ReadExactly(record, "the end of the central directory");
        Skip(BinaryPrimitives.ReadUInt16LittleEndian(record[16..]));
    }

    uint ReadUInt32(string what)
    {
        Span<byte> bytes = stackalloc byte[4];
        ReadExactly(bytes, what);
        return BinaryPrimitives.ReadUInt32LittleEndian(bytes);
    }

    void ReadExactly(Span<byte> destination, string what)
    {
        while (destination.Length > 0)
        {
            var n = ReadSome(destination);
            if (n == 0) throw new EndOfStreamException($"the pack ends inside {what}: it is truncated");
            destination = destination[n..];
        }
    }

    void Skip(long count)
    {
        while (count > 0)
        {
            if (start == end && !Fill()) throw new EndOfStreamException("the pack ends inside an entry: it is truncated");
            var n = (int)Math.Min(count, end - start);
            start += n;
            count -= n;
        }
    }

    int ReadSome(Span<byte> destination)
    {
        if (start == end)
        {
            // Large reads bypass the buffer.
            if (destination.Length >= BufferSize) return input.Read(destination);
            if (!Fill()) return 0;
        }
        var n = Math.Min(destination.Length, end - start);
        buffer.AsSpan(start, n).CopyTo(destination);
        start += n;
        return n;
    }

    bool Fill()
    {
        start = 0;
        end = input.Read(buffer, 0, BufferSize);
        return end > 0;
    }

    /// <summary>The compressed bytes of one entry; reading past the pack's end is truncation.</summary>
    sealed class EntryData(PackReader reader, long length) : ReadOnlyStream
    {
        public long Remaining { get; private set; } = length;

        public override int Read(Span<byte> destination)
        {
            if (Remaining == 0 || destination.Length == 0) return 0;
            var n = reader.ReadSome(destination[..(int)Math.Min(destination.Length, Remaining)]);
            if (n == 0) throw new EndOfStreamException("the pack ends inside an entry: it is truncated");
            Remaining -= n;
            return n;
        }
    }

    /// <summary>Compressed bytes held in memory, read once.</summary>
    sealed class ReadOnlyMemoryStream(ReadOnlyMemory<byte> bytes) : ReadOnlyStream
    {
        int position;

        public long Remaining => bytes.Length - position;


        public override int Read(Span<byte> destination)
        {
            var n = Math.Min(destination.Length, bytes.Length - position);
            bytes.Span.Slice(position, n).CopyTo(destination);
            position += n;
            return n;
        }
    }

    /// <summary>A forward-only stream that can only be read.</summary>
    abstract class ReadOnlyStream : Stream
    {
        public override int Read(byte[] destination, int offset, int count) => Read(destination.AsSpan(offset, count));
        public abstract override int Read(Span<byte> destination);

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] source, int offset, int count) => throw new NotSupportedException();
    }
}

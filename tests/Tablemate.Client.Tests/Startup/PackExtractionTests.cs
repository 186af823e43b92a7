/*
 * Pack extraction is checked here with zip files built in memory and then damaged at chosen bytes.
 * Most tests call Extract, which unpacks into a temporary "out" folder, and then compare the
 * return code, the files left there and the logged error. The common rule is that entries before a
 * fault stay whole, while the faulty entry and those after it leave nothing behind. Packs go
 * through an extractor with an injected free-space probe, or through ZipUtils when its entry
 * points are under test.
 */
using System.IO.Compression;
using Tablemate.Engine.Diagnostics;
using static Tablemate.Client.Tests.Startup.PackFixture;

namespace Tablemate.Client.Tests.Startup;

public sealed class PackExtractionTests : IDisposable
{
    /// <summary>
    /// The probe reports unlimited space, so the state of the real disk cannot fail these tests.
    /// </summary>
    static readonly PackExtractor Roomy = new(_ => long.MaxValue);
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("packs-");
    string Out => Path.Combine(root.FullName, "out");

    public void Dispose() => root.Delete(true);

    DecompressReturnCode Extract(byte[] pack) => Roomy.Extract(new MemoryStream(pack), Out);

    string Read(string relative) => File.ReadAllText(Path.Combine(Out, relative));

    /// <summary>
    /// Paths are made relative, given forward slashes and sorted, so expected lists are the same on
    /// each platform. A missing output folder counts as no files.
    /// </summary>
    string[] AllFiles() => Directory.Exists(Out)
        ? Directory.GetFiles(Out, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(Out, f).Replace('\\', '/')).Order().ToArray()
        : [];

    [Fact]
    public void Good_pack_extracts_directories_backslash_names_and_both_methods()
    {
        var big = Text(200_000, 'x');
        // The backslash name must become nested folders on any system, and "dir/" must add no file
        // to the listing. One entry is stored and the others are left at the builder's default, so
        // both ways of packing are read.
        var pack = Build(new("dir/", ""), new("dir/a.txt", "alpha"), new("win\\sub\\b.txt", "beta", stored: true), new("c.bin", big));
        Assert.Equal(DecompressReturnCode.OK, ZipUtils.DecompressFileGZipBytes(pack, Out));
        Assert.Equal(["c.bin", "dir/a.txt", "win/sub/b.txt"], AllFiles());
        Assert.Equal("alpha", Read("dir/a.txt"));
        Assert.Equal("beta", Read("win/sub/b.txt"));
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(Out, "c.bin")));
    }

    [Fact]
    public void Existing_file_is_replaced_not_appended()
    {
        Directory.CreateDirectory(Out);
        File.WriteAllText(Path.Combine(Out, "a.txt"), "a much longer old content");
        Assert.Equal(DecompressReturnCode.OK, Extract(Build(new Entry("a.txt", "new"))));
        Assert.Equal("new", Read("a.txt"));
    }

    [Fact]
    public void Empty_pack_is_ok()
    {
        Assert.Equal(DecompressReturnCode.OK, Extract(Build()));
        Assert.Empty(AllFiles());
    }

    [Theory]
    [InlineData("inside the second entry's data", "a.txt")]
    [InlineData("inside the third entry's header", "a.txt b.txt")]
    [InlineData("inside the central directory", "a.txt b.txt c.txt")]
    public void Truncated_pack_fails_after_keeping_the_earlier_entries_whole(string where, string whole)
    {
        var b = Text(5000, 'b');
        var pack = Build(new("a.txt", "first"), new("b.txt", b), new("c.txt", "third"));
        // The first cut leaves 10 bytes of b's data, and the second ends 5 bytes before c's data,
        // within its header. The last removes only the final 10 bytes, after the data of all three
        // entries, so every file is written and the result is still FileError.
        var cut = where switch
        {
            "inside the second entry's data" => DataOffset(pack, 1) + 10,
            "inside the third entry's header" => DataOffset(pack, 2) - 5,
            _ => pack.Length - 10,
        };
        using var log = EngineLog.Capture();
        Assert.Equal(DecompressReturnCode.FileError, Extract(pack[..cut]));
        Assert.Equal(whole.Split(' '), AllFiles());
        Assert.Equal("first", Read("a.txt"));
        if (whole.Contains("b.txt")) Assert.Equal(b, File.ReadAllBytes(Path.Combine(Out, "b.txt")));
        Assert.True(log.Contains(LogSeverity.Error, "truncated"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bad_crc_fails_and_keeps_the_old_file_at_that_target(bool stored)
    {
        Directory.CreateDirectory(Out);
        File.WriteAllText(Path.Combine(Out, "b.txt"), "old b");
        var pack = Build(new("a.txt", "first"), new("b.txt", "new content of b", stored), new("c.txt", "third"));
        // A stored entry is damaged in its data, where nothing but the checksum can notice. For a
        // compressed one the checksum field is changed instead, so the data still inflates cleanly
        // and the CRC comparison alone must fail. Going back over the name and the 30 fixed bytes
        // gives the header's start, and the field is at offset 14.
        if (stored) pack[DataOffset(pack, 1) + 3] ^= 0x20;
        else pack[DataOffset(pack, 1) - 30 - "b.txt".Length + 14] ^= 0x01; // the CRC field of b's local header
        using var log = EngineLog.Capture();
        Assert.Equal(DecompressReturnCode.FileError, Extract(pack));
        Assert.Equal("first", Read("a.txt"));
        // The old text survives only if the new content is verified before it replaces the target.
        Assert.Equal("old b", Read("b.txt"));
        Assert.Equal(["a.txt", "b.txt"], AllFiles());
        Assert.True(log.Contains(LogSeverity.Error, "CRC"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_entry_among_many_keeps_exactly_the_entries_before_it(bool reservedBlockType)
    {
        // Enough entries that many are decoding at once when the damaged one is read.
        var entries = Enumerable.Range(0, 300).Select(i => new Entry($"d{i % 7}/f{i}.txt", Text(2000 + i * 37, (char)('a' + i % 26)))).ToArray();
        var pack = Build(entries);
        // The index counts from zero, so entries 0 to 149 come before the damaged one and exactly
        // those 150 files must remain.
        var data = DataOffset(pack, 150);
        // The low three bits of a deflate stream hold the final-block flag and a two-bit block
        // type. Setting 0x06 makes that type 3, which deflate reserves; the other case flips bits
        // a few bytes further in.
        if (reservedBlockType) pack[data] |= 0x06;
        else pack[data + 5] ^= 0x55;
        using var log = EngineLog.Capture();
        Assert.Equal(DecompressReturnCode.FileError, Extract(pack));
        Assert.Equal(entries.Take(150).Select(e => e.Name).Order().ToArray(), AllFiles());
        Assert.Equal(entries[149].Data, File.ReadAllBytes(Path.Combine(Out, entries[149].Name)));
        // The fault must be reported as bad data in this entry, not as an unknown compression
        // method, which a reader that lost its place could report.
        Assert.False(log.Contains(LogSeverity.Error, "unsupported compression method"));
        if (reservedBlockType) Assert.True(log.Contains(LogSeverity.Error, "f150.txt' fails its CRC check"));
    }

    [Fact]
    public void Data_inflating_beyond_its_stated_size_stops_without_writing()
    {
        var pack = Build(new("a.txt", "first"), new Entry("big.txt", Text(1 << 20, 'z')));
        var header = DataOffset(pack, 1) - 30 - "big.txt".Length;
        // Offset 22 of the local header is the uncompressed size. The entry inflates to 1,048,576
        // bytes but now claims 1000, so extraction has to stop at the stated size instead of
        // trusting the stream to end there.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(pack.AsSpan(header + 22), 1000);
        using var log = EngineLog.Capture();
        Assert.Equal(DecompressReturnCode.FileError, Extract(pack));
        Assert.Equal(["a.txt"], AllFiles());
        Assert.True(log.Contains(LogSeverity.Error, "inflates beyond its 1000 bytes"));
    }

    /// <summary>
    /// The cases cover parent steps, absolute paths and drive prefixes, with either slash. The last
    /// two names would stay inside the target, but "." and empty segments are refused as well.
    /// </summary>
    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("a/../../evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("a\\..\\..\\evil.txt")]
    [InlineData("/tmp/evil.txt")]
    [InlineData("\\evil.txt")]
    [InlineData("C:/evil.txt")]
    [InlineData("C:evil.txt")]
    [InlineData("a/./evil.txt")]
    [InlineData("a//evil.txt")]
    public void Entry_names_that_could_leave_the_target_are_refused(string name)
    {
        var pack = Build(new("ok.txt", "fine"), new(name, "evil"), new("after.txt", "never"));
        using var log = EngineLog.Capture();
        Assert.Equal(DecompressReturnCode.FileError, Extract(pack));
        Assert.Equal(["ok.txt"], AllFiles());
        // Looking at the parent folder catches a file that escaped by one level, which a listing
        // of the output folder could not show.
        Assert.Equal(["out"], root.GetFileSystemInfos().Select(f => f.Name));
        Assert.True(log.Contains(LogSeverity.Error, "refused"));
    }

    /// <summary>
    /// The limit is inclusive: exactly MinimumFreeBytes is enough, and one byte less is refused
    /// with the old file unchanged and b.txt absent.
    /// </summary>
    [Theory]
    [InlineData(PackExtractor.MinimumFreeBytes, DecompressReturnCode.OK)]
    [InlineData(PackExtractor.MinimumFreeBytes - 1, DecompressReturnCode.SpaceNotEnough)]
    public void Free_space_threshold_is_checked_before_anything_is_touched(long free, DecompressReturnCode expected)
    {
        Directory.CreateDirectory(Out);
        File.WriteAllText(Path.Combine(Out, "a.txt"), "old");
        string? asked = null;
        // The probe records the folder it is asked about, so the test can prove that space is
        // measured at the extraction target.
        var extractor = new PackExtractor(dir => { asked = dir; return free; });
        Assert.Equal(expected, extractor.Extract(new MemoryStream(Build(new Entry("a.txt", "new"), new Entry("b.txt", "b"))), Out));
        Assert.Equal(Out, asked);
        Assert.Equal(expected == DecompressReturnCode.OK ? ["a.txt", "b.txt"] : ["a.txt"], AllFiles());
        Assert.Equal(expected == DecompressReturnCode.OK ? "new" : "old", Read("a.txt"));
    }

    [Fact]
    public void Input_stream_is_closed_in_every_case()
    {
        // The three streams end in success, a format error and a lack of space. CanRead turns
        // false once a MemoryStream is closed, so it shows that Extract takes ownership of its
        // input on each path.
        var good = new MemoryStream(Build(new Entry("a.txt", "a")));
        var bad = new MemoryStream([1, 2, 3]);
        var full = new MemoryStream(Build());
        Roomy.Extract(good, Out);
        Roomy.Extract(bad, Out);
        new PackExtractor(_ => 0).Extract(full, Out);
        Assert.False(good.CanRead || bad.CanRead || full.CanRead);
    }

    [Fact]
    public void Entries_with_sizes_after_the_data_are_refused_with_a_clear_error()
    {
        var forwardOnly = new MemoryStream();
        // Both using blocks must end before the bytes are taken, since the sizes and the central
        // directory are written on disposal.
        using (var archive = new ZipArchive(new WriteOnlyStream(forwardOnly), ZipArchiveMode.Create))
        using (var s = archive.CreateEntry("a.txt").Open())
            s.Write("alpha"u8);
        using var log = EngineLog.Capture();
        Assert.Equal(DecompressReturnCode.FileError, Extract(forwardOnly.ToArray()));
        Assert.True(log.Contains(LogSeverity.Error, "sizes after the data"));
    }

    [Fact]
    public void Missing_pack_file_is_a_file_error_reported_for_the_crash_report()
    {
        var reported = new List<Exception>();
        void OnFailed(string dir, Exception e)
        {
            // The event belongs to the shared extractor and can be raised for other folders, so
            // the handler keeps only failures for this test's own folder and locks the list while
            // adding.
            if (dir == Out) lock (reported) reported.Add(e);
        }
        ClientServices.Current.Extractor.Failed += OnFailed;
        try
        {
            using var log = EngineLog.Capture();
            Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileGZip(Path.Combine(root.FullName, "none.zip"), Out));
            Assert.True(log.Contains(LogSeverity.Error, "ZipError: outputDirPath = " + Out));
            Assert.IsType<FileNotFoundException>(Assert.Single(reported));
        }
        finally
        {
            ClientServices.Current.Extractor.Failed -= OnFailed;
        }
    }

    [Fact]
    public void Folder_of_packs_stops_at_the_first_failure()
    {
        var packs = Directory.CreateDirectory(Path.Combine(root.FullName, "packs")).FullName;
        File.WriteAllBytes(Path.Combine(packs, "1.zip"), Build(new Entry("one.txt", "1")));
        // Three bytes are too few even for an entry's signature, so this pack fails and 3.zip must
        // not be reached on the first run.
        File.WriteAllBytes(Path.Combine(packs, "2.zip"), [0x50, 0x4b, 3]);
        File.WriteAllBytes(Path.Combine(packs, "3.zip"), Build(new Entry("three.txt", "3")));
        // This pack is valid but has the wrong extension, so four.txt must be missing even after
        // the run that succeeds.
        File.WriteAllBytes(Path.Combine(packs, "4.txt"), Build(new Entry("four.txt", "4")));
        Assert.Equal(DecompressReturnCode.FileError, ZipUtils.DecompressFileByDirGZip(packs, Out));
        Assert.Equal(["one.txt"], AllFiles());
        File.Delete(Path.Combine(packs, "2.zip"));
        Assert.Equal(DecompressReturnCode.OK, ZipUtils.DecompressFileByDirGZip(packs, Out));
        Assert.Equal(["one.txt", "three.txt"], AllFiles());
    }

    /// <summary>Hides seeking so the zip writer puts the sizes after each entry's data.</summary>
    sealed class WriteOnlyStream(Stream inner) : Stream
    {
        /// <summary>
        /// Counts the bytes passed on, so that Position can be read although the stream cannot
        /// seek.
        /// </summary>
        long written;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => written; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            inner.Write(buffer, offset, count);
            written += count;
        }
    }
}

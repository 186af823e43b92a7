/*
 * Times pack extraction against unzip, and the MD5 of a large file against md5sum, on files that
 * BenchData generates. Each part first checks that both sides give the same result and only then
 * times them in Measuring.SideBySideMs. The lines are yielded lazily, so the temporary folder
 * lives until the caller finishes or disposes the enumeration.
 */
namespace Tablemate.Bench.Packs;

public sealed class PackBenchmarks : IBenchmark
{
    public string Name => "packs";

    public IEnumerable<Measure> Run()
    {
        using var data = new BenchData();
        var tree = data.MakeTree("tree", 2000, 50L << 20);
        var pack = data.PathOf("tree.zip");
        var files = Directory.GetFiles(tree, "*", SearchOption.AllDirectories);
        if (!ZipUtils.CompressFileGZip(tree + "/", files, pack)) throw new InvalidOperationException("writing the pack failed");
        var output = data.PathOf("out");
        void Reset()
        {
            if (Directory.Exists(output)) Directory.Delete(output, true);
        }
        void Ours() => Check.That(ZipUtils.DecompressFileGZip(pack, output) == DecompressReturnCode.OK, "extraction failed");
        void Unzip() => BenchData.Run("unzip", "-q", "-o", pack, "-d", output);
        // One untimed extraction by each side, compared with the source tree. The Reset between
        // them matters: without it, files left by the first could hide some that unzip failed to
        // write.
        Ours();
        BenchData.CheckSameTree(tree, output);
        Reset();
        Unzip();
        BenchData.CheckSameTree(tree, output);
        var extract = Measuring.SideBySideMs(Ours, Unzip, reset: Reset);
        yield return new Measure("extract 50 MiB pack of 2,000 files, every CRC checked", extract.Value, "ms", extract.Baseline, "unzip -q", "<= 0.50x").Timed(extract);

        var big = data.MakeRandomFile("big.bin", 200L << 20);
        // md5sum prints the hash, then the file name, so the text before the first space is the
        // hash.
        var expected = BenchData.Run("md5sum", big).Split(' ')[0];
        Check.That(Util.md5file(big) == expected, $"md5 of {big} is {Util.md5file(big)}, md5sum says {expected}");
        var md5 = Measuring.SideBySideMs(() => Util.md5file(big), () => BenchData.Run("md5sum", big));
        yield return new Measure("md5 of a 200 MiB file", md5.Value, "ms", md5.Baseline, "md5sum", "<= 1.00x").Timed(md5);
    }
}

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
        var (ours, unzip) = BenchData.MedianPair(
            () =>
            {
                if (ZipUtils.DecompressFileGZip(pack, output) != DecompressReturnCode.OK) throw new InvalidOperationException("extraction failed");
            },
            () => BenchData.Run("unzip", "-q", "-o", pack, "-d", output),
            Reset);
        yield return new Measure("extract 50 MiB pack of 2,000 files", ours, "ms", unzip, "unzip -q", "<= 1.00x");

        var big = data.MakeRandomFile("big.bin", 200L << 20);
        var (md5, md5sum) = BenchData.MedianPair(() => Util.md5file(big), () => BenchData.Run("md5sum", big), () => { });
        yield return new Measure("md5 of a 200 MiB file", md5, "ms", md5sum, "md5sum", "<= 1.10x");
    }
}

/*
 * Checks the pack writer by running it on real files in a temporary folder and reading the results
 * back with PackExtractor. Make creates the source files, ZipUtils packs them, and the tests
 * compare the extracted tree, the pack names or the contents left after a failure. Each test
 * instance has its own root folder, which Dispose removes with everything in it.
 */
namespace Tablemate.Client.Tests.Startup;

public sealed class PackWriterTests : IDisposable
{
    /// <summary>
    /// The delegate answers long.MaxValue whatever it is asked, so no limit taken from it can stop
    /// an extraction.
    /// </summary>
    static readonly PackExtractor Roomy = new(_ => long.MaxValue);
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("packwriter-");

    public void Dispose() => root.Delete(true);

    string Make(string relative, string content)
    {
        var path = Path.Combine(root.FullName, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    [Fact]
    public void Written_pack_extracts_to_the_same_files_without_meta_files()
    {
        // The prefix ends in a slash, and entry names are relative to it: src/sub/b.lua is stored
        // as sub/b.lua.
        var src = Path.Combine(root.FullName, "src") + "/";
        string[] files = [Make("src/a.lua", "return 1"), Make("src/sub/b.lua", new string('b', 10_000)), Make("src/sub/b.lua.meta", "x"), Make("src/.DS_Store", "x")];
        var pack = Path.Combine(root.FullName, "p.zip");
        Assert.True(ZipUtils.CompressFileGZip(src, files, pack));
        var output = Path.Combine(root.FullName, "out");
        Assert.Equal(DecompressReturnCode.OK, Roomy.Extract(File.OpenRead(pack), output));
        Assert.Equal(["a.lua", "sub/b.lua"], Directory.GetFiles(output, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(output, f)).Order());
        Assert.Equal(new string('b', 10_000), File.ReadAllText(Path.Combine(output, "sub/b.lua")));
        Assert.False(File.Exists(pack + ".part"));
    }

    [Fact]
    public void One_pack_per_file_replaces_the_extension_or_appends_one()
    {
        Make("in/config.json", "{}");
        Make("in/README", "read me");
        var outDic = Path.Combine(root.FullName, "packs");
        Assert.True(ZipUtils.CompressFileGZipToMultiFile(Path.Combine(root.FullName, "in"), outDic));
        // Ordinal order puts upper case first, so README comes before config in any culture.
        Assert.Equal(["README.zip", "config.zip"], Directory.GetFiles(outDic).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var output = Path.Combine(root.FullName, "out");
        Assert.Equal(DecompressReturnCode.OK, Roomy.Extract(File.OpenRead(Path.Combine(outDic, "config.zip")), output));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(output, "config.json")));
    }

    [Fact]
    public void Failed_write_keeps_the_previous_pack_and_logs()
    {
        var pack = Make("p.zip", "previous");
        using var log = Tablemate.Engine.Diagnostics.EngineLog.Capture();
        // The missing source makes the write fail while p.zip already exists; the call returns
        // false and the old content must survive.
        Assert.False(ZipUtils.CompressFileGZip(root.FullName, [Path.Combine(root.FullName, "missing.txt")], pack));
        Assert.Equal("previous", File.ReadAllText(pack));
        Assert.True(log.Contains("Exception during processing"));
    }
}

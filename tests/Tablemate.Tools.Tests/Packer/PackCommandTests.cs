/*
 * Runs the zip and versions commands in process through CommandLine.Run and checks exit codes,
 * written files and help text. A test lays out its input with Make, calls Pack, then reads the
 * result back through PackExtractor or FileVersionStruct.ParseList, so writer and reader are
 * checked against each other. xUnit builds a new instance for each test, so root is not shared
 * between tests, and Dispose deletes it with its contents.
 */
using Tablemate.Engine.Platform;
using Tablemate.Packer.Packs;
using Tablemate.Formats.Versions;

namespace Tablemate.Tools.Tests.Packer;

public sealed class PackCommandTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("packer-");

    public void Dispose() => root.Delete(true);

    string In(string relative) => Path.Combine(root.FullName, relative);

    static int Pack(params string[] args) => CommandLine.Run("tablemate-pack", args, typeof(ZipCommand).Assembly);

    void Make(string relative, string content)
    {
        // WriteAllText does not create missing parent folders.
        Directory.CreateDirectory(Path.GetDirectoryName(In(relative))!);
        File.WriteAllText(In(relative), content);
    }

    [Fact]
    public void Zip_packs_a_folder_tree_that_the_client_extracts_back()
    {
        Make("src/Main.lua", "print(1)");
        Make("src/game/table.lua", new string('t', 50_000));
        Make("src/game/table.lua.meta", "meta");
        Assert.Equal(0, Pack("zip", In("src"), In("packs/main.zip")));
        Assert.Equal(DecompressReturnCode.OK, new PackExtractor(_ => long.MaxValue).Extract(File.OpenRead(In("packs/main.zip")), In("out")));
        // The .meta file is not expected back. Ordinal order puts "M" before "g", so the result
        // does not depend on the order GetFiles returns.
        Assert.Equal(["Main.lua", "game/table.lua"], Directory.GetFiles(In("out"), "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(In("out"), f)).Order(StringComparer.Ordinal));
        Assert.Equal(new string('t', 50_000), File.ReadAllText(In("out/game/table.lua")));
    }

    [Fact]
    public void Versions_lists_each_pack_with_md5_and_megabytes()
    {
        Make("src/a.txt", "a");
        Assert.Equal(0, Pack("zip", In("src"), In("packs/b.zip")));
        // 3 * 1024 * 1024 / 2 is 1,572,864 bytes, which the list must show as "1.50"; the tiny
        // b.zip rounds to "0.00". The zero bytes are no real archive, so listing must not need to
        // open it.
        File.WriteAllBytes(In("packs/a.zip"), new byte[3 * 1024 * 1024 / 2]);
        Make("packs/notes.txt", "not a pack");
        Assert.Equal(0, Pack("versions", In("packs"), In("list/Lua_MD5")));
        var list = FileVersionStruct.ParseList(File.ReadAllText(In("list/Lua_MD5")), "Lua_MD5");
        Assert.Equal([("a", Util.md5file(In("packs/a.zip")), "1.50"), ("b", Util.md5file(In("packs/b.zip")), "0.00")], list.Select(e => (e.name, e.md5, e.size)));
        Assert.Matches("^[0-9a-f]{32}$", list[0].md5);
    }

    [Theory]
    [InlineData("zip")]
    [InlineData("zip", "only-one")]
    [InlineData("zip", "no-such-folder", "p.zip")]
    [InlineData("versions", "no-such-folder", "list")]
    public void Wrong_arguments_are_usage_errors(params string[] args) => Assert.Equal(2, Pack(args));

    [Fact]
    public void Pack_inside_the_packed_folder_is_refused()
    {
        Make("src/a.txt", "a");
        Assert.Equal(2, Pack("zip", In("src"), In("src/self.zip")));
        // A refusal must also leave no half-made pack in the source folder.
        Assert.False(File.Exists(In("src/self.zip")));
    }

    [Fact]
    public void Each_command_has_help()
    {
        IToolCommand[] commands = [new ZipCommand(), new VersionsCommand()];
        Assert.All(commands, c => Assert.StartsWith($"usage: tablemate-pack {c.Name} <", c.Usage));
        Assert.All(commands, c => Assert.Equal(0, Pack(c.Name, "--help")));
    }
}

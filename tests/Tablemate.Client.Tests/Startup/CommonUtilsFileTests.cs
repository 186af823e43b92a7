/*
 * Small JSON files under the client's data path are written and read back here through
 * CommonUtils, as flat key files, as player records nested by id, and as plain text. Each test
 * gets its own temporary folder, because the constructor swaps the shared ClientServices folders
 * and Dispose puts the earlier ones back. Reads fall back to a default, while writes refuse to
 * replace a file they cannot parse.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Startup;

[Collection(ClientStatics.Name)]
public sealed class CommonUtilsFileTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the folders before they
    /// are replaced.
    /// </summary>
    readonly ClientFolders previous = ClientServices.Current.Folders;
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("commonutils-");

    public CommonUtilsFileTests() => ClientServices.Current.Folders = new ClientFolders(new AppFolders(root.FullName + "/pkg", root.FullName + "/data", root.FullName + "/cache"));

    public void Dispose()
    {
        // The shared folders are restored before the temporary tree is deleted, so they do not
        // point at a removed directory.
        ClientServices.Current.Folders = previous;
        root.Delete(true);
    }

    static string PathOf(string name) => Path.Combine(Util.DataPath, name);

    [Fact]
    public void SaveToFile_creates_a_one_key_object_then_adds_and_replaces()
    {
        // The "keys" folder does not exist yet in the fresh root, so saving has to create it as
        // well.
        CommonUtils.SaveToFile("keys/a.json", "k", "v");
        Assert.Equal("""{"k":"v"}""", File.ReadAllText(PathOf("keys/a.json")));
        CommonUtils.SaveToFile("keys/a.json", "n", "名字");
        CommonUtils.SaveToFile("keys/a.json", "k", "w");
        Assert.Equal("""{"k":"w","n":"名字"}""", File.ReadAllText(PathOf("keys/a.json")));
        Assert.Equal("名字", CommonUtils.GetByFile("keys/a.json", "n", "none"));
        CommonUtils.DelByFile("keys/a.json", "k");
        Assert.Equal("none", CommonUtils.GetByFile("keys/a.json", "k", "none"));
        // Unlike SaveToFile, SaveKeyFile discards what was there: "n" is still in the file before
        // this call and gone after it.
        CommonUtils.SaveKeyFile("keys/a.json", "only", "1");
        Assert.Equal("""{"only":"1"}""", File.ReadAllText(PathOf("keys/a.json")));
    }

    [Fact]
    public void Missing_and_empty_files_give_the_default()
    {
        Assert.Equal("d", CommonUtils.GetByFile("none.json", "k", "d"));
        // Reading a missing file creates it empty, along with its folder, and the following lines
        // use that file to test the empty case.
        Assert.Equal("", CommonUtils.GetFileContent("sub/empty.json"));
        Assert.True(File.Exists(PathOf("sub/empty.json")));
        Assert.Equal("d", CommonUtils.GetByFile("sub/empty.json", "k", "d"));
        Assert.Equal("d", CommonUtils.GetPlayerInfo("sub/empty.json", "42", "k", "d"));
    }

    [Fact]
    public void Player_info_nests_objects_by_id()
    {
        CommonUtils.SavePlayerInfo("players.json", "42", "name", "ann");
        CommonUtils.SavePlayerInfo("players.json", "42", "seat", "3");
        CommonUtils.SavePlayerInfo("players.json", "7", "name", "bo");
        Assert.Equal("""{"42":{"name":"ann","seat":"3"},"7":{"name":"bo"}}""", File.ReadAllText(PathOf("players.json")));
        Assert.Equal("3", CommonUtils.GetPlayerInfo("players.json", "42", "seat", "d"));
        Assert.Equal("d", CommonUtils.GetPlayerInfo("players.json", "7", "seat", "d"));
        Assert.Equal("d", CommonUtils.GetPlayerInfo("players.json", "8", "name", "d"));
    }

    /// <summary>
    /// The second case is valid JSON but nests an object where a flat key file needs a plain value,
    /// so it counts as malformed too.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("""{"k":{"nested":"object"}}""")]
    [InlineData("[1,2]")]
    public void A_malformed_file_is_never_overwritten(string content)
    {
        Directory.CreateDirectory(Util.DataPath);
        File.WriteAllText(PathOf("bad.json"), content);
        using var log = EngineLog.Capture();
        Assert.Equal("d", CommonUtils.GetByFile("bad.json", "k", "d"));
        Assert.True(log.Contains(LogSeverity.Error, "bad.json"));
        // A read logs an error and gives the default, but a write must throw: starting afresh
        // would wipe content that might still be recovered by hand.
        var e = Assert.Throws<InvalidDataException>(() => CommonUtils.SaveToFile("bad.json", "k", "v"));
        Assert.Contains("bad.json", e.Message);
        Assert.Equal(content, File.ReadAllText(PathOf("bad.json")));
    }

    [Fact]
    public void SaveFileContent_replaces_the_whole_file()
    {
        // The first text is the longer one, so a write that did not truncate would leave its tail
        // behind "short".
        CommonUtils.SaveFileContent("t.txt", "a long first text");
        CommonUtils.SaveFileContent("t.txt", "short");
        Assert.Equal("short", CommonUtils.GetFileContent("t.txt"));
    }
}

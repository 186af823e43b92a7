/*
 * Replacing the installed language folder with a downloaded pack is tested here, along with
 * recovery when the switch is cut short. Every test starts from a live folder whose language list
 * reads "old", set up in a temporary root by the constructor. Afterwards it checks that list and
 * that no sibling working folder remains.
 */
using System.IO.Compression;

namespace Tablemate.Client.Tests.Startup;

[Collection(ClientStatics.Name)]
public sealed class LanguageFolderSwitchTests : IDisposable
{
    readonly ClientFolders previous = ClientServices.Current.Folders;
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("languageswitch-");

    public LanguageFolderSwitchTests()
    {
        ClientServices.Current.Folders = new ClientFolders(new AppFolders(root.FullName + "/pkg", root.FullName + "/data", root.FullName + "/cache"));
        Directory.CreateDirectory(Live);
        File.WriteAllText(Live + "/" + PokerConst.SupportLanguageFileName, "old");
    }

    public void Dispose()
    {
        ClientServices.Current.Folders = previous;
        root.Delete(true);
    }

    /// <summary>
    /// The trailing slash is cut so that appending ".old" or ".new" names a sibling folder and not
    /// an entry inside this one.
    /// </summary>
    static string Live => Util.LanguageDirectory.TrimEnd('/');

    static byte[] Pack(params (string Name, string Text)[] entries)
    {
        // The archive has to be disposed before ToArray, because its central directory is written
        // only then; leaveOpen keeps the buffer usable afterwards. Each entry's writer is also
        // closed before the next entry is opened, as create mode requires.
        var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
                using (var writer = new StreamWriter(zip.CreateEntry(name).Open()))
                    writer.Write(text);
        return buffer.ToArray();
    }

    static string SupportList => File.ReadAllText(Live + "/" + PokerConst.SupportLanguageFileName);

    [Fact]
    public void A_whole_pack_replaces_the_folder_and_leaves_nothing_beside_it()
    {
        // The new pack has no such file, so it would survive if the pack were merely extracted
        // over the old folder.
        File.WriteAllText(Live + "/stale.txt", "from the old pack");

        Assert.Equal(DecompressReturnCode.OK, LanguageFolderSwitch.Replace(Pack((PokerConst.SupportLanguageFileName, "new"), ("CSLocalizable_EN.txt", "{}"))));

        Assert.Equal("new", SupportList);
        Assert.False(File.Exists(Live + "/stale.txt"));
        // The wildcard also matches names with ".old" or ".new" appended, so exactly one result
        // means that both working folders are gone.
        Assert.Equal([Live], Directory.GetDirectories(Path.GetDirectoryName(Live)!, "CSLanguage*"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("no language list")]
    public void A_bad_pack_leaves_the_installed_texts(string fault)
    {
        // Forty bytes hold little more than the first entry's 30-byte local header, so the archive
        // is cut off. The other pack is a whole zip but lacks the language list, which must be
        // refused just the same.
        var pack = fault == "truncated" ? Pack((PokerConst.SupportLanguageFileName, "new"))[..40] : Pack(("CSLocalizable_EN.txt", "{}"));

        Assert.Equal(DecompressReturnCode.FileError, LanguageFolderSwitch.Replace(pack));

        Assert.Equal("old", SupportList);
        Assert.Equal([Live], Directory.GetDirectories(Path.GetDirectoryName(Live)!, "CSLanguage*"));
    }

    [Fact]
    public void A_switch_killed_between_its_renames_gets_the_old_texts_back_at_the_next_start()
    {
        // These two lines rebuild the state between the renames: the live folder has been moved
        // aside and the new one has not yet taken its name. Recover must bring back the old texts
        // and drop the unfinished folder.
        Directory.Move(Live, Live + ".old");
        Directory.CreateDirectory(Live + ".new");

        LanguageFolderSwitch.Recover();

        Assert.Equal("old", SupportList);
        Assert.Equal([Live], Directory.GetDirectories(Path.GetDirectoryName(Live)!, "CSLanguage*"));
    }
}

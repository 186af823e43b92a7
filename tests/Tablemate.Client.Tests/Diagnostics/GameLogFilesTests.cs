using Tablemate.Client.Diagnostics;
using Tablemate.Client.Tests.Net;

namespace Tablemate.Client.Tests.Diagnostics;

public sealed class GameLogFilesTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tm-gamelog-").FullName + "/";
    readonly GameLogFiles logs;

    public GameLogFilesTests() =>
        logs = new GameLogFiles(new LogUploader(new HttpRig().Client), () => folder) { RootPath = folder };

    public void Dispose()
    {
        logs.CloseLogFile();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Lines_are_on_disk_at_once_and_writing_another_file_closes_the_first()
    {
        logs.Write("a.log", "first");
        Assert.Equal(new FileInfo(folder + "a.log").Length, logs.GetFileLength("a.log"));
        logs.Write("a.log", "第二");
        Assert.Equal("first\n第二\n", File.ReadAllText(folder + "a.log"));
        Assert.Equal(new FileInfo(folder + "a.log").Length, logs.GetFileLength("a.log"));

        logs.Write("b.log", "other");
        Assert.Equal("b.log", logs.OpenFileName);
        logs.Write("a.log", "again");
        Assert.Equal("first\n第二\nagain\n", File.ReadAllText(folder + "a.log"));
    }

    [Fact]
    public void Folder_operations_leave_missing_folders_alone_and_count_only_direct_files()
    {
        logs.DirectoryDelete(folder + "none", recursive: true);
        logs.DirectoryCreate(folder + "d/sub");
        File.WriteAllBytes(folder + "d/x", new byte[7]);
        File.WriteAllBytes(folder + "d/sub/y", new byte[100]);
        Assert.Equal(7, logs.DirectorySize(folder + "d"));
        logs.FileMove(folder + "d/x", folder + "d/z");
        Assert.True(logs.FileExists(folder + "d/z"));
        Assert.Throws<FileNotFoundException>(() => logs.FileMove(folder + "d/x", folder + "d/w"));
    }

    [Fact]
    public void A_relative_root_lands_in_the_data_folder()
    {
        logs.RootPath = "logs-";
        logs.Write("x.log", "here");
        Assert.True(File.Exists(folder + "logs-x.log"));
    }
}

/*
 * Saves and reads JSON tables through JsonTools, which finds its files by way of
 * ClientServices.Current.Folders. The constructor points those process-wide folders at a temp
 * folder, and Dispose puts the previous ones back before deleting it.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Core;

[Collection(ClientStatics.Name)]
public sealed class JsonToolsTests : IDisposable
{
    public sealed class Table
    {
        public List<string> Colors { get; set; } = [];
    }

    readonly ClientFolders previous = ClientServices.Current.Folders;
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("jsontools-");

    public JsonToolsTests() => ClientServices.Current.Folders = new ClientFolders(new AppFolders(root.FullName, root.FullName + "/data", root.FullName + "/cache"));

    public void Dispose()
    {
        ClientServices.Current.Folders = previous;
        root.Delete(true);
    }

    [Fact]
    public void Tables_round_trip_through_the_package_folder()
    {
        JsonTools.SaveToJson(new Table { Colors = ["red", "blue"] }, "t.json");
        // Saving null must leave the existing file alone, so the read below still finds both
        // colors.
        JsonTools.SaveToJson<Table>(null, "t.json");
        Assert.Equal(["red", "blue"], JsonTools.ReadDataFromJson<Table>("t.json")!.Colors);
        File.WriteAllText(Path.Combine(root.FullName, "empty.json"), "");
        // An empty file gives a new table with its default empty list, while a missing file gives
        // null.
        Assert.Empty(JsonTools.ReadDataFromJson<Table>("empty.json")!.Colors);
    }

    [Fact]
    public void Missing_table_is_a_path_error()
    {
        using var log = EngineLog.Capture();
        Assert.Null(JsonTools.ReadDataFromJson<Table>("none.json"));
        Assert.True(log.Contains(LogSeverity.Error, "path error"));
    }
}

/*
 * Keeps the generated script documentation in line with the bindings. The first test compares the
 * files in the repository with what the bindings give now, so changing a binding without running
 * the write command fails it. The second works in a temporary root, where Write must leave nothing
 * stale.
 */
namespace Tablemate.Client.Tests.Script;

public class ScriptApiFilesTests
{
    [Fact]
    public void The_api_reference_and_the_annotations_match_the_bindings()
    {
        var root = ScriptApiFiles.FindRoot(AppContext.BaseDirectory)!;
        var stale = ScriptApiFiles.Stale(root);
        Assert.True(stale.Count == 0, $"stale (run ./tablemate run script-api write): {string.Join(", ", stale)}");
    }

    [Fact]
    public void Writing_replaces_stale_files_and_removes_left_over_annotations()
    {
        var root = Directory.CreateTempSubdirectory("script-api").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, ScriptApiFiles.TypesFolder));
            File.WriteAllText(Path.Combine(root, ScriptApiFiles.TypesFolder, "Gone.lua"), "---@meta\n");
            File.WriteAllText(Path.Combine(root, ScriptApiFiles.Reference.Replace("docs/", "")), "");
            // Gone.lua belongs to no binding, so it counts as stale and Write has to delete it,
            // not just refresh the others.
            Assert.Contains($"{ScriptApiFiles.TypesFolder}/Gone.lua", ScriptApiFiles.Stale(root));
            ScriptApiFiles.Write(root);
            Assert.Empty(ScriptApiFiles.Stale(root));
            Assert.False(File.Exists(Path.Combine(root, ScriptApiFiles.TypesFolder, "Gone.lua")));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

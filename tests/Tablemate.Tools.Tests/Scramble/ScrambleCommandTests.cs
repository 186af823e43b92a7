/*
 * Runs the scramble command in process on a small script tree and checks that LuaLoader in release
 * mode reads back the text that went in. It also checks which files stay plain, and that wrong
 * arguments or an output folder inside the input end with exit code 2. Write places input under
 * root/in, and Dispose removes the whole root after each test.
 */
using Tablemate.Engine.Platform;
using Tablemate.Packer.Scramble;

namespace Tablemate.Tools.Tests.Scramble;

public sealed class ScrambleCommandTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("tm-scramble-").FullName;

    string Write(string relative, string text)
    {
        var path = Path.Combine(root, "in", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void ScrambledTreeReadsBackThroughTheReleaseLoader()
    {
        // "é" takes two bytes in UTF-8, the long script tests size, and the Data script and the
        // text file are expected to come out unchanged.
        var files = new Dictionary<string, string>
        {
            ["Main.lua"] = "function Main() print('héllo') end",
            ["Game/Logic/Rules/Poker.lua"] = new string('r', 70_000),
            ["Game/Logic/Data/Cards.lua"] = "return { 'plain' }",
            ["notes.txt"] = "not a script",
        };
        foreach (var (relative, text) in files) Write(relative, text);
        var output = Path.Combine(root, "out");
        Assert.Equal(0, CommandLine.Run("tablemate-pack", ["scramble", Path.Combine(root, "in"), output], typeof(ScrambleCommand).Assembly));

        var loader = new LuaLoader(releaseMode: true);
        foreach (var (relative, text) in files.Where(f => f.Key.EndsWith(".lua")))
            Assert.Equal(text, System.Text.Encoding.UTF8.GetString(loader.ReadFile(Path.Combine(output, relative))));
        // Without this check a command that merely copied the files could pass the loop above.
        Assert.NotEqual(files["Main.lua"], File.ReadAllText(Path.Combine(output, "Main.lua")));
        Assert.Equal(files["Game/Logic/Data/Cards.lua"], File.ReadAllText(Path.Combine(output, "Game/Logic/Data/Cards.lua")));
        Assert.Equal(files["notes.txt"], File.ReadAllText(Path.Combine(output, "notes.txt")));
        Assert.Empty(Directory.GetFiles(output, "*.part", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Splitting with RemoveEmptyEntries turns "" into no arguments at all, and the last case into
    /// two.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("only-one")]
    [InlineData("/no/such/folder /tmp/x")]
    public void BadArgumentsAreUsageErrors(string args) =>
        Assert.Equal(2, CommandLine.Run("tablemate-pack", ["scramble", .. args.Split(' ', StringSplitOptions.RemoveEmptyEntries)], typeof(ScrambleCommand).Assembly));

    [Fact]
    public void OutputInsideTheScriptFolderIsRefused()
    {
        Write("Main.lua", "x = 1");
        Assert.Equal(2, CommandLine.Run("tablemate-pack", ["scramble", Path.Combine(root, "in"), Path.Combine(root, "in", "out")], typeof(ScrambleCommand).Assembly));
    }

    public void Dispose() => Directory.Delete(root, true);
}

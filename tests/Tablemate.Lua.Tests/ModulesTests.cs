/*
 * Checks how a LuaState finds code outside a chunk: C modules through OpenLibrary, and script
 * files through require, DoFile and the search roots in LuaFileUtils. ScriptFolder provides real
 * directories for the file tests, filled with Add and deleted on Dispose. A root has to be added
 * before a script names a file below it, and the roots are tried in the order they were added.
 */
namespace Tablemate.Lua.Tests;

public class ModulesTests
{
    /// <summary>
    /// The expected values follow from the modules: lpeg returns the position after the match, so
    /// three digits give 4, and 0xF0 and 0x3C share the bits of 0x30, which is 48. cjson.safe
    /// returns nil and a message where plain cjson would raise an error.
    /// </summary>
    [Theory]
    [InlineData("cjson", "return require('cjson').encode({ a = { 1, 2 } })", "{\"a\":[1,2]}")]
    [InlineData("cjson.safe", "local v, err = require('cjson.safe').decode('{bad'); return tostring(v) .. ' ' .. type(err)", "nil string")]
    [InlineData("lpeg", "local l = require('lpeg'); return tostring(l.match(l.R('09')^1, '123x'))", "4")]
    [InlineData("socket.core", "return type(require('socket.core').gettime())", "number")]
    [InlineData("bit", "return tostring(bit.band(0xF0, 0x3C))", "48")]
    public void DebianCModulesLoad(string name, string code, string expected)
    {
        using var lua = new LuaState();
        Assert.True(lua.OpenLibrary(name));
        Assert.Equal(expected, lua.DoString(code)[0]);
    }

    [Fact]
    public void MissingLibraryIsLoggedNotThrown()
    {
        using var lua = new LuaState();
        using var log = Tablemate.Engine.Diagnostics.EngineLog.Capture();
        Assert.False(lua.OpenLibrary("no.such.module"));
        Assert.True(log.Contains("cannot open library 'no.such.module'"));
    }
}

public sealed class ScriptFolder : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("tm-lua-").FullName;

    /// <summary>
    /// Creates missing directories on the way and returns the folder itself, so several files can
    /// be added in one expression.
    /// </summary>
    public ScriptFolder Add(string relative, string code)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, code);
        return this;
    }

    /// <summary>
    /// Deletes the whole tree. In the tests the state is declared after the folder, so it is
    /// disposed before the files go.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, true);
}

public class FileHookTests
{
    [Fact]
    public void RequireAndDoFileReadThroughTheSearchRoots()
    {
        // The dots in the module name stand for directories. The second require must return the
        // table from the first, so the file's result is true, while the global answer keeps 42 for
        // the next chunk.
        using var folder = new ScriptFolder()
            .Add("Game/Logic/Rules.lua", "local M = {}; function M.value() return 41 + 1 end; return M")
            .Add("Main.lua", "local rules = require 'Game.Logic.Rules'; answer = rules.value(); return require('Game.Logic.Rules') == rules");
        using var lua = new LuaState();
        lua.Files.AddSearchPath(folder.Root);
        Assert.Equal(new object?[] { true }, lua.DoFile("Main.lua"));
        Assert.Equal(new object?[] { 42.0 }, lua.DoString("return answer"));
    }

    [Fact]
    public void SyntaxErrorInRequiredFileNamesIt()
    {
        using var folder = new ScriptFolder().Add("Broken.lua", "local x = = 2");
        using var lua = new LuaState();
        lua.Files.AddSearchPath(folder.Root);
        var e = Assert.Throws<LuaScriptException>(() => lua.DoString("require 'Broken'"));
        Assert.Contains("Broken.lua:1", e.Message);
        var missing = Assert.Throws<LuaScriptException>(() => lua.DoString("require 'Absent'"));
        // A failed require lists the patterns it tried. They are written with forward slashes, so
        // the root is converted before the comparison.
        Assert.Contains("no file 'Absent' in " + folder.Root.Replace('\\', '/') + "/?.lua", missing.Message);
        Assert.Throws<LuaScriptException>(() => lua.DoFile("Absent.lua"));
    }

    [Theory]
    [InlineData("relative/dir", false)]
    [InlineData("/abs/dir", true)]
    [InlineData("/abs/dir/", true)]
    public void SearchRootsMustBeFullPaths(string root, bool accepted)
    {
        var files = new LuaFileUtils();
        if (!accepted)
        {
            Assert.Equal("relative/dir is not a full path", Assert.Throws<LuaException>(() => files.AddSearchPath(root)).Message);
            return;
        }
        files.AddSearchPath(root);
        // The same root without its final slash must count as already present, so one pattern is
        // left for both spellings.
        files.AddSearchPath(root.TrimEnd('/'));
        Assert.Equal(["/abs/dir/?.lua"], files.SearchPatterns);
    }

    [Fact]
    public void FindFileUsesPatternsInOrderAndFullPaths()
    {
        using var a = new ScriptFolder().Add("X.lua", "");
        using var b = new ScriptFolder().Add("X.lua", "").Add("Y.lua", "");
        var files = new LuaFileUtils();
        files.AddSearchPath(a.Root);
        files.AddSearchPath(b.Root);
        // X.lua exists under both roots, and the one added first wins. Y exists only in the second
        // root and is found without its extension, also when given as a full path.
        Assert.Equal(Path.Combine(a.Root, "X.lua"), files.FindFile("X.lua"));
        Assert.Equal(Path.Combine(b.Root, "Y.lua"), files.FindFile("Y"));
        Assert.Equal(Path.Combine(b.Root, "Y.lua"), files.FindFile(Path.Combine(b.Root, "Y")));
        // An empty name gives null, like a name that no root holds, and does not throw.
        Assert.Null(files.FindFile(""));
        Assert.Null(files.FindFile("Z"));
    }
}

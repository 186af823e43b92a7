/*
 * Checks how LuaLoader turns a script file into bytes in its two modes. Debug mode returns the
 * file as it is, while release mode descrambles it with an Enigma whose start index is the length
 * of the file name without its extension. ScriptTree supplies the files: a temporary folder per
 * test, filled with plain or scrambled scripts and deleted on Dispose. Input that gives no usable
 * script must raise a LuaException that says why.
 */
using Tablemate.Lua;
using Tablemate.Formats.Scripts;

namespace Tablemate.Client.Tests.Script;

public sealed class ScriptTree : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("tm-script-").FullName;

    public string Add(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The start index comes from the name, so "A/Longer.lua" starts at 6 and a scrambled file
    /// cannot be renamed to another length and still be read. Leave mono false for files the loader
    /// should accept; true picks the other wheel set.
    /// </summary>
    public string AddScrambled(string relative, string code, bool mono = false)
    {
        var enigma = new Enigma();
        enigma.ChangeGEAR(mono);
        enigma.SetEncodeIndex(Path.GetFileNameWithoutExtension(relative).Length);
        return Add(relative, enigma.encode(System.Text.Encoding.UTF8.GetBytes(code)));
    }

    public void Dispose() => Directory.Delete(Root, true);
}

public class LuaLoaderTests
{
    static readonly byte[] MainCode = "function Main() end"u8.ToArray();

    [Fact]
    public void DebugModeReadsFilesUnchanged()
    {
        using var tree = new ScriptTree();
        var path = tree.Add("Main.lua", MainCode);
        Assert.Equal(MainCode, new LuaLoader(releaseMode: false).ReadFile(path));
    }

    [Fact]
    public void ReleaseModeDescramblesFromTheNameLength()
    {
        using var tree = new ScriptTree();
        var path = tree.AddScrambled("Main.lua", "function Main() end");
        var enigma = new Enigma();
        enigma.SetEncodeIndex(4);
        Assert.Equal(enigma.encode(MainCode), File.ReadAllBytes(path));
        Assert.Equal(MainCode, new LuaLoader(releaseMode: true).ReadFile(path));
    }

    /// <summary>
    /// Plain files in these module folders pass through release mode, whereas a plain Main.lua at
    /// the root is reported as damaged.
    /// </summary>
    [Theory]
    [InlineData("Game/Logic/Data/Cards.lua")]
    [InlineData("Game/Logic/GameState/Flow.lua")]
    [InlineData("Game\\Logic\\Data\\Cards.lua")] // one file name with back-slashes in it on this system
    public void UnscrambledModulePathsAreReadUnchanged(string relative)
    {
        using var tree = new ScriptTree();
        var path = tree.Add(relative, MainCode);
        Assert.Equal(MainCode, new LuaLoader(releaseMode: true).ReadFile(path));
    }

    [Fact]
    public void EachReleaseReadRestartsTheWheels()
    {
        using var tree = new ScriptTree();
        var first = tree.AddScrambled("A/Longer.lua", new string('x', 5000));
        var second = tree.AddScrambled("B/Main.lua", "return 1");
        var loader = new LuaLoader(releaseMode: true);
        var alone = loader.ReadFile(second);
        // These 5000 bytes turn the fast wheel more than 19 times. Positions left over from them
        // would garble the next read of Main.lua.
        loader.ReadFile(first);
        Assert.Equal(alone, loader.ReadFile(second));
        Assert.Equal("return 1"u8.ToArray(), alone);
    }

    [Theory]
    [InlineData("never scrambled")]
    [InlineData("cut short")]
    [InlineData("noise")]
    public void DamagedOrUnscrambledScriptIsReportedAsDamaged(string kind)
    {
        using var tree = new ScriptTree();
        var code = "local cards = { 'A', 'K' }\nfunction Main() return #cards end\n" + new string('-', 200);
        // The cut file keeps 50 scrambled bytes and ends in 40 zeros, so its start descrambles
        // properly and just the tail is wrong.
        var path = kind switch
        {
            "never scrambled" => tree.Add("Main.lua", System.Text.Encoding.UTF8.GetBytes(code)),
            "cut short" => tree.Add("Main.lua", File.ReadAllBytes(tree.AddScrambled("Main.lua", code))[..50].Concat(new byte[40]).ToArray()),
            _ => tree.Add("Main.lua", Enumerable.Range(0, 300).Select(i => (byte)(i * 37 % 251)).ToArray()),
        };
        var e = Assert.Throws<LuaException>(() => new LuaLoader(releaseMode: true).ReadFile(path));
        Assert.StartsWith("damaged script " + path, e.Message);
    }

    [Fact]
    public void NameTooLongToDescrambleIsRefused()
    {
        // No such file is created, so the refusal has to come from the name alone. The length is
        // the start index, which ends at 255.
        var path = "/scripts/" + new string('n', 256) + ".lua";
        var e = Assert.Throws<LuaException>(() => new LuaLoader(releaseMode: true).ReadFile(path));
        Assert.Contains("its name has 256 characters, at most 255 are possible", e.Message);
    }
}

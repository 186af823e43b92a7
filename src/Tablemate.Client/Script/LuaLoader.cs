using Tablemate.Lua;
using Tablemate.Formats.Scripts;

namespace Tablemate.Client.Script;

/// <summary>
/// The shell's script file utility: finds files under the search roots and, in release mode,
/// de-scrambles every file outside the unscrambled module paths, starting the wheels at the
/// length of the file's name.
/// </summary>
public class LuaLoader(bool releaseMode) : LuaFileUtils
{
    public bool ReleaseMode { get; } = releaseMode;

    public override byte[] ReadFile(string path)
    {
        if (!ReleaseMode || LuaZIPConfig.Instance().IsPlain(path)) return File.ReadAllBytes(path);
        var name = Path.GetFileNameWithoutExtension(path);
        // The wheels have 256 positions: a longer name would silently reuse the previous file's positions.
        if (!Enigma.IsValidIndex(name.Length))
            throw new LuaException($"cannot de-scramble {path}: its name has {name.Length} characters, at most 255 are possible");
        var bytes = File.ReadAllBytes(path);
        var enigma = Enigma.getInstance();
        enigma.SetDecodeIndex(name.Length);
        var source = enigma.decode(bytes);
        // A damaged file, or one that was never scrambled, comes out as noise: say so, not what the parser makes of it.
        if (!IsSourceText(source))
            throw new LuaException($"damaged script {path}: it does not de-scramble to Lua source (damaged, or not scrambled for this build)");
        return source;
    }

    /// <summary>UTF-8 text without control characters other than white space.</summary>
    static bool IsSourceText(ReadOnlySpan<byte> bytes) =>
        System.Text.Unicode.Utf8.IsValid(bytes) && !bytes.ContainsAnyInRange((byte)0, (byte)8) &&
        !bytes.ContainsAnyInRange((byte)14, (byte)31);
}

/*
 * Copies a script tree to an output folder, scrambling the scripts that are not on a plain path.
 * Run checks the arguments and every script name before it writes anything, then handles the files
 * one by one in ordinal path order. Scramble does the byte work and depends only on the file's
 * content and the length of its name.
 */
using Tablemate.Engine.Platform;
using Tablemate.Formats.IO;
using Tablemate.Formats.Scripts;

namespace Tablemate.Packer.Scramble;

/// <summary>Scrambles script files the way a release shell de-scrambles them (same wheels, same start rule).</summary>
public sealed class ScrambleCommand : IToolCommand
{
    public string Name => "scramble";
    public string Summary => "scramble the .lua files under a folder for a release build";
    public string Usage => """
        usage: tablemate-pack scramble <script folder> <output folder>
          Writes every file under <script folder> to the same relative path under <output folder>.
          .lua files are scrambled with the shell's wheels, started at the length of the file name
          without extension; files under the unscrambled module paths (Game/Logic/Data and the rest)
          and all other files are copied unchanged. A .lua file whose name has 256 or more
          characters cannot be scrambled and stops the run. Each file is written complete or not at all.
        """;

    public int Run(string[] args)
    {
        if (args.Length != 2) throw new UsageException("expected <script folder> <output folder>");
        var source = Path.GetFullPath(args[0]);
        if (!Directory.Exists(source)) throw new UsageException($"no folder {args[0]}");
        var target = Path.GetFullPath(args[1]);
        // The added separator limits the prefix test to real subfolders: for source /a/lua,
        // /a/lua/out is refused but /a/lua-out passes. Output inside the source would be read as
        // input by the next run.
        if (target == source || target.StartsWith(source + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new UsageException("the output folder must not be inside the script folder");
        var files = Directory.GetFiles(source, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        // Plain-path scripts are tested here too, so an overlong name stops the run even where the
        // file would only be copied.
        var tooLong = files.FirstOrDefault(f => IsScript(f) && !Enigma.IsValidIndex(Path.GetFileNameWithoutExtension(f).Length));
        if (tooLong != null)
        {
            Console.Error.WriteLine($"tablemate-pack scramble: {Path.GetRelativePath(source, tooLong)}: the name is too long to scramble (at most 255 characters)");
            return 1;
        }
        var scrambled = 0;
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(source, file);
            var bytes = File.ReadAllBytes(file);
            // IsPlain gets the path relative to the source with forward slashes, so the match does
            // not depend on the platform's separator.
            if (IsScript(file) && !LuaZIPConfig.Instance().IsPlain(relative.Replace(Path.DirectorySeparatorChar, '/')))
            {
                bytes = Scramble(Path.GetFileNameWithoutExtension(file), bytes);
                scrambled++;
            }
            AtomicFile.WriteAllBytes(Path.Combine(target, relative), bytes);
        }
        Console.WriteLine($"{args[1]}: {scrambled} scrambled, {files.Count - scrambled} copied");
        return 0;
    }

    /// <summary>
    /// The match is case-sensitive: Main.LUA is copied unscrambled.
    /// </summary>
    static bool IsScript(string path) => path.EndsWith(".lua", StringComparison.Ordinal);

    /// <summary>The scrambled bytes of a script whose file name (without extension) is given.</summary>
    public static byte[] Scramble(string name, byte[] bytes)
    {
        var enigma = new Enigma();
        // Main.lua starts at 4, as does Menu.lua; renaming an output file to another length would
        // break its match with the start index.
        enigma.SetEncodeIndex(name.Length);
        return enigma.encode(bytes);
    }
}

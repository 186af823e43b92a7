using System.Text;
using Google.Protobuf.Reflection;
using ProtoBuf;

namespace Tablemate.Packer.Schemas;

/// <summary>
/// Compiles each folder of content/proto into one descriptor set and writes it as the script "FOLDER/Schema.lua",
/// which returns the set's bytes for pb.load, so a game's schema travels with its scripts.
/// </summary>
public static class SchemaScripts
{
    public const string ScriptName = "Schema.lua";

    /// <exception cref="InvalidDataException">A .proto file does not compile; the message names the file, line and error.</exception>
    public static void Write(string protoRoot, string scriptRoot)
    {
        if (!Directory.Exists(protoRoot)) return;
        foreach (var folder in Directory.GetDirectories(protoRoot).Order(StringComparer.Ordinal))
        {
            var files = Directory.GetFiles(folder, "*.proto").Order(StringComparer.Ordinal).ToList();
            if (files.Count == 0) continue;
            var bytes = Compile(folder, files.Select(Path.GetFileName).ToList()!);
            var target = Path.Combine(scriptRoot, Path.GetFileName(folder), ScriptName);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            Tablemate.Formats.IO.AtomicFile.WriteAllText(target, "-- Made by tablemate-pack from content/proto: the descriptor set of this folder's messages.\nreturn " + LuaString(bytes) + "\n");
        }
    }

    public static byte[] Compile(string folder, IReadOnlyList<string> names)
    {
        var set = new FileDescriptorSet();
        set.AddImportPath(folder);
        foreach (var name in names) set.Add(name, includeInOutput: true);
        set.Process();
        var errors = set.GetErrors().Where(e => e.IsError).ToList();
        if (errors.Count > 0)
            throw new InvalidDataException(string.Join("\n", errors.Select(e => $"{Path.Combine(folder, e.File)}:{e.LineNumber}:{e.ColumnNumber}: {e.Message}")));
        using var stream = new MemoryStream();
        Serializer.Serialize(stream, set);
        return stream.ToArray();
    }

    /// <summary>A Lua string literal of any bytes: printable ASCII as it is, the rest as three-digit escapes.</summary>
    public static string LuaString(byte[] bytes)
    {
        var text = new StringBuilder(bytes.Length * 2 + 2).Append('"');
        foreach (var b in bytes)
        {
            if (b is >= 0x20 and < 0x7F && b != '"' && b != '\\') text.Append((char)b);
            else text.Append('\\').Append(b.ToString("D3"));
        }
        return text.Append('"').ToString();
    }
}

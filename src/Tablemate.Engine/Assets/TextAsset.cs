using System.Text;

namespace Tablemate.Engine.Assets;

/// <summary>A text or binary file from the resources: its bytes and, read as UTF-8 (BOM dropped), its text.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    string? text;

    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;
    public string Text => text ??= new UTF8Encoding(false).GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);

    public override string ToString() => Text;
}

/// <summary>An asset that exists but cannot be read; the message names the file and the place of the fault.</summary>
public class AssetLoadException(string message, Exception? inner = null) : Exception(message, inner);

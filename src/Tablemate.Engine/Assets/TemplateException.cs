namespace Tablemate.Engine.Assets;

/// <summary>A node template that cannot be read or built; names the file and the JSON path of the fault.</summary>
public sealed class TemplateException(string file, string jsonPath, string problem, Exception? inner = null)
    : AssetLoadException($"{file}: {jsonPath}: {problem}", inner)
{
    public string File { get; } = file;
    public string JsonPath { get; } = jsonPath;
}

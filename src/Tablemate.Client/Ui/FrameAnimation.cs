using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tablemate.Client.Ui;

/// <summary>One image of a flip-book: the atlas sprite shown and the seconds it stays.</summary>
public sealed class AnimPerFrameData
{
    public string Name { get; set; } = "";
    public float Delta { get; set; }
}

/// <summary>A flip-book's configuration text: its frames, the sprite size and the looping rules.</summary>
public sealed class FrameAnimation
{
    static readonly JsonSerializerOptions Options = new() { NumberHandling = JsonNumberHandling.AllowReadingFromString };

    public string Name { get; set; } = "";
    [JsonPropertyName("width")] public int width { get; set; }
    [JsonPropertyName("height")] public int height { get; set; }
    public float LoopInterval { get; set; }
    public bool IsLoop { get; set; }
    public int LoopTimes { get; set; }
    public bool EndRemove { get; set; }
    public List<AnimPerFrameData> Frames { get; set; } = [];

    /// <summary>The configuration in <paramref name="text"/>, or null when it is not a JSON object of this shape.</summary>
    public static FrameAnimation? Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize<FrameAnimation>(text, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>Where flip-book content lives: configurations and atlases in the authoring tree, atlases at run time by name.</summary>
public static class FrameAnimData
{
    public const string ConfigPath = "Assets/Config/FrameAnim/";
    public const string AtlasPath = "Assets/Resources/FrameEffect/";
    public const string TempPath = "Assets/Corvane/TempFrameEffect/";
    public const string RuntimePrefix = "FrameEffect/";
}

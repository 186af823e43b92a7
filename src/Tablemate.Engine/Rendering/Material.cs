namespace Tablemate.Engine;

/// <summary>
/// How a renderer draws: its shader, the queue that orders it against other renderers and the UI (lower first;
/// transparent effects and the UI sit around 3000), and the named float parameters its shader reads.
/// </summary>
public sealed class Material
{
    public const int TransparentQueue = 3000;

    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public string Name { get; set; } = "";
    public Shader? Shader { get; set; }
    public int RenderQueue { get; set; } = TransparentQueue;

    public void SetFloat(string name, float value) => floats[name] = value;
    public float GetFloat(string name) => floats.GetValueOrDefault(name);
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public IReadOnlyDictionary<string, float> Floats => floats;
}

/// <summary>
/// A fragment program by name. The window host compiles <see cref="FragmentSource"/> (GLSL 330) when given, or its
/// own built-in program of that name; one that does not compile is logged and not supported.
/// </summary>
public sealed class Shader(string name, string? fragmentSource = null)
{
    /// <summary>The hosts' built-in texture program that brightens by the material float "_Range" (darkens below 0).</summary>
    public const string Flicker = "UI/Flicker";

    public string Name { get; } = name;
    public string? FragmentSource { get; } = fragmentSource;
    /// <summary>Host-side handle (a GPU program); owned by the host that set it.</summary>
    public object? HostHandle { get; set; }
}

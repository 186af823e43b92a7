/*
 * Resolves engine shaders to raylib programs and keeps the outcome, good or failed, on each
 * shader's HostHandle, so Get compiles and logs only when no such outcome is there yet. Usable
 * programs are also listed here, which lets Dispose unload them. Both need the window's GL
 * context, so disposal comes before the window closes.
 */
using Raylib_cs;
using Tablemate.Engine.Diagnostics;
using static Raylib_cs.Raylib;
using EngineShader = Tablemate.Engine.Shader;

namespace Tablemate.Host.Raylib;

/// <summary>
/// GPU programs of engine shaders, compiled on first use: the shader's own GLSL, or the built-in program of its
/// name. One that does not compile (or has neither) is logged once and stays unsupported.
/// </summary>
public sealed class ShaderCache : IDisposable
{
    /// <summary>
    /// Program is meaningful only when Valid is true.
    /// </summary>
    sealed record Compiled(Raylib_cs.Shader Program, bool Valid);

    /// <summary>
    /// Looked up by exact, case-sensitive name. These are fragment stages only, so their inputs and
    /// texture0 must keep the names raylib's default vertex stage and binding use. In the second, a
    /// _Range of 0.5 multiplies the colour by 1.5.
    /// </summary>
    static readonly Dictionary<string, string> BuiltIn = new(StringComparer.Ordinal)
    {
        [Engine.ImageBlur.FourTapConeShader] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec2 texel;
            uniform float spread;
            out vec4 finalColor;
            // The four taps sit diagonally around the pixel, spread texels away; bilinear sampling blends their neighbours.
            void main()
            {
                vec2 o = texel * spread;
                vec4 c = texture(texture0, fragTexCoord + vec2(-o.x, -o.y)) + texture(texture0, fragTexCoord + vec2(-o.x, o.y))
                       + texture(texture0, fragTexCoord + vec2(o.x, o.y)) + texture(texture0, fragTexCoord + vec2(o.x, -o.y));
                finalColor = c * 0.25;
            }
            """,
        [Engine.Shader.Flicker] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform float _Range;
            out vec4 finalColor;
            // Brightens (or, below 0, darkens) the texture by _Range, alpha kept.
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor;
                finalColor = vec4(c.rgb * (1.0 + _Range), c.a);
            }
            """,
    };


    /// <summary>
    /// Holds valid programs only, since a failed load may carry raylib's shared default program,
    /// which is not ours to unload.
    /// </summary>
    readonly List<Raylib_cs.Shader> loaded = [];

    /// <summary>The program, or null when the shader cannot be used.</summary>
    public Raylib_cs.Shader? Get(EngineShader shader)
    {
        if (shader.HostHandle is Compiled known) return known.Valid ? known.Program : null;
        // The shader's own source wins over a built-in of the same name.
        var source = shader.FragmentSource ?? BuiltIn.GetValueOrDefault(shader.Name);
        Compiled made;
        if (source == null)
        {
            EngineLog.Error($"shader '{shader.Name}' has no source and is not built in; effects using it are off");
            made = new Compiled(default, false);
        }
        else
        {
            var program = LoadShaderFromMemory(null, source);
            // raylib falls back to its default program when compiling fails, and that one passes
            // IsShaderValid, so the id is compared as well.
            var valid = IsShaderValid(program) && program.Id != Rlgl.GetShaderIdDefault();
            if (valid) loaded.Add(program);
            else EngineLog.Error($"shader '{shader.Name}' does not compile; effects using it are off");
            made = new Compiled(program, valid);
        }
        shader.HostHandle = made;
        return made.Valid ? made.Program : null;
    }

    /// <summary>
    /// HostHandle stays set on the shaders, so neither Get nor programs it returned may be used
    /// afterwards.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in loaded) UnloadShader(s);
        loaded.Clear();
    }
}

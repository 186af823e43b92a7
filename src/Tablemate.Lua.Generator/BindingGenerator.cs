/*
 * Runs as an incremental Roslyn generator that writes one source file of Lua glue per compilation.
 * Initialize pairs the compilation with the project's root namespace, and Execute analyses,
 * reports and emits. The Analyzer has to run first, because the Emitter and the warnings read its
 * results.
 */
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Tablemate.Lua.Generator;

/// <summary>
/// Generates the Lua glue of the classes an assembly binds: types marked [LuaClass("path")] and
/// types of other assemblies declared with [assembly: LuaBind(typeof(T), "path")].
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    static readonly DiagnosticDescriptor Unbindable = new(
        "TMLUA001", "Member not bound for scripts", "'{0}' is not bound for scripts: {1}",
        "Tablemate.Lua", DiagnosticSeverity.Warning, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // An empty property counts as unset, so Execute falls back to the assembly name.
        var rootNamespace = context.AnalyzerConfigOptionsProvider.Select((o, _) =>
            o.GlobalOptions.TryGetValue("build_property.RootNamespace", out var ns) && ns.Length > 0 ? ns : null);
        context.RegisterSourceOutput(context.CompilationProvider.Combine(rootNamespace), (spc, input) => Execute(spc, input.Left, input.Right));
    }

    static void Execute(SourceProductionContext context, Compilation compilation, string? rootNamespace)
    {
        var model = new Analyzer(compilation);
        model.Run();
        foreach (var s in model.Skipped)
            context.ReportDiagnostic(Diagnostic.Create(Unbindable, s.Location ?? Location.None, s.Name, s.Reason));
        // With nothing bound no file is added, but the warnings above have already been reported.
        if (model.Classes.Count == 0) return;
        // Each dotted segment is made a valid identifier by itself, so "My-App.2D" becomes
        // "My_App._2D".
        var ns = string.Join(".", (rootNamespace ?? compilation.AssemblyName ?? "Bindings").Split('.').Select(Identifier));
        context.AddSource("LuaBindings.g.cs", SourceText.From(new Emitter(model, ns).Emit(), Encoding.UTF8));
    }

    static string Identifier(string segment)
    {
        var chars = segment.Select(c => char.IsLetterOrDigit(c) || c == '_' ? c : '_').ToArray();
        var s = new string(chars);
        // An identifier cannot be empty or start with a digit, hence the underscore in front.
        return s.Length == 0 || char.IsDigit(s[0]) ? "_" + s : s;
    }
}

/*
 * Runs BindingGenerator in memory over a small class and checks what it reports and what it
 * produces. Run() compiles the source with the generator attached and returns the generator's own
 * diagnostics beside those of the resulting compilation. The tests call Run() afresh and share no
 * state.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Tablemate.Lua.Generator;

namespace Tablemate.Lua.Tests;

/// <summary>The generator on a source of its own: what it cannot bind is a warning naming the member, and its glue compiles.</summary>
public class GeneratorTests
{
    /// <summary>
    /// Pick, Address and Buffer are the members expected to draw a warning. The others, including
    /// the ref parameter of TryTake, must pass without one, so a member added here may need a line
    /// in the expected list.
    /// </summary>
    const string Source = """
        using Tablemate.Lua;
        [LuaClass("Holder")]
        public class Holder
        {
            public bool TryTake(ref int slot) => true;
            public T Pick<T>(T a) => a;
            public unsafe int* Address => null;
            public System.Span<byte> Buffer => default;
            public int Count { get; set; }
            public static string Name(string s) => s;
        }
        """;

    static (ImmutableArray<Diagnostic> Generator, ImmutableArray<Diagnostic> Compiled) Run()
    {
        // The runtime hands over its assembly paths as one string joined by the path separator.
        // The assembly with LuaClassAttribute is appended so that the attribute in the source
        // resolves.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(LuaClassAttribute).Assembly.Location)
            .Select(p => MetadataReference.CreateFromFile(p));
        // Unsafe code has to be allowed because of the pointer property; without it the source
        // itself would give an error and ItsGlueCompiles would fail.
        var compilation = CSharpCompilation.Create("Fixture", [CSharpSyntaxTree.ParseText(Source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        // The updated compilation holds the source and the generated code together, so its
        // diagnostics cover both.
        CSharpGeneratorDriver.Create(new BindingGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        return (diagnostics, output.GetDiagnostics());
    }

    [Fact]
    public void MembersItCannotBindAreWarningsNamingThem()
    {
        // Sorted so that the comparison does not depend on the order in which the generator
        // reports members.
        var warnings = Run().Generator.Where(d => d.Id == "TMLUA001").Select(d => d.GetMessage()).Order().ToList();
        Assert.Equal(
        [
            "'Holder.Address' is not bound for scripts: it uses a pointer",
            "'Holder.Buffer' is not bound for scripts: Span is a by-ref type",
            "'Holder.Pick' is not bound for scripts: it is generic over an open type parameter",
        ], warnings);
        // Not filtered by id, so a diagnostic of another kind with a different severity fails here
        // too.
        Assert.All(Run().Generator, d => Assert.Equal(DiagnosticSeverity.Warning, d.Severity));
    }

    [Fact]
    public void ItsGlueCompiles() =>
        Assert.Empty(Run().Compiled.Where(d => d.Severity == DiagnosticSeverity.Error));
}

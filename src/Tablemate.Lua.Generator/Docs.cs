using System.Linq;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;

namespace Tablemate.Lua.Generator;

/// <summary>One line of meaning per member, from its XML doc summary.</summary>
static class Docs
{
    static readonly Regex Summary_ = new("<summary>(.*?)</summary>", RegexOptions.Singleline);
    static readonly Regex Reference = new("<(?:see|paramref|typeparamref)\\s+(?:cref|name|langword)=\"(?:[A-Z]:)?([^\"]*)\"\\s*/>");
    static readonly Regex Tag = new("<[^>]+>");
    static readonly Regex Space = new("\\s+");

    /// <summary>The summary's first sentence-or-line as plain text, or null without one.</summary>
    public static string? Summary(ISymbol symbol)
    {
        var xml = symbol.GetDocumentationCommentXml();
        if (string.IsNullOrEmpty(xml)) xml = FromSource(symbol);
        if (string.IsNullOrEmpty(xml)) return null;
        var m = Summary_.Match(xml);
        if (!m.Success) return null;
        var text = Reference.Replace(m.Groups[1].Value, r => r.Groups[1].Value.Split('.').Last());
        text = Space.Replace(Tag.Replace(text, ""), " ").Trim();
        text = text.Replace("&lt;", "<").Replace("&gt;", ">").Replace("&amp;", "&");
        return text.Length == 0 ? null : text;
    }

    /// <summary>Without a documentation file the comments are plain trivia: read the /// lines ourselves.</summary>
    static string? FromSource(ISymbol symbol)
    {
        var syntax = symbol.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax();
        // Fields are declared inside a declaration that carries the comment.
        while (syntax != null && syntax.GetLeadingTrivia().All(t => !t.ToString().TrimStart().StartsWith("///")) && syntax.Parent is { } parent
               && parent.GetType().Name is "VariableDeclarationSyntax" or "FieldDeclarationSyntax" or "EventFieldDeclarationSyntax")
            syntax = parent;
        if (syntax == null) return null;
        var lines = syntax.GetLeadingTrivia().ToFullString().Split('\n')
            .Select(l => l.Trim()).Where(l => l.StartsWith("///")).Select(l => l.Substring(3));
        return string.Join(" ", lines);
    }
}

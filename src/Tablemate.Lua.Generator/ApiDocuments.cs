using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Tablemate.Lua.Generator;

/// <summary>
/// The script API as people read it, from the same model the glue comes from: a Markdown reference
/// (class, member, signature, one line of meaning) and annotation files for the Lua language server.
/// </summary>
sealed class ApiDocuments(Analyzer model)
{
    public const string RewriteCommand = "./tablemate run script-api write";

    readonly Dictionary<string, string> luaNames = model.Classes
        .GroupBy(c => c.TypeName).ToDictionary(g => g.Key, g => LuaClass(g.First()));

    static string LuaClass(ClassSpec c) => c.Path ?? Marshal.LuaClassName(c.Type);

    /// <summary>Classes in the order a reader looks for them: by script path (or name for those reached only through members).</summary>
    IEnumerable<ClassSpec> Documented => model.Classes.Where(c => !c.IsDelegate).OrderBy(LuaClass, System.StringComparer.Ordinal);

    static IEnumerable<MemberSpec> Visible(ClassSpec c) => c.Members.Where(m => !m.Key.StartsWith("__"));

    /// <summary>The Lua type of a value in annotations: a bound class by its script name, else its Lua kind.</summary>
    string TypeOf(Marshal m) => m.Category switch
    {
        Category.Object or Category.Struct => luaNames.TryGetValue(m.Name, out var n) ? n : m.Category == Category.Struct ? "table" : "userdata",
        Category.Nullable => TypeOf(m.Element!) + "?",
        Category.Array => TypeOf(m.Element!) + "[]",
        _ => m.LuaName,
    };

    string Parameters(Callable o) => string.Join(", ", o.Inputs.Select(i => (o.Method.Parameters[i], o.Parameters[i])).Select(x =>
        (x.Item1.IsParams ? "..." : Ident(x.Item1.Name) + (x.Item1.IsOptional ? "?" : "")) + ": " + TypeOf(x.Item2)));

    /// <summary>The result, then every out or ref value, as the call returns them.</summary>
    List<string> Results(Callable o)
    {
        var results = o.Result.Category == Category.Void ? new List<string>() : new List<string> { TypeOf(o.Result) };
        results.AddRange(o.Outputs.Select(i => TypeOf(o.Parameters[i])));
        return results;
    }

    string Signature(ClassSpec c, MemberSpec m)
    {
        var owner = LuaClass(c);
        switch (m.Kind)
        {
            case MemberKind.Method or MemberKind.Constructor:
                return string.Join("<br>", m.Overloads.Select(o =>
                {
                    var call = $"{owner}{(o.Instance ? ":" : ".")}{m.Key}({Parameters(o)})";
                    var results = Results(o);
                    return results.Count == 0 ? call : call + " -> " + string.Join(", ", results);
                }));
            case MemberKind.Event:
                return $"{owner}.{m.Key}: event ({TypeOf(m.Type!)}):Add(f) / :Remove(f)";
            default:
                return $"{owner}{(m.Static ? "." : ":")}{m.Key}: {TypeOf(m.Type!)}";
        }
    }

    static string Kind(MemberSpec m) => m.Kind switch
    {
        MemberKind.Method or MemberKind.Constructor => "method",
        MemberKind.Event => "event",
        _ => m.CanRead && m.CanWrite ? "property (rw)" : m.CanWrite ? "property (w)" : "property (r)",
    };

    static string Cell(string? text) => (text ?? "").Replace("|", "\\|");

    public string Markdown()
    {
        var sb = new StringBuilder();
        sb.Append("# Script API\n\n");
        sb.Append("Every class and member the shell shows the Lua scripts, written by the build from the bindings themselves; ");
        sb.Append($"do not edit it by hand: `{RewriteCommand}` rewrites it and the language-server annotations in `content/lua/types/`. ");
        sb.Append("`Class.Member` is reached on the class, `obj:Member` on an instance; `?` marks an optional argument or a value that may be nil.\n");
        foreach (var c in Documented)
        {
            sb.Append($"\n## {LuaClass(c)}\n\n");
            if (c.Path == null) sb.Append("Reached through other members; no class table of its own.\n\n");
            if (c.Summary != null) sb.Append(c.Summary).Append("\n\n");
            var members = Visible(c).ToList();
            if (members.Count == 0)
            {
                sb.Append("No members.\n");
                continue;
            }
            sb.Append("| member | kind | signature | meaning |\n|---|---|---|---|\n");
            foreach (var m in members)
                sb.Append($"| `{m.Key}` | {Kind(m)} | `{Cell(Signature(c, m)).Replace("<br>", "`<br>`")}` | {Cell(m.Summary)} |\n");
        }
        return sb.ToString();
    }

    /// <summary>One annotation file per class, named by its script path, plus one declaring the module tables.</summary>
    public List<(string Name, string Text)> LuaTypes()
    {
        const string header = "---@meta\n-- Written by the build from the script bindings; " + RewriteCommand + " rewrites it.\n";
        var files = new List<(string, string)>();
        var modules = Documented.Select(c => c.Path).Where(p => p != null && p.Contains('.'))
            .SelectMany(p => Prefixes(p!)).Distinct().OrderBy(p => p, System.StringComparer.Ordinal).ToList();
        if (modules.Count > 0)
        {
            var sb = new StringBuilder(header);
            foreach (var m in modules) sb.Append($"\n---@class {m}\n{m} = {{}}\n");
            files.Add(("_modules.lua", sb.ToString()));
        }
        foreach (var c in Documented) files.Add((LuaClass(c) + ".lua", ClassFile(c, header)));
        return files;
    }

    static readonly HashSet<string> Keywords = new()
    {
        "and", "break", "do", "else", "elseif", "end", "false", "for", "function", "goto", "if", "in",
        "local", "nil", "not", "or", "repeat", "return", "then", "true", "until", "while",
    };

    /// <summary>A C# parameter name that is a Lua keyword gets a trailing underscore.</summary>
    static string Ident(string name) => Keywords.Contains(name) ? name + "_" : name;

    static IEnumerable<string> Prefixes(string path)
    {
        var parts = path.Split('.');
        for (var i = 1; i < parts.Length; i++) yield return string.Join(".", parts.Take(i));
    }

    string ClassFile(ClassSpec c, string header)
    {
        var name = LuaClass(c);
        var sb = new StringBuilder(header).Append('\n');
        if (c.Summary != null) sb.Append("---").Append(c.Summary).Append('\n');
        var baseClass = c.Type.BaseType is { } b && luaNames.TryGetValue(b.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat), out var bn) ? " : " + bn : "";
        sb.Append($"---@class {name}{baseClass}\n");
        foreach (var m in Visible(c).Where(m => m.Kind is MemberKind.Property or MemberKind.Field or MemberKind.Event))
        {
            var type = m.Kind == MemberKind.Event ? "LuaEvent" : TypeOf(m.Type!);
            sb.Append($"---@field {m.Key} {type}{(m.Summary != null ? " " + m.Summary : "")}\n");
        }
        var local = c.Path == null ? name.Replace(".", "_") : name;
        sb.Append(c.Path == null ? $"local {local} = {{}}\n" : $"{name} = {{}}\n");
        foreach (var m in Visible(c).Where(m => m.Kind is MemberKind.Method or MemberKind.Constructor))
        {
            var first = m.Overloads[0];
            sb.Append('\n');
            if (m.Summary != null) sb.Append("---").Append(m.Summary).Append('\n');
            foreach (var i in first.Inputs)
            {
                var p = first.Method.Parameters[i];
                sb.Append(p.IsParams ? $"---@param ... {TypeOf(first.Parameters[i])}\n" : $"---@param {Ident(p.Name)}{(p.IsOptional ? "?" : "")} {TypeOf(first.Parameters[i])}\n");
            }
            foreach (var r in Results(first)) sb.Append($"---@return {r}\n");
            foreach (var o in m.Overloads.Skip(1))
            {
                var ret = Results(o) is { Count: > 0 } rs ? ": " + string.Join(", ", rs) : "";
                var self = o.Instance != first.Instance && o.Instance ? "self: " + name + (o.InputCount > 0 ? ", " : "") : "";
                sb.Append($"---@overload fun({self}{Parameters(o)}){ret}\n");
            }
            var names = string.Join(", ", first.Inputs.Select(i => first.Method.Parameters[i]).Select(p => p.IsParams ? "..." : Ident(p.Name)));
            sb.Append($"function {local}{(first.Instance ? ":" : ".")}{m.Key}({names}) end\n");
        }
        return sb.ToString();
    }
}

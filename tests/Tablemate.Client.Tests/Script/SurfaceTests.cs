/*
 * Compares two text lists, surface.txt and surface-pending.txt, with the types in
 * ScriptClasses.All by reflection. The one test loads both lists through Rows, builds a map from
 * script path to type, and asks Reachable about each listed row. Reachable splits the row into
 * path, member name and kind, then looks the name up as ScriptName reports it. Mismatches are
 * gathered in two lists and asserted after the loop, so a failing run names every row of its sort
 * at once.
 */
using System.Reflection;

namespace Tablemate.Client.Tests.Script;

/// <summary>
/// The script-visible surface list against the classes the scripts are given: every row not marked pending names a
/// member of its class with its kind, and every pending row is still missing (so it is struck when it lands).
/// </summary>
public sealed class SurfaceTests
{
    /// <summary>
    /// FlattenHierarchy adds the public static members of base classes, which reflection otherwise
    /// leaves out for a derived type.
    /// </summary>
    const BindingFlags Public = BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance | BindingFlags.FlattenHierarchy;

    static readonly string ApiFolder = Path.Combine(Resources.ShellFixture.ContentDir, "..", "src", "Tablemate.Client", "Script", "Api");

    static IEnumerable<string> Rows(string file) =>
        File.ReadLines(Path.Combine(ApiFolder, file)).Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'));

    [Fact]
    public void ListedRowsAreReachableAndPendingRowsAreNot()
    {
        var pending = Rows("surface-pending.txt").ToHashSet(StringComparer.Ordinal);
        // Several entries may share a path; the first one wins, because ToDictionary would throw
        // on a duplicate key without the grouping.
        var classes = ScriptClasses.All.GroupBy(c => c.Path).ToDictionary(g => g.Key, g => g.First().Type, StringComparer.Ordinal);
        var missing = new List<string>();
        var landed = new List<string>();
        foreach (var row in Rows("surface.txt"))
        {
            var reachable = Reachable(classes, row);
            if (!reachable && !pending.Contains(row)) missing.Add(row);
            if (reachable && pending.Contains(row)) landed.Add(row);
        }
        Assert.True(missing.Count == 0, "not reachable, and not pending:\n" + string.Join("\n", missing));
        Assert.True(landed.Count == 0, "reachable now, strike from surface-pending.txt:\n" + string.Join("\n", landed));
        // A pending row must also stand in surface.txt, since the loop above walks only that file
        // and would pass over a stray one.
        Assert.Empty(pending.Except(Rows("surface.txt")));
    }

    /// <summary>
    /// A row reads "path.member kind". For "A.B.Go method" the first space ends the qualified name,
    /// the last dot splits it into "A.B" and "Go", and the kind is "method". The kind itself may
    /// hold a space, as in "property (rw)", so only the first space counts. An unknown path gives
    /// false, while an unknown kind throws.
    /// </summary>
    static bool Reachable(Dictionary<string, Type> classes, string row)
    {
        var space = row.IndexOf(' ');
        var qualified = row[..space];
        var kind = row[(space + 1)..];
        var dot = qualified.LastIndexOf('.');
        if (!classes.TryGetValue(qualified[..dot], out var type)) return false;
        var name = qualified[(dot + 1)..];
        return kind switch
        {
            "method" => type.GetMethods(Public).Any(m => ScriptName(m) == name && !m.IsSpecialName),
            "property (r)" => Readable(type, name),
            "property (w)" => Writable(type, name),
            "property (rw)" => Readable(type, name) && Writable(type, name),
            _ => throw new InvalidDataException("unknown member kind: " + row),
        };
    }

    static bool Readable(Type type, string name) =>
        type.GetProperties(Public).Any(p => ScriptName(p) == name && p.GetMethod is { IsPublic: true })
        || type.GetFields(Public).Any(f => ScriptName(f) == name)
        || type.GetEvents(Public).Any(e => ScriptName(e) == name);

    /// <summary>
    /// Readonly fields and constants are readable only. An event counts as both readable and
    /// writable, so it can be listed as "property (rw)".
    /// </summary>
    static bool Writable(Type type, string name) =>
        type.GetProperties(Public).Any(p => ScriptName(p) == name && p.SetMethod is { IsPublic: true })
        || type.GetFields(Public).Any(f => ScriptName(f) == name && !f.IsInitOnly && !f.IsLiteral)
        || type.GetEvents(Public).Any(e => ScriptName(e) == name);

    /// <summary>The name scripts use: a "Name" given by an attribute of the binding layer, else the member's own.</summary>
    static string ScriptName(MemberInfo member) =>
        member.GetCustomAttributes().FirstOrDefault(a => a.GetType().Name == "LuaNameAttribute") is { } renamed
            ? (string)renamed.GetType().GetProperty("Name")!.GetValue(renamed)!
            : member.Name;
}

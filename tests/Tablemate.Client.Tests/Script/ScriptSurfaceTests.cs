using Tablemate.Lua;
using Xunit.Abstractions;

namespace Tablemate.Client.Tests.Script;

/// <summary>
/// The script-visible surface against the running host: every listed member is there with its kind,
/// except the rows still pending, which must not be (so each row is emptied when its work lands).
/// </summary>
[Collection(ClientStatics.Name)]
public class ScriptSurfaceTests(ITestOutputHelper output)
{
    sealed record Row(string Class, string Member, string Kind)
    {
        public override string ToString() => $"{Class}.{Member} {Kind}";
    }

    static string ApiFolder
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tablemate.slnx"))) dir = dir.Parent;
            return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), "src", "Tablemate.Client", "Script", "Api");
        }
    }

    static Row[] Rows(string file) => File.ReadAllLines(Path.Combine(ApiFolder, file))
        .Select(l => l.Trim())
        .Where(l => l.Length > 0)
        .Select(l =>
        {
            var space = l.IndexOf(' ');
            var name = l[..space];
            var dot = name.LastIndexOf('.');
            return new Row(name[..dot], name[(dot + 1)..], l[(space + 1)..].Trim());
        })
        .ToArray();

    [Fact]
    public void Every_listed_member_is_reachable_with_its_kind_and_no_pending_one_is()
    {
        using var tree = new ScriptTree();
        var module = new LuaModule(new LuaModuleOptions { ScriptDirectory = tree.Root, DataPath = tree.Root, ReleaseMode = false, Scheduler = null });
        try
        {
            var lua = module.lua!;
            var pending = Rows("surface-pending.txt").ToHashSet();
            var wrong = Rows("surface.txt")
                .Where(row => Reachable(lua, row) == pending.Contains(row))
                .Select(row => pending.Contains(row) ? $"{row}: reachable, so no longer pending" : $"{row}: not reachable")
                .ToList();
            foreach (var row in pending) output.WriteLine($"pending: {row}");
            Assert.Empty(wrong);
        }
        finally
        {
            module.OnRelease();
        }
    }

    /// <summary>The class table is at its path and the member is bound with the kind the row gives.</summary>
    static bool Reachable(LuaState lua, Row row)
    {
        var glue = LuaBindings.All.FirstOrDefault(c => c.Path == row.Class);
        if (glue == null || lua.DoString($"return type({row.Class})")[0] as string != "table") return false;
        bool Has(params GlueKind[] kinds) => glue.Members.Any(m => m.Key == row.Member && kinds.Contains(m.Kind));
        return row.Kind switch
        {
            "method" => Has(GlueKind.Method) && lua.DoString($"return type(rawget({row.Class}, '{row.Member}'))")[0] as string == "function",
            "property (r)" => Readable(),
            "property (rw)" => Readable() && Has(GlueKind.Setter, GlueKind.StaticSetter),
            "property (w)" => Has(GlueKind.Setter, GlueKind.StaticSetter),
            _ => throw new InvalidDataException($"unknown member kind '{row.Kind}' in {row}"),
        };

        // Properties are not read here: a singleton's Instance would create it.
        bool Readable() => Has(GlueKind.Getter, GlueKind.StaticGetter);
    }
}

/*
 * Checks the Util helpers that load node templates, look nodes up and add or remove components.
 * The constructor builds an engine over a temporary package folder, and the tests create their
 * nodes by hand in that engine. Lookups that find nothing return null, and some of them also log,
 * which the tests read through EngineLog.Capture. Dispose deletes the package folder.
 */
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.Tests.Startup;

public sealed class UtilNodeTests : IDisposable
{
    /// <summary>
    /// An empty component type of the tests' own, so the engine adds no instances of it and counts
    /// stay exact.
    /// </summary>
    sealed class Marker : Behaviour;

    readonly DirectoryInfo package = Directory.CreateTempSubdirectory("utilnodes-");
    readonly GameEngine engine;

    public UtilNodeTests() => engine = new GameEngine(new EnginePaths(package.FullName, package.FullName + "/data"));

    public void Dispose() => package.Delete(true);

    [Fact]
    public void LoadPrefab_gives_the_built_in_template_or_none_with_a_warning()
    {
        // The template path maps to a file under Resources with .node.json added: UI/Loading is
        // read from Resources/UI/Loading.node.json.
        var ui = Directory.CreateDirectory(Path.Combine(package.FullName, "Resources", "UI")).FullName;
        File.WriteAllText(Path.Combine(ui, "Loading.node.json"), """{ "name": "Loading", "children": [ { "name": "Bar" } ] }""");
        var node = Util.LoadPrefab("UI/Loading")!.Instantiate();
        Assert.NotNull(Util.Child(node, "Bar"));
        using var log = EngineLog.Capture();
        Assert.Null(Util.LoadPrefab("UI/None"));
        Assert.True(log.Contains(LogSeverity.Warning, "[Util.LoadPrefab]no template UI/None"));
    }

    [Fact]
    public void Child_peer_and_get_find_nodes_by_path_or_give_none()
    {
        var root = new Node("root", null, engine);
        var a = new Node("a", root);
        var b = new Node("b", a);
        var sibling = new Node("s", root);
        b.AddComponent<Marker>();
        Assert.Same(b, Util.Child(root, "a/b"));
        Assert.Null(Util.Child(root, "a/x"));
        // Peer searches from the parent of the given node. The root has no parent, so the next
        // call gives null even though s exists below it.
        Assert.Same(sibling, Util.Peer(a, "s"));
        Assert.Null(Util.Peer(root, "s"));
        Assert.NotNull(Util.Get<Marker>(root, "a/b"));
        Assert.Null(Util.Get<Marker>(root, "a"));
    }

    [Fact]
    public void Add_replaces_every_component_of_the_type_and_clear_child_destroys_all()
    {
        var root = new Node("root", null, engine);
        var first = root.AddComponent<Marker>();
        var second = root.AddComponent<Marker>();
        // Add first destroys both existing markers and then attaches one new marker, which is the
        // single one GetComponents returns.
        var added = Util.Add<Marker>(root);
        Assert.True(first.IsDestroyed && second.IsDestroyed && !added.IsDestroyed);
        Assert.Equal([added], root.GetComponents<Marker>());
        _ = new Node("c1", root);
        _ = new Node("c2", root);
        Util.ClearChild(root);
        // Looks at the destroyed flag instead of the number of children, so it does not matter
        // whether destroyed nodes are still listed.
        Assert.All(root.Children, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void AddComponent_by_name_refuses_what_is_no_component()
    {
        var root = new Node("root", null, engine);
        var assembly = typeof(Marker).Assembly.GetName().Name!;
        Assert.IsType<Marker>(Util.AddComponent(root, assembly, typeof(Marker).FullName!));
        using var log = EngineLog.Capture();
        Assert.Null(Util.AddComponent(root, assembly, "No.Such.Type"));
        // System.String exists but is not a component, so it is refused with null just like a name
        // that cannot be found.
        Assert.Null(Util.AddComponent(root, "System.Private.CoreLib", "System.String"));
        Assert.True(log.Contains(LogSeverity.Error, "[Util.AddComponent]no component class No.Such.Type"));
    }
}

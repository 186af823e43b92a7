using System.Numerics;
using System.Text.Json;

namespace Tablemate.Engine.Assets;

/// <summary>
/// A tree of nodes with components and their values, read once from JSON and instantiated any number of times.
/// <code>
/// { "name": "Die", "position": [0, 1, 0], "rotation": [0, 90, 0], "layer": 2, "active": true,
///   "components": [ { "type": "BoxCollider", "Size": [1, 1, 1] },
///                   { "type": "Game.Die", "Color": "#FF8800", "Face": { "$node": "Faces/1" }, "Skin": { "$asset": "Textures/die" } } ],
///   "children": [ ... ] }
/// </code>
/// Values: numbers, bools, texts, enums by name, vectors and quaternions as arrays (three numbers for a quaternion
/// are Euler degrees), colors as "#RRGGBB[AA]" or arrays, arrays and lists, plain objects by their members,
/// nodes of this template by path from its root ("" for the root; a component type takes that node's component),
/// and resources by path. A node with "template": "UI/Button" is built from that template first, then takes its
/// own settings, components and children. Faults are found when the template is read, not half-way through a build.
/// </summary>
public sealed class NodeTemplate
{
    readonly NodeSpec root;
    readonly int nodeCount;

    NodeTemplate(string file, NodeSpec root, int nodeCount)
    {
        File = file;
        this.root = root;
        this.nodeCount = nodeCount;
    }

    public string File { get; }
    public string Name => root.Name;
    /// <summary>Whether instances start active.</summary>
    public bool Active => root.Active;
    public int NodeCount => nodeCount;

    /// <summary>Whether any node of the template carries a component of this type (or a subtype).</summary>
    public bool HasComponent(Type type) => Carries(root, type);

    static bool Carries(NodeSpec spec, Type type) =>
        spec.Components.Any(c => type.IsAssignableFrom(c.Type)) || spec.Children.Any(c => Carries(c, type));

    /// <summary>Reads a template; throws <see cref="TemplateException"/> naming <paramref name="file"/> and the JSON path of any fault.</summary>
    public static NodeTemplate Parse(byte[] json, string file, IAssetSource? resources = null)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new TemplateException(file, $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}", "not valid JSON: " + e.Message, e);
        }
        using (doc)
        {
            var reader = new TemplateReader(file, resources);
            var rootSpec = reader.ReadNode(doc.RootElement, "$", null);
            reader.ReadComponents();
            return new NodeTemplate(file, rootSpec, reader.NodeCount);
        }
    }

    public static NodeTemplate Parse(string json, string file, IAssetSource? resources = null) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), file, resources);

    /// <summary>
    /// Builds a new copy named "Name(Clone)" under <paramref name="parent"/> (a root of the active scene when null).
    /// Every value is set before any behaviour of the copy wakes up.
    /// </summary>
    public Node Instantiate(Node? parent = null, GameEngine? engine = null)
    {
        engine = parent?.Engine ?? engine ?? GameEngine.Current;
        var instance = new Node(root.Name + "(Clone)", parent, engine);
        instance.SetActive(false);
        var components = new List<(Component, ComponentSpec, Node[])>();
        var at = "$";
        try
        {
            BuildInto(instance, components, ref at);
            foreach (var (component, spec, nodes) in components)
            foreach (var member in spec.Members)
            {
                at = member.JsonPath;
                member.Set(component, member.Produce(nodes));
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            engine.DestroyImmediate(instance);
            throw new TemplateException(File, at, e.Message, e);
        }
        if (root.Active) instance.SetActive(true);
        return instance;
    }

    /// <summary>Builds this template's tree on <paramref name="node"/>; values are set by the caller once every node exists.</summary>
    void BuildInto(Node node, List<(Component, ComponentSpec, Node[])> components, ref string at) =>
        Build(root, node, new Node[nodeCount], components, ref at);

    static void Build(NodeSpec spec, Node node, Node[] nodes, List<(Component, ComponentSpec, Node[])> components, ref string at)
    {
        nodes[spec.Index] = node;
        // A node made from another template gets that template's tree first; its own settings then override.
        spec.Template?.BuildInto(node, components, ref at);
        if (spec.Layer is { } layer) node.Layer = layer;
        if (spec.Tag is { } tag) node.Tag = tag;
        var t = node.Transform;
        if (spec.Position is { } position) t.LocalPosition = position;
        if (spec.Rotation is { } rotation) t.LocalRotation = rotation;
        if (spec.Scale is { } scale) t.LocalScale = scale;
        foreach (var c in spec.Components)
        {
            at = c.JsonPath;
            components.Add((node.AddComponent(c.Type), c, nodes));
        }
        foreach (var childSpec in spec.Children)
        {
            var child = new Node(childSpec.Name, node);
            if (!childSpec.Active) child.SetActive(false);
            Build(childSpec, child, nodes, components, ref at);
        }
    }

    internal sealed class NodeSpec
    {
        public required string Name;
        public required int Index;
        public bool Active = true;
        // Null: left as a new node has it (or as the template this node is made from sets it).
        public int? Layer;
        public string? Tag;
        public Vector3? Position;
        public Quaternion? Rotation;
        public Vector3? Scale;
        public NodeTemplate? Template;
        public ComponentSpec[] Components = [];
        public NodeSpec[] Children = [];
    }

    internal sealed class ComponentSpec(Type type, string jsonPath)
    {
        public Type Type { get; } = type;
        public string JsonPath { get; } = jsonPath;
        public MemberValue[] Members = [];
    }

    /// <summary>One value to set; <see cref="Produce"/> makes it for an instance (node references, fresh lists and objects).</summary>
    internal sealed record MemberValue(Action<object, object?> Set, Func<Node[], object?> Produce, string JsonPath);
}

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
/// and resources by path. Every fault is found when the template is read, never half-way through building it.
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
            var rootSpec = reader.ReadNode(doc.RootElement, "$", "");
            reader.ReadComponents();
            return new NodeTemplate(file, rootSpec, reader.NodeCount);
        }
    }

    public static NodeTemplate Parse(string json, string file, IAssetSource? resources = null) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(json), file, resources);

    /// <summary>
    /// Builds a new copy under <paramref name="parent"/> (a root of the active scene when null). Every value is set
    /// before any behaviour of the copy wakes up.
    /// </summary>
    public Node Instantiate(Node? parent = null, GameEngine? engine = null)
    {
        engine = parent?.Engine ?? engine ?? GameEngine.Current;
        var nodes = new Node[nodeCount];
        var instance = new Node(root.Name, parent, engine);
        instance.SetActive(false);
        var components = new List<(Component, ComponentSpec)>();
        var at = "$";
        try
        {
            Build(root, instance, nodes, components, ref at);
            foreach (var (component, spec) in components)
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

    static void Build(NodeSpec spec, Node node, Node[] nodes, List<(Component, ComponentSpec)> components, ref string at)
    {
        nodes[spec.Index] = node;
        node.Layer = spec.Layer;
        node.Tag = spec.Tag;
        var t = node.Transform;
        t.LocalPosition = spec.Position;
        t.LocalRotation = spec.Rotation;
        t.LocalScale = spec.Scale;
        foreach (var c in spec.Components)
        {
            at = c.JsonPath;
            components.Add((node.AddComponent(c.Type), c));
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
        public int Layer;
        public string Tag = "Untagged";
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        public Vector3 Scale = Vector3.One;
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

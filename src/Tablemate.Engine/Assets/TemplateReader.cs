/*
 * Turns template JSON into the NodeSpec tree and member values that NodeTemplate later builds
 * instances from. ReadNode must run first: it numbers the nodes, records their paths in byPath and
 * queues their components in pending. ReadComponents then turns the queued JSON into setters
 * paired with producers, and must run while the JsonDocument is still open. A producer is a
 * function that receives the nodes of one instance, indexed by NodeSpec.Index, and returns the
 * value to set. Type mismatches, unknown names and missing assets are thrown here as
 * TemplateException with a JSON path, before any node is created.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using static Tablemate.Engine.Assets.NodeTemplate;

namespace Tablemate.Engine.Assets;

/// <summary>Reads a template in two passes: the node tree with component types, then component values (which may name any node).</summary>
sealed class TemplateReader(string file, IAssetSource? resources)
{
    /// <summary>
    /// Matched with exact case, so "Name" is refused. A new node setting must be added here as well
    /// as in ReadNode.
    /// </summary>
    static readonly HashSet<string> NodeKeys = ["name", "template", "active", "layer", "tag", "position", "rotation", "scale", "components", "children"];

    /// <summary>
    /// Keyed by path from the root, which itself has the key "".
    /// </summary>
    readonly Dictionary<string, NodeSpec> byPath = new(StringComparer.Ordinal);
    /// <summary>
    /// Components wait here until every node has its path, so a value may refer to a node written
    /// further down.
    /// </summary>
    readonly List<(ComponentSpec Spec, JsonElement Json, string JsonPath)> pending = [];

    /// <summary>
    /// Also the next free index; its final value sizes the node array of each instance.
    /// </summary>
    public int NodeCount { get; private set; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? and in
    /// conditional expressions.
    /// </summary>
    TemplateException Fault(string jsonPath, string problem) => new(file, jsonPath, problem);

    /// <summary>Reads a node and its subtree; <paramref name="parentPath"/> is null for the root.</summary>
    public NodeSpec ReadNode(JsonElement e, string at, string? parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fault(at, "a node must be an object");
        foreach (var p in e.EnumerateObject())
            if (!NodeKeys.Contains(p.Name)) throw Fault($"{at}.{p.Name}", $"unknown node key '{p.Name}'");
        // Loaded before the spec is made, because the template supplies the default name and
        // active state.
        var template = e.TryGetProperty("template", out var tpl)
            ? Load<NodeTemplate>(Constant<string>(tpl, $"{at}.template"), $"{at}.template")
            : null;
        // The index is taken before the children are read: root 0, its first child 1, that child's
        // child 2, the root's second child 3. Nodes inside a nested template take no number here;
        // they have their own array when built.
        var spec = new NodeSpec
        {
            Name = e.TryGetProperty("name", out var name) ? Constant<string>(name, $"{at}.name") : template?.Name ?? "Node",
            Index = NodeCount++,
            Template = template,
            Active = template?.Active ?? true,
        };
        // The root's name is left out of paths: under root "Die", child "Faces" gets "Faces" and
        // its child "1" gets "Faces/1".
        var nodePath = parentPath == null ? "" : parentPath.Length == 0 ? spec.Name : $"{parentPath}/{spec.Name}";
        // When siblings share a name, the first one read keeps the path and references lead to it.
        byPath.TryAdd(nodePath, spec);
        if (e.TryGetProperty("active", out var v)) spec.Active = Constant<bool>(v, $"{at}.active");
        if (e.TryGetProperty("layer", out v)) spec.Layer = Constant<int>(v, $"{at}.layer");
        // A layer left out is null, which matches neither bound and passes.
        if (spec.Layer is < 0 or > 31) throw Fault($"{at}.layer", $"layer {spec.Layer} is outside 0 to 31");
        if (e.TryGetProperty("tag", out v)) spec.Tag = Constant<string>(v, $"{at}.tag");
        if (e.TryGetProperty("position", out v)) spec.Position = Constant<Vector3>(v, $"{at}.position");
        // Four numbers arrive as written, so [0, 0, 0, 2] is scaled here to the unit rotation (0,
        // 0, 0, 1).
        if (e.TryGetProperty("rotation", out v)) spec.Rotation = Quaternion.Normalize(Constant<Quaternion>(v, $"{at}.rotation"));
        if (e.TryGetProperty("scale", out v)) spec.Scale = Constant<Vector3>(v, $"{at}.scale");
        if (e.TryGetProperty("components", out var comps))
            spec.Components = Items(comps, $"{at}.components").Select(c => ReadComponentType(c.Item, c.At)).ToArray();
        if (e.TryGetProperty("children", out var children))
            spec.Children = Items(children, $"{at}.children").Select(c => ReadNode(c.Item, c.At, nodePath)).ToArray();
        return spec;
    }

    IEnumerable<(JsonElement Item, string At)> Items(JsonElement array, string at)
    {
        if (array.ValueKind != JsonValueKind.Array) throw Fault(at, "must be an array");
        // Gives each element its own fault path, such as "$.children[0]".
        return array.EnumerateArray().Select((item, i) => (item, $"{at}[{i}]")).ToArray();
    }

    ComponentSpec ReadComponentType(JsonElement e, string at)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw Fault(at, "a component must be an object with a \"type\" text");
        var type = ComponentTypes.Resolve(typeName.GetString()!) ?? throw Fault($"{at}.type", $"unknown component type '{typeName.GetString()}'");
        var spec = new ComponentSpec(type, at);
        // The JsonElement reads from the document's memory, so it is usable only until the
        // document is disposed.
        pending.Add((spec, e, at));
        return spec;
    }

    public void ReadComponents()
    {
        // "type" was consumed in the first pass. Nested objects pass no skip, so there "type" is a
        // member like any other.
        foreach (var (spec, json, at) in pending)
            spec.Members = Members(spec.Type, json, at, skip: "type");
    }

    MemberValue[] Members(Type type, JsonElement e, string at, string? skip = null)
    {
        var members = new List<MemberValue>();
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == skip) continue;
            var path = $"{at}.{p.Name}";
            // An exact name wins over one that differs only in case. Members stay in JSON order,
            // which is also the order they are set in.
            var (memberType, set) = MemberSetters.Find(type, p.Name)
                                    ?? throw Fault(path, $"{type.Name} has no settable member '{p.Name}'");
            members.Add(new MemberValue(set, Value(p.Value, memberType, path), path));
        }
        return members.ToArray();
    }

    /// <summary>
    /// Runs the producer at once with an empty node array. This suits node settings, whose simple
    /// types never look into the array.
    /// </summary>
    T Constant<T>(JsonElement e, string at) => (T)Value(e, typeof(T), at)([])!;

    /// <summary>A producer of the value of type <paramref name="type"/> written as <paramref name="e"/>.</summary>
    Func<Node[], object?> Value(JsonElement e, Type type, string at)
    {
        // A Vector3? member is read as a Vector3; the original type is still needed below to
        // decide whether null is allowed.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw Fault(at, $"null is not a {type.Name}");
            return _ => null;
        }
        // Both reference forms are tested before Simple, which would reject an object for a text
        // or number member.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$node", out var nodePath)) return NodeReference(nodePath, t, at);
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("$asset", out var assetPath)) return AssetReference(assetPath, t, at);
        // One boxed value serves all instances. JSON null was handled above, so a null from Simple
        // only means that the type is not one of its own.
        if (Simple(e, t, at) is { } simple) return _ => simple;
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return Sequence(e, t, at);
        // Components are excluded because they belong to a node and can only be referred to with
        // "$node".
        if (e.ValueKind == JsonValueKind.Object && t.IsClass && !typeof(Component).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
        {
            // Names and types are checked once while reading; the object itself is made anew on
            // each call, so instances do not share it.
            var members = Members(t, e, at);
            return nodes =>
            {
                var obj = Activator.CreateInstance(t)!;
                foreach (var m in members) m.Set(obj, m.Produce(nodes));
                return obj;
            };
        }
        throw Fault(at, $"cannot make a {t.Name} from {Describe(e)}");
    }

    /// <summary>Immutable values, made once when reading; null when the type is not one of them.</summary>
    object? Simple(JsonElement e, Type t, string at)
    {
        if (t == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Fault(at, $"expected a text, found {Describe(e)}");
        if (t == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Fault(at, $"expected true or false, found {Describe(e)}");
        if (t.IsEnum)
        {
            // TryParse also takes comma-separated names and combines their values, which suits
            // flags.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse(t, e.GetString(), ignoreCase: true, out var named)) return named;
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(t, n);
            throw Fault(at, $"expected one of {string.Join(", ", Enum.GetNames(t))}, found {Describe(e)}");
        }
        // char and the pointer-sized integers fall through to null, and Value then reports that it
        // cannot make them.
        if (t.IsPrimitive && t != typeof(char) && t != typeof(IntPtr) && t != typeof(UIntPtr)) return Number(e, t, at);
        if (t == typeof(decimal)) return Number(e, t, at);
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Rect))
        {
            var v = Floats(e, at, t == typeof(Vector2) ? 2 : t == typeof(Vector3) ? 3 : 4);
            if (t == typeof(Vector2)) return new Vector2(v[0], v[1]);
            if (t == typeof(Vector3)) return new Vector3(v[0], v[1], v[2]);
            return t == typeof(Vector4) ? new Vector4(v[0], v[1], v[2], v[3]) : new Rect(v[0], v[1], v[2], v[3]);
        }
        if (t == typeof(Quaternion))
        {
            var q = Floats(e, at, 3, 4);
            // Three numbers are Euler angles; four are x, y, z and w.
            return q.Length == 3 ? Euler.ToQuaternion(new Vector3(q[0], q[1], q[2])) : new Quaternion(q[0], q[1], q[2], q[3]);
        }
        if (t == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
                return Color.TryParseHex(e.GetString()!, out var hex) ? hex : throw Fault(at, $"'{e.GetString()}' is not a color \"#RRGGBB\" or \"#RRGGBBAA\"");
            var c = Floats(e, at, 3, 4);
            // Without a fourth number the color is opaque.
            return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1);
        }
        return null;
    }

    object Number(JsonElement e, Type t, string at)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Fault(at, $"expected a number, found {Describe(e)}");
        try
        {
            if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
                return Convert.ChangeType(e.GetDouble(), t, System.Globalization.CultureInfo.InvariantCulture);
            // 1.5 for an int stops here. 300 for a byte passes, then overflows in ChangeType and
            // is reported as not fitting. The fault thrown here is not an OverflowException, so
            // the catch below leaves it alone.
            if (!e.TryGetInt64(out var whole)) throw Fault(at, $"expected a whole number, found {e.GetRawText()}");
            return Convert.ChangeType(whole, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Fault(at, $"{e.GetRawText()} does not fit a {t.Name}");
        }
    }

    float[] Floats(JsonElement e, string at, params int[] lengths)
    {
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind != JsonValueKind.Array || !lengths.Contains(e.GetArrayLength()) || e.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw Fault(at, $"expected an array of {string.Join(" or ", lengths)} numbers, found {Describe(e)}");
        return e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }

    Func<Node[], object?> Sequence(JsonElement e, Type t, string at)
    {
        var elementType = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        // Elements go through Value, so lists may hold node references, assets, objects or further
        // lists.
        var items = Items(e, at).Select(x => Value(x.Item, elementType, x.At)).ToArray();
        return nodes =>
        {
            var array = Array.CreateInstance(elementType, items.Length);
            for (var i = 0; i < items.Length; i++) array.SetValue(items[i](nodes), i);
            if (t.IsArray) return array;
            // The length is passed only as capacity; the list starts empty and is filled from the
            // array.
            var list = (IList)Activator.CreateInstance(t, items.Length)!;
            foreach (var item in array) list.Add(item);
            return list;
        };
    }

    Func<Node[], object?> NodeReference(JsonElement pathElement, Type t, string at)
    {
        if (pathElement.ValueKind != JsonValueKind.String) throw Fault(at, "\"$node\" must be a path text");
        // "/Faces/1/" becomes "Faces/1"; "/", "." and "" all mean the root.
        var path = pathElement.GetString()!.Trim('/');
        if (path == ".") path = "";
        if (!byPath.TryGetValue(path, out var target)) throw Fault(at, $"no node '{path}' in this template");
        // Only the index is captured, so the same producer finds the matching node in each
        // instance.
        var index = target.Index;
        if (t == typeof(Node)) return nodes => nodes[index];
        // Handled ahead of the component check, since it is reached through the node and need not
        // be listed in "components".
        if (t == typeof(Transform)) return nodes => nodes[index].Transform;
        if (typeof(Component).IsAssignableFrom(t))
        {
            if (!target.Components.Any(c => t.IsAssignableFrom(c.Type))) throw Fault(at, $"node '{path}' has no {t.Name}");
            return nodes => nodes[index].GetComponent(t);
        }
        throw Fault(at, $"a node reference cannot fill a {t.Name}");
    }

    Func<Node[], object?> AssetReference(JsonElement pathElement, Type t, string at)
    {
        if (pathElement.ValueKind != JsonValueKind.String) throw Fault(at, "\"$asset\" must be a resource path text");
        // Loaded while reading, so a missing asset fails the template itself, and all instances
        // get the same object.
        var asset = Load(pathElement.GetString()!, t, at);
        return _ => asset;
    }

    T Load<T>(string path, string at) where T : class => (T)Load(path, typeof(T), at);

    object Load(string path, Type t, string at)
    {
        if (resources == null) throw Fault(at, "references to resources need the resources the template was loaded from");
        object? asset;
        try
        {
            asset = resources.Load(path, t);
        }
        catch (AssetLoadException e)
        {
            // Wraps the failure so the message names the place of the reference as well as the
            // asset's own fault. A broken nested template arrives here too, as TemplateException
            // is an AssetLoadException.
            throw new TemplateException(file, at, $"asset '{path}' cannot be loaded: {e.Message}", e);
        }
        return asset ?? throw Fault(at, $"no {t.Name} '{path}' in the resources");
    }

    /// <summary>
    /// Completes "found ..." messages: the text "5" is told apart from the number 5, which is shown
    /// raw like true and false.
    /// </summary>
    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.Object => "an object",
        _ => e.GetRawText(),
    };
}

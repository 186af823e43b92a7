/*
 * Times 100 copies of one tree made from a parsed template against the same tree made by direct
 * calls. Json() and BuildInCode() describe that tree separately, so names, positions and Marker
 * values must change in both together. The template is parsed once, before the timing starts.
 */
using System.Numerics;
using System.Text;
using Tablemate.Engine;
using Tablemate.Engine.Assets;

namespace Tablemate.Bench.Engine;

/// <summary>A 200-node template instantiated 100 times, against building the same trees in code.</summary>
public sealed class TemplateBenchmark : IBenchmark
{
    /// <summary>
    /// A tree has 1 root, 20 groups and 20 x 9 = 180 leaves, 201 nodes in all.
    /// </summary>
    const int Groups = 20;
    const int PerGroup = 9;
    const int Copies = 100;

    public string Name => "engine templates";

    public sealed class Marker : Behaviour
    {
        public int Value;
        public Vector3 Offset;
        public Color Tint;
        public Node? Peer;
    }

    public IEnumerable<Measure> Run()
    {
        // The name must match the "type" that Json() writes for each leaf.
        ComponentTypes.Register<Marker>("BenchMarker");
        var template = NodeTemplate.Parse(Json(), "bench.node.json");
        var nodes = template.NodeCount;
        var trees = Measuring.SideBySideMs(() => Repeat(() => template.Instantiate()), () => Repeat(BuildInCode));
        yield return new Measure($"{nodes}-node template x{Copies}", trees.Value, "ms", trees.Baseline, "the same trees built in code").Timed(trees);
    }

    static void Repeat(Action build)
    {
        // A new engine for each timing keeps one run's trees out of the next; the closing frame is
        // timed on both sides.
        var engine = new GameEngine();
        for (var i = 0; i < Copies; i++) build();
        engine.RunFrame(0.02f);
    }

    internal static void BuildInCode()
    {
        var root = new Node("root");
        // The root stays inactive while the tree grows, so it is activated once, when every Marker
        // has its values.
        root.SetActive(false);
        for (var g = 0; g < Groups; g++)
        {
            var group = new Node($"g{g}", root);
            for (var i = 0; i < PerGroup; i++)
            {
                var leaf = new Node($"n{i}", group);
                leaf.Transform.LocalPosition = new Vector3(i, g, 0);
                var m = leaf.AddComponent<Marker>();
                m.Value = i;
                m.Offset = new Vector3(1, 2, 3);
                m.Tint = new Color(1, 0.5f, 0);
                m.Peer = group;
            }
        }
        root.SetActive(true);
    }

    /// <summary>
    /// Peer finds its target by name: g0 to g19 are unique in the tree, whereas n0 to n8 recur in
    /// every group. The tint #FF8000 corresponds to (1, 0.5, 0) in BuildInCode(), as 0x80 is 128 of
    /// 255.
    /// </summary>
    internal static string Json()
    {
        var sb = new StringBuilder("{ \"name\": \"root\", \"children\": [");
        for (var g = 0; g < Groups; g++)
        {
            sb.Append(g == 0 ? "" : ",").Append($"{{ \"name\": \"g{g}\", \"children\": [");
            for (var i = 0; i < PerGroup; i++)
                sb.Append(i == 0 ? "" : ",")
                  .Append($"{{ \"name\": \"n{i}\", \"position\": [{i}, {g}, 0], \"components\": [ {{ \"type\": \"BenchMarker\", ")
                  .Append($"\"Value\": {i}, \"Offset\": [1, 2, 3], \"Tint\": \"#FF8000\", \"Peer\": {{ \"$node\": \"g{g}\" }} }} ] }}");
            sb.Append("] }");
        }
        return sb.Append("] }").ToString();
    }
}

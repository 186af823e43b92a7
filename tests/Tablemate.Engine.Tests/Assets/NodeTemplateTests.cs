/*
 * Tests how node templates in JSON become trees of nodes and components. Probe has members of many
 * types and records what it saw in Awake, so the tests can compare both the values set and the
 * moment they were set. Templates are written to a temporary folder, loaded through
 * BuiltinResources and instantiated. Further tests cover separate instances, errors that name file
 * and JSON path, templates nested in templates and a template that refers to itself.
 */
using System.Numerics;
using Tablemate.Engine.Assets;
using Tablemate.Engine.Physics;

namespace Tablemate.Engine.Tests.Assets;

public enum Suit { Hearts, Spades }

/// <summary>
/// One property and one field, so a nested JSON object is seen to fill both kinds of member.
/// </summary>
public sealed class Settings
{
    public float Volume { get; set; }
    public string Label = "";
}

/// <summary>A component with one member of every kind a template can set; it records what Awake saw.</summary>
public sealed class Probe : Behaviour
{
    public int Count;
    public float Speed { get; set; }
    public bool Flag;
    public string Text = "";
    public Suit Suit;
    public Vector3 Offset;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint;
    public Color Shade;
    public List<int> Numbers = [];
    public string[] Words = [];
    public Settings? Settings;
    public Node? Target;
    public Transform? TargetTransform;
    public BoxCollider? TargetBox;
    public Texture2D? Skin;
    public int? Optional;
    /// <summary>
    /// Written by Awake alone; an empty string means that Awake has not run.
    /// </summary>
    public string AwakeSaw = "";

    /// <summary>
    /// Reads a plain value, a node reference and the parent together, so the text is complete only
    /// if all three were in place before waking. A missing target or parent leaves its part empty.
    /// </summary>
    protected internal override void Awake() => AwakeSaw = $"{Count}:{Target?.Name}:{Node.Parent?.Name}";
}

public sealed class NodeTemplateTests : IDisposable
{
    /// <summary>
    /// The key "speed" and the value "spades" differ in case from the member and the enum value,
    /// and must still match. A "$node" path starts at the node holding the component, with "" for
    /// that node itself; where the member is a component type, the component is looked up on the
    /// node found.
    /// </summary>
    const string Full = """
    {
      "name": "Table", "position": [1, 2, 3], "rotation": [0, 90, 0], "layer": 4, "tag": "Board",
      "components": [
        { "type": "Probe", "Count": 7, "speed": 2.5, "Flag": true, "Text": "你好", "Suit": "spades",
          "Offset": [1, 0, -1], "Turn": [0, 0, 0, 1], "Tint": "#FF000080", "Shade": [0, 0.5, 1],
          "Numbers": [1, 2, 3], "Words": ["a", "b"], "Settings": { "Volume": 0.5, "Label": "x" },
          "Target": { "$node": "Dice/left" }, "TargetTransform": { "$node": "" }, "TargetBox": { "$node": "Dice/left" },
          "Skin": { "$asset": "Textures/skin" }, "Optional": null }
      ],
      "children": [
        { "name": "Dice", "children": [
          { "name": "left", "scale": [2, 2, 2], "components": [ { "type": "BoxCollider", "Size": [0.5, 0.5, 0.5] }, { "type": "Rigidbody", "Mass": 3, "Type": "Kinematic" } ] },
          { "name": "hidden", "active": false }
        ] }
      ]
    }
    """;

    readonly string dir = Directory.CreateTempSubdirectory("tm-tpl-").FullName;
    readonly BuiltinResources resources;

    public NodeTemplateTests()
    {
        // Registers the short name "Probe" used by the templates, which must be known before one
        // is loaded.
        ComponentTypes.Register<Probe>();
        resources = new BuiltinResources(dir);
        Directory.CreateDirectory(Path.Combine(dir, "Textures"));
        File.WriteAllBytes(Path.Combine(dir, "Textures/skin.png"), new Texture2D(2, 2).EncodeToPNG());
        Directory.CreateDirectory(Path.Combine(dir, "UI"));
        File.WriteAllText(Path.Combine(dir, "UI/Table.node.json"), Full);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_template_sets_every_kind_of_value_before_its_behaviours_wake()
    {
        // Nodes below are made without naming an engine, so one has to exist first.
        var engine = new GameEngine();
        var parent = new Node("Holder");
        var table = resources.Load<NodeTemplate>("UI/Table")!.Instantiate(parent);
        Assert.Same(parent, table.Parent);
        Assert.Equal((4, "Board"), (table.Layer, table.Tag));
        Assert.Equal(new Vector3(1, 2, 3), table.Transform.LocalPosition);
        Assert.Equal(90, table.Transform.LocalEulerAngles.Y, 3);

        var probe = table.GetComponent<Probe>()!;
        var left = table.Find("Dice/left")!;
        // Count was 7, the target was found as "left", and the tree already hung under Holder when
        // Awake ran.
        Assert.Equal("7:left:Holder", probe.AwakeSaw);
        Assert.Equal((2.5f, true, "你好", Suit.Spades), (probe.Speed, probe.Flag, probe.Text, probe.Suit));
        Assert.Equal(new Vector3(1, 0, -1), probe.Offset);
        Assert.Equal(Quaternion.Identity, probe.Turn);
        // The last two hex digits are alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), probe.Tint);
        Assert.Equal(new Color(0, 0.5f, 1), probe.Shade);
        Assert.Equal([1, 2, 3], probe.Numbers);
        Assert.Equal(["a", "b"], probe.Words);
        Assert.Equal((0.5f, "x"), (probe.Settings!.Volume, probe.Settings.Label));
        Assert.Same(left, probe.Target);
        Assert.Same(table.Transform, probe.TargetTransform);
        Assert.Same(left.GetComponent<BoxCollider>(), probe.TargetBox);
        // The reference resolves to the object that a direct load returns, so textures are shared
        // and not decoded per template.
        Assert.Same(resources.Load<Texture2D>("Textures/skin"), probe.Skin);
        Assert.Null(probe.Optional);

        Assert.Equal(new Vector3(0.5f), left.GetComponent<BoxCollider>()!.Size);
        Assert.Equal((3f, BodyType.Kinematic), (left.GetComponent<Rigidbody>()!.Mass, left.GetComponent<Rigidbody>()!.Type));
        Assert.Equal(new Vector3(2), left.Transform.LocalScale);
        // Find also reaches inactive nodes.
        Assert.False(table.Find("Dice/hidden")!.ActiveSelf);
        Assert.True(table.ActiveInHierarchy);
    }

    [Fact]
    public void Every_instance_has_its_own_nodes_lists_and_objects()
    {
        var engine = new GameEngine();
        var template = resources.Load<NodeTemplate>("UI/Table")!;
        var a = template.Instantiate();
        var b = template.Instantiate();
        var (pa, pb) = (a.GetComponent<Probe>()!, b.GetComponent<Probe>()!);
        // References point into the instance's own tree, not into the template or the other copy.
        Assert.Same(a.Find("Dice/left"), pa.Target);
        Assert.Same(b.Find("Dice/left"), pb.Target);
        // Lists and nested objects are built anew per instance, so changing one copy leaves the
        // other as it was.
        Assert.NotSame(pa.Numbers, pb.Numbers);
        Assert.NotSame(pa.Settings, pb.Settings);
        // Instances made without a parent become roots of the active scene.
        Assert.Equal(2, engine.Scenes.Active.Roots.Count);
    }

    /// <summary>
    /// The columns are the JSON, the start of the reported path and a part of the message. Text
    /// that cannot be parsed has no JSON path, so its position starts with "line". A misspelt key
    /// such as "nmae" is refused rather than ignored, and 99999999999 is a whole number but exceeds
    /// the int limit of 2147483647.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "{ \"name\": \"x\", ", "line", "not valid JSON" },
        { "[]", "$", "must be an object" },
        { "{ \"nmae\": \"x\" }", "$.nmae", "unknown node key" },
        { "{ \"children\": [ { \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] }", "$.children[0].components[0].type", "unknown component type 'NoSuchThing'" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Count\": 1.5 } ] }", "$.components[0].Count", "whole number" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Count\": 99999999999 } ] }", "$.components[0].Count", "does not fit" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Suit\": \"Clubs\" } ] }", "$.components[0].Suit", "Hearts, Spades" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Offset\": [1, 2] } ] }", "$.components[0].Offset", "3 numbers" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Tint\": \"#12345\" } ] }", "$.components[0].Tint", "not a color" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Nope\": 1 } ] }", "$.components[0].Nope", "no settable member" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Target\": { \"$node\": \"a/b\" } } ] }", "$.components[0].Target", "no node 'a/b'" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"TargetBox\": { \"$node\": \"\" } } ] }", "$.components[0].TargetBox", "has no BoxCollider" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Skin\": { \"$asset\": \"Textures/none\" } } ] }", "$.components[0].Skin", "no Texture2D" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Numbers\": [1, \"two\"] } ] }", "$.components[0].Numbers[1]", "expected a number" },
        { "{ \"components\": [ { \"type\": \"Probe\", \"Settings\": { \"Volume\": true } } ] }", "$.components[0].Settings.Volume", "expected a number" },
        { "{ \"children\": [ { \"layer\": 40 } ] }", "$.children[0].layer", "outside 0 to 31" },
        { "{ \"children\": [ { \"template\": \"UI/None\" } ] }", "$.children[0].template", "no NodeTemplate 'UI/None'" },
        { "{ \"components\": [ { \"type\": \"Rigidbody\", \"Mass\": -1 } ] }", "$.components[0].Mass", "must be positive" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_template_names_file_and_json_path_and_instantiates_nothing(string json, string jsonPath, string problem)
    {
        var engine = new GameEngine();
        File.WriteAllText(Path.Combine(dir, "UI/Bad.node.json"), json);
        // Loading and instantiating share one lambda, because a fault may be found at either step.
        var e = Assert.Throws<TemplateException>(() => resources.Load<NodeTemplate>("UI/Bad")!.Instantiate());
        Assert.Equal(Path.Combine(dir, "UI/Bad.node.json"), e.File);
        Assert.StartsWith(jsonPath, e.JsonPath);
        Assert.Contains(problem, e.Message);
        Assert.Contains(e.File, e.Message);
        // No half-built tree may remain in the scene, even when the fault lies deep in a child or
        // in the last member set.
        Assert.Empty(engine.Scenes.Active.Roots);
        // Runs a frame before counting, so that a behaviour still waiting to start would be
        // noticed.
        engine.RunFrame(0.1f);
        Assert.Equal(0, engine.BehaviourCount);
    }

    [Fact]
    public void A_node_made_from_another_template_gets_its_tree_then_its_own_settings()
    {
        var engine = new GameEngine();
        // Its target "Label" is relative to the button, so it has to resolve inside whichever copy
        // the button ends up in.
        File.WriteAllText(Path.Combine(dir, "UI/Button.node.json"), """
            { "name": "Button", "layer": 5, "position": [9, 9, 9],
              "components": [ { "type": "Probe", "Count": 1, "Target": { "$node": "Label" } } ],
              "children": [ { "name": "Label" } ] }
            """);
        // OK replaces the button's position, while Cancel gives none and keeps [9, 9, 9]. Cancel's
        // own child is added beside Label and does not replace it. The dialog's target uses the
        // new name "Cancel", not "Button".
        File.WriteAllText(Path.Combine(dir, "UI/Dialog.node.json"), """
            { "name": "Dialog", "components": [ { "type": "Probe", "Target": { "$node": "Cancel" } } ],
              "children": [
                { "template": "UI/Button", "name": "OK", "position": [1, 0, 0] },
                { "template": "UI/Button", "name": "Cancel", "children": [ { "name": "Icon" } ] } ] }
            """);
        var dialog = resources.Load<NodeTemplate>("UI/Dialog")!.Instantiate();
        var ok = dialog.Find("OK")!;
        var cancel = dialog.Find("Cancel")!;
        Assert.Equal(new Vector3(1, 0, 0), ok.Transform.LocalPosition);
        Assert.Equal(new Vector3(9, 9, 9), cancel.Transform.LocalPosition);
        Assert.Equal(5, ok.Layer);
        Assert.Same(ok.Find("Label"), ok.GetComponent<Probe>()!.Target);
        Assert.Same(cancel.Find("Label"), cancel.GetComponent<Probe>()!.Target);
        Assert.NotNull(cancel.Find("Icon"));
        Assert.Same(cancel, dialog.GetComponent<Probe>()!.Target);
        // The button woke only after it was attached to the dialog, whose root had already been
        // given the "(Clone)" ending.
        Assert.Equal("1:Label:Dialog(Clone)", ok.GetComponent<Probe>()!.AwakeSaw);
    }

    [Fact]
    public void A_template_referring_to_itself_is_refused()
    {
        // The field's type is NodeTemplate, so "$asset" asks for a template, here the one still
        // being loaded.
        File.WriteAllText(Path.Combine(dir, "UI/Loop.node.json"),
            "{ \"components\": [ { \"type\": \"Tablemate.Engine.Tests.Assets.TemplateHolder\", \"Template\": { \"$asset\": \"UI/Loop\" } } ] }");
        // Loading alone throws; nothing has to be instantiated for the loop to be found.
        var e = Assert.Throws<TemplateException>(() => resources.Load<NodeTemplate>("UI/Loop"));
        Assert.Contains("refers to itself", e.Message);
    }
}

/// <summary>Found by its full type name, not registered.</summary>
public sealed class TemplateHolder : Component
{
    public NodeTemplate? Template;
}

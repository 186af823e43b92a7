/*
 * Evaluates Lua expressions against a headless engine to check the engine and base-library classes
 * that scripts can reach. The constructor builds an engine, a host with a fixed 0.25-second frame
 * and a Lua module over a temporary script folder. Tests change the engine from C# and read it
 * back through Lua, or the other way round.
 */
using Tablemate.Engine;
using Tablemate.Engine.Platform;

namespace Tablemate.Client.Tests.Script.Api;

/// <summary>The engine and base-library classes as scripts reach them, read from the running engine of the thread.</summary>
[Collection(ClientStatics.Name)]
public sealed class EngineApiTests : IDisposable
{
    readonly ScriptTree tree = new();
    readonly GameEngine engine;
    readonly HeadlessHost host;
    readonly LuaModule module;

    public EngineApiTests()
    {
        engine = new GameEngine(new EnginePaths(tree.Root, tree.Root));
        host = new HeadlessHost(engine, 0.25f);
        // Main.lua has to be in the folder before Initialize starts the module on it.
        tree.Add("Main.lua", "function Main() end"u8.ToArray());
        module = new LuaModule(new LuaModuleOptions { ScriptDirectory = tree.Root, DataPath = tree.Root, ReleaseMode = false });
        Assert.True(module.Initialize(null!));
    }

    public void Dispose()
    {
        module.OnRelease();
        tree.Dispose();
    }

    /// <summary>
    /// Returns only the first value of the expression; Lua numbers come back as doubles, so the
    /// expected values are written as 3.0 or 1280.0.
    /// </summary>
    object? Eval(string expression) => module.lua!.DoString("return " + expression)[0];

    [Theory]
    [InlineData("Time.FrameCount", 3.0)]
    [InlineData("Time.DeltaTime", 0.25)]
    [InlineData("Screen.Width", 1280.0)]
    [InlineData("Input.GetKey('space')", true)]
    [InlineData("Input.GetKey(KeyCode.Space)", true)]
    [InlineData("Input.GetKey('a')", false)]
    [InlineData("Application.IsMobilePlatform", false)]
    [InlineData("SceneManager.IsRegistered('nowhere')", false)]
    public void EngineClassesReadTheRunningEngine(string expression, object expected)
    {
        // Three frames give FrameCount 3. The key is pressed after them and read without a further
        // frame, so GetKey must see it at once.
        host.Run(3);
        engine.Input.SetKey(KeyCode.Space, true);
        Assert.Equal(expected, Eval(expression));
    }

    [Fact]
    public void ScriptsBuildListsAndDictionariesAndDates()
    {
        // list and map are globals on purpose, since the second chunk could not see locals of this
        // one.
        module.lua!.DoString("""
            list = System.Collections.Generic.List_string.New()
            list:Add("a"); list:Add("b")
            map = System.Collections.Generic.Dictionary_string_string.New()
            map:Add("k", "v")
            """);
        // The list keeps its zero-based index, so list[1] is "b", the second item, unlike in a Lua
        // table.
        Assert.Equal(new object?[] { 2.0, "b", true, 2026.0 }, module.lua.DoString(
            "return list.Count, list[1], map:ContainsKey('k'), System.DateTime.New(2026, 12, 24).Year"));
    }

    [Fact]
    public void Scripts_find_and_add_components_by_class_name()
    {
        var node = new Node("Title", null, engine);
        node.AddComponent<Tablemate.Engine.Ui.UILabel>();
        // The node holds a UILabel, which the name of its base class UIWidget must also find. An
        // absent component and an unknown class name both give nil rather than an error.
        module.lua!.DoString("function probe(n) return tostring(n:GetComponent('UIWidget')), n:GetComponent('UISprite'), tostring(n:AddComponent('BoxCollider')), n:AddComponent('NoSuchThing') end");
        var found = module.CallFunction("probe", node)!;
        Assert.Equal(new object?[] { node.GetComponent<Tablemate.Engine.Ui.UILabel>()!.ToString(), null, node.GetComponent<Tablemate.Engine.Physics.BoxCollider>()!.ToString(), null }, found);
    }
}

/*
 * Covers the registry that maps an operation type to a list of ids, and the input module that
 * reports keys and axes to scripts. RegistryTests calls the registry directly and collects the ids
 * it passes to the callback. InputModuleTests sets keys on a ScriptRig's engine, runs frames, and
 * compares the script calls recorded since the last TakeCalls.
 */
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Script;

public sealed class RegistryTests
{
    readonly ToolBaseModule<string> registry = new();
    readonly List<string> called = [];

    void Dispatch(string type) => registry.Execute((id, _) => called.Add(id), type, []);

    [Fact]
    public void Ids_are_called_in_registration_order_and_an_unregistered_type_does_nothing()
    {
        registry.RegisterOperationType("OnFBLogin", "a");
        registry.RegisterOperationType("OnFBLogin", "b");
        Dispatch("OnFBLogin");
        Dispatch("Pay");
        Assert.Equal(["a", "b"], called);
    }

    /// <summary>
    /// Changes wait until the dispatch ends, so "late" is not called in the first round. Removals
    /// then go first: [self, other] becomes [other], then [other, late, self]. With additions
    /// first, "self" would be refused as a repeat and then removed, leaving [other, late].
    /// </summary>
    [Fact]
    public void Changes_made_during_a_dispatch_apply_after_it_removals_first()
    {
        registry.RegisterOperationType("T", "self");
        registry.RegisterOperationType("T", "other");
        registry.Execute((id, _) =>
        {
            called.Add(id);
            if (id != "self") return;
            registry.RemoveOperationType("T", "self");
            registry.RegisterOperationType("T", "late");
            registry.RegisterOperationType("T", "self");
        }, "T", []);
        Assert.Equal(["self", "other"], called);
        called.Clear();
        Dispatch("T");
        Assert.Equal(["other", "late", "self"], called);
    }

    /// <summary>
    /// The end of the inner dispatch must not count as the end of the outer one. isExecute stays
    /// true and "late" stays deferred until the outer dispatch finishes, so the first Inner round
    /// calls "i" and the second "i" and "late".
    /// </summary>
    [Fact]
    public void A_dispatch_inside_a_callback_runs_in_full_and_the_outer_one_applies_the_deferred_changes()
    {
        registry.RegisterOperationType("Outer", "o");
        registry.RegisterOperationType("Inner", "i");
        registry.Execute((id, _) =>
        {
            called.Add(id);
            registry.RegisterOperationType("Inner", "late");
            Dispatch("Inner");
            Assert.True(registry.isExecute);
        }, "Outer", []);
        Assert.False(registry.isExecute);
        Dispatch("Inner");
        Assert.Equal(["o", "i", "i", "late"], called);
    }

    /// <summary>
    /// The texts must match the logged warnings letter for letter, spelling included.
    /// </summary>
    [Theory]
    [InlineData(true, "[NativeToolKitMoudle.RegisterOperationType]  the type(T) repreat the id(a)!")]
    [InlineData(false, "[NativeToolKitMoudle.RemoveOperationType] can not found the type(T) or the id(b)!")]
    public void Repeated_and_missing_ids_change_nothing_and_warn(bool repeat, string warning)
    {
        registry.RegisterOperationType("T", "a");
        using var log = EngineLog.Capture();
        if (repeat) registry.RegisterOperationType("T", "a");
        else registry.RemoveOperationType("T", "b");
        Assert.True(log.Contains(LogSeverity.Warning, warning));
        Dispatch("T");
        Assert.Equal(["a"], called);
    }
}

public sealed class InputModuleTests
{
    /// <summary>
    /// Needs one frame with the key down and one with it up, because a release is only seen as a
    /// change between frames.
    /// </summary>
    static void Tap(ScriptRig rig, KeyCode key)
    {
        rig.Engine.Input.SetKey(key, true);
        rig.Frame();
        rig.Engine.Input.SetKey(key, false);
        rig.Frame();
    }

    [Fact]
    public void Two_ids_of_one_key_each_hear_one_release_in_order()
    {
        using var rig = new ScriptRig();
        InputRegister(rig, "space", "k1", "k2");
        rig.TakeCalls();
        Tap(rig, KeyCode.Space);
        // A further frame with the key up must add nothing: one tap gives one call per id.
        rig.Frame();
        Assert.Equal("Native.OnNotify(k1,[])|Native.OnNotify(k2,[])", rig.TakeCalls());
    }

    /// <summary>
    /// Taking k1 off drops the key itself from keyListenerList, so k2, though not removed, hears
    /// nothing from the tap either.
    /// </summary>
    [Fact]
    public void Removing_one_registration_stops_polling_the_key()
    {
        using var rig = new ScriptRig();
        InputRegister(rig, "a", "k1", "k2");
        rig.Input.RemoveKey("a", "k1");
        rig.TakeCalls();
        Tap(rig, KeyCode.A);
        Assert.Equal("", rig.TakeCalls());
        Assert.Empty(rig.Input.keyListenerList!);
    }

    /// <summary>
    /// Holding D moves Horizontal and leaves Vertical at rest. At least two of the three frames
    /// must report, and the pattern accepts just id h with one number without a minus sign, so any
    /// call for v fails the test.
    /// </summary>
    [Fact]
    public void A_held_axis_reports_every_frame_and_one_at_rest_never()
    {
        using var rig = new ScriptRig();
        rig.Input.ListenInputAxis("Horizontal", "h");
        rig.Input.ListenInputAxis("Vertical", "v");
        rig.TakeCalls();
        rig.Engine.Input.SetKey(KeyCode.D, true);
        rig.Frame();
        rig.Frame();
        rig.Frame();
        var calls = rig.TakeCalls().Split('|');
        Assert.True(calls.Length >= 2, string.Join("|", calls));
        Assert.All(calls, c => Assert.Matches(@"^Native\.OnNotify\(h,\[0?\.?\d+(\.\d+)?\]\)$", c));
    }

    /// <summary>
    /// A refused name must also stay out of the list that is polled each frame.
    /// </summary>
    [Theory]
    [InlineData("nokey", true)]
    [InlineData("No Axis", false)]
    public void Unknown_names_are_refused_with_a_warning(string name, bool isKey)
    {
        using var rig = new ScriptRig();
        using var log = EngineLog.Capture();
        if (isKey) rig.Input.RegisterKey(name, "x");
        else rig.Input.ListenInputAxis(name, "x");
        Assert.True(log.Contains(LogSeverity.Warning, $"'{name}'"));
        Assert.Empty(isKey ? rig.Input.keyListenerList! : rig.Input.inputAxisKeyList!);
    }

    [Fact]
    public void The_input_manager_reaches_the_input_module_of_the_running_client()
    {
        var f = new Tablemate.Client.Tests.Core.ClientFixture(modules: [() => new NativeModule(), () => new InputModule()]);
        // InputManager forwards to the running client's InputModule, so the client has to have
        // loaded that module before anything is registered.
        Assert.True(f.Host.RunUntil(() => f.Client.HasModule(InputModule.ModuleName), 10));
        InputManager.Instance.RegisterKey("space", "k");
        InputManager.Instance.RegisterInputAxis("Horizontal", "h");
        var module = f.Client.FindModule<InputModule>(InputModule.ModuleName)!;
        Assert.Equal(["space"], module.keyListenerList!);
        Assert.Equal(["Horizontal"], module.inputAxisKeyList!);
        InputManager.Instance.RemoveKey("space", "k");
        Assert.Empty(module.keyListenerList!);
    }

    static void InputRegister(ScriptRig rig, string key, params string[] ids)
    {
        foreach (var id in ids) rig.Input.RegisterKey(key, id);
    }
}

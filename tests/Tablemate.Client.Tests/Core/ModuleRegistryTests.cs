/*
 * Exercises GameModuleRegistry with two fake modules: one writes each call to a shared journal,
 * the other throws on update and release. Comparing the whole journal checks the order of calls as
 * well as which modules were reached. The registry is expected to keep registration order, to log
 * a module's failure and carry on with the next, and to leave initializing to a separate
 * InitializeAll call. Each test gets a fresh journal and registry.
 */
using Tablemate.Engine.Diagnostics;

namespace Tablemate.Client.Tests.Core;

public class ModuleRegistryTests
{
    internal sealed class JournalModule(string name, List<string> journal) : IGameModule
    {
        /// <summary>
        /// Settable after the module is registered, so a test can make InitializeAll meet a
        /// refusal.
        /// </summary>
        public bool InitializeResult = true;
        public Action? Updating;
        public string Name => name;
        public bool Initialize(IGameModuleManager owner)
        {
            journal.Add($"init {name}");
            return InitializeResult;
        }
        public void OnRelease() => journal.Add($"release {name}");
        public void OnUpdate(float deltaTime, float uncaleTime)
        {
            // The entry is written before the callback runs, so whatever the callback causes
            // appears after this module's own update.
            journal.Add($"update {name} {deltaTime} {uncaleTime}");
            Updating?.Invoke();
        }
    }

    /// <summary>
    /// Initializes normally, so the registry's handling of exceptions is tested in updates and
    /// releases only.
    /// </summary>
    sealed class Thrower(string name) : IGameModule
    {
        public string Name => name;
        public bool Initialize(IGameModuleManager owner) => true;
        public void OnRelease() => throw new InvalidOperationException("release broke");
        public void OnUpdate(float deltaTime, float uncaleTime) => throw new InvalidOperationException("update broke");
    }

    readonly List<string> journal = [];
    readonly GameModuleRegistry registry = new();

    JournalModule Add(string name)
    {
        var m = new JournalModule(name, journal);
        // Asserting here makes a refused registration fail at once and not as a puzzling journal
        // later.
        Assert.True(registry.AddModule(m));
        return m;
    }

    [Fact]
    public void Modules_are_found_by_name_and_type_and_kept_in_registration_order()
    {
        var lua = Add("LuaModule");
        Add("NativeModule");
        Add("InputModule");

        Assert.Same(lua, registry.FindModule("LuaModule"));
        Assert.Same(lua, registry.FindModule<JournalModule>("LuaModule"));
        // Asking for a registered name with the wrong type gives null, not a cast exception.
        Assert.Null(registry.FindModule<LuaModule>("LuaModule"));
        Assert.Null(registry.FindModule("NetModule"));
        Assert.True(registry.HasModule("InputModule"));
        Assert.Equal(["LuaModule", "NativeModule", "InputModule"], registry.Modules.Select(m => m.Name));
        Assert.Empty(journal); // adding does not initialize
    }

    [Fact]
    public void A_second_module_of_the_same_name_is_refused_and_the_first_stays()
    {
        var first = Add("LuaModule");
        using var log = EngineLog.Capture();

        // The refused module is neither initialized nor released by this call; the result, the log
        // and the unchanged first entry tell the caller what happened.
        Assert.False(registry.AddModule(new JournalModule("LuaModule", journal)));

        Assert.True(log.Contains(LogSeverity.Error, "PokerClient.AddModule Failed ,LuaModule always added"));
        Assert.Same(first, registry.FindModule("LuaModule"));
        Assert.Equal(1, registry.ModuleCount);
    }

    [Fact]
    public void Removing_releases_the_module_and_an_unknown_name_does_nothing()
    {
        Add("A");
        Add("B");
        registry.RemoveModule("Missing");
        registry.RemoveModule("A");

        // The journal holds a single entry, so B was not released and the unknown name caused no
        // call.
        Assert.Equal(["release A"], journal);
        Assert.Equal(["B"], registry.Modules.Select(m => m.Name));
        Assert.False(registry.HasModule("A"));
    }

    [Fact]
    public void RemoveAll_releases_in_registration_order_even_past_a_failing_module()
    {
        Add("A");
        registry.AddModule(new Thrower("Broken"));
        Add("C");
        using var log = EngineLog.Capture();

        registry.RemoveAllModules();

        // Broken sits between the two, so "release C" proves that the pass went on after the
        // exception, and the count of 0 that the failing module was dropped too.
        Assert.Equal(["release A", "release C"], journal);
        Assert.True(log.Contains(LogSeverity.Error, "GameModule(Broken) OnRelease failed"));
        Assert.Equal(0, registry.ModuleCount);
    }

    [Fact]
    public void A_refused_initialize_is_logged_and_the_module_is_still_updated()
    {
        Add("A").InitializeResult = false;
        Add("B");
        using var log = EngineLog.Capture();

        // The registry is passed as the owner that each module's Initialize receives. A returns
        // false, yet both modules must get the update that follows.
        registry.InitializeAll(registry);
        registry.UpdateAll(0.25f, 0.5f);

        Assert.True(log.Contains(LogSeverity.Error, "Error : GameModule(A) Initialize false."));
        Assert.Equal(["init A", "init B", "update A 0.25 0.5", "update B 0.25 0.5"], journal);
    }

    [Fact]
    public void A_failing_update_does_not_stop_the_modules_behind_it()
    {
        // The failing module is registered first, so an exception that ended the pass would leave
        // the journal empty.
        registry.AddModule(new Thrower("Broken"));
        Add("B");
        using var log = EngineLog.Capture();

        registry.UpdateAll(1, 1);

        Assert.Equal(["update B 1 1"], journal);
        Assert.True(log.Contains(LogSeverity.Error, "GameModule(Broken) OnUpdate failed"));
    }

    [Fact]
    public void A_module_removed_during_the_pass_is_not_updated_after_its_release()
    {
        // A removes B in the middle of the pass. B must be released on the spot and then passed
        // over, while C, which moves up one place in the order, must still get its update and not
        // be skipped.
        Add("A").Updating = () => registry.RemoveModule("B");
        Add("B");
        Add("C");

        registry.UpdateAll(1, 1);

        Assert.Equal(["update A 1 1", "release B", "update C 1 1"], journal);
    }
}

/*
 * Checks that the static classes scripts use for settings, saved values and paths work on the
 * state of the current engine and not on one shared state. NewEngine gives each engine its own
 * package and data folders under a temporary root, which Dispose deletes. The tests switch engines
 * with MakeCurrent, or write through one name and read through another, to show which values are
 * separate. Tests that build a single engine use it without calling MakeCurrent.
 */
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Script.Api;

/// <summary>The core classes scripts see, over the services composed for the running engine.</summary>
[Collection(ClientStatics.Name)]
public sealed class CoreFacadeTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("tm-facade-");

    public void Dispose() => root.Delete(true);

    GameEngine NewEngine(string name) => new(new EnginePaths(Path.Combine(root.FullName, name, "pkg"), Path.Combine(root.FullName, name, "data")));

    [Fact]
    public void Each_engine_has_its_own_folders_store_and_records()
    {
        var first = NewEngine("a");
        var second = NewEngine("b");
        first.MakeCurrent();
        AppData.ChannelData = new LocalChannelData { ChannelID = "1" };
        PersistentDataMgr.SetInt("k", 1);
        second.MakeCurrent();
        // Reads the raw record, because ChannelData could load one and hide that the second engine
        // starts without any.
        Assert.Null(AppData._channelData);
        Assert.Equal(0, PersistentDataMgr.GetInt("k"));
        // Util.DataPath uses forward slashes, so the expected path is converted to match on
        // Windows.
        Assert.StartsWith(Path.Combine(root.FullName, "b", "data").Replace('\\', '/'), Util.DataPath);
        first.MakeCurrent();
        Assert.Equal("1", AppData.ChannelData!.ChannelID);
        Assert.Equal(1, PersistentDataMgr.GetInt("k"));
        Assert.StartsWith(Path.Combine(root.FullName, "a", "data").Replace('\\', '/'), Util.DataPath);
    }

    [Fact]
    public void Reading_the_raw_channel_record_never_loads_it()
    {
        NewEngine("raw");
        var loads = 0;
        // Counting the loads separates the two members: _channelData returns what is there, while
        // ChannelData loads on first read and keeps the record, as the final Assert.Same shows.
        ClientServices.Current.Records.LoadBuiltinText = _ => { loads++; return """{"ChannelID":"9"}"""; };
        Assert.Null(AppData._channelData);
        Assert.Equal(0, loads);
        Assert.Equal("9", AppData.ChannelData!.ChannelID);
        Assert.Same(AppData.ChannelData, AppData._channelData);
    }

    [Fact]
    public void Scripts_read_back_what_they_write_over_the_shell_names_while_the_shell_keeps_its_own()
    {
        NewEngine("names");
        ClientServices.Current.Settings = ClientSettings.Load(root.FullName, root.FullName, new Dictionary<string, string> { ["HotUpdateURLHost"] = "cfg.example" });
        Assert.Equal("cfg.example", PokerConst.HotUpdateURLHost);
        Assert.Equal(ShellNames.LoadingViewPath, PokerConst.LoadingViewPath);
        PokerConst.LoadingViewPath = "UI/Elsewhere";
        PokerConst.HotUpdateURLHost = "other.example";
        PersistentDataMgr.accountKey = "Mail";
        Assert.Equal(("UI/Elsewhere", "other.example", "Mail"), (PokerConst.LoadingViewPath, PokerConst.HotUpdateURLHost, PersistentDataMgr.accountKey));
        // The script's write changes only what PokerConst returns; the settings object it first
        // read from keeps "cfg.example".
        Assert.Equal("cfg.example", ClientServices.Current.Settings.HotUpdateURLHost);
        Assert.Equal("Password", PersistentDataMgr.passwordKey);
    }

    [Fact]
    public void A_script_click_handler_added_through_Util_hears_the_clicked_node()
    {
        NewEngine("click");
        using var tree = new ScriptTree();
        tree.Add("Main.lua", "function Main() end"u8.ToArray());
        var module = new LuaModule(new LuaModuleOptions { ScriptDirectory = tree.Root, DataPath = tree.Root, ReleaseMode = false });
        Assert.True(module.Initialize(null!));
        try
        {
            var button = new Node("Button");
            // The handler stores the node's name in a Lua global, so a later chunk can read what
            // it heard.
            module.lua!.DoString("clicked = {}; function hook(node) Quillbox.Util.AddClick(node, function(n) clicked[#clicked + 1] = n.Name end) end");
            module.CallFunction("hook", button);
            // Raises the click directly on the listener, without pointer input or a frame.
            UIEventListener.Get(button).onClick!(button);
            module.lua.DoString("Quillbox.Util.ClearMemory()");
            // Lua numbers arrive as doubles, hence 1.0. The click was recorded before ClearMemory
            // ran, so it must also survive that call.
            Assert.Equal(new object?[] { 1.0, "Button" }, module.lua.DoString("return #clicked, clicked[1]"));
        }
        finally
        {
            module.OnRelease();
        }
    }
}

/*
 * Checks the NativePlugins registry: handlers are registered under a class and method name, and
 * CallStatic looks them up, runs them and converts the result. A failed lookup, a throwing handler
 * and a result of the wrong type all surface as PluginCallException. Answers that come later go
 * through Reply, which needs an engine to deliver them to a node.
 */
using Tablemate.Engine.Platform.Plugins;

namespace Tablemate.Engine.Tests.Desktop;

public class NativePluginsTests
{
    sealed class Inbox : Behaviour
    {
        public readonly List<string> Got = [];
        public void OnDialogPress(string text) => Got.Add("OnDialogPress:" + text);
    }

    /// <summary>
    /// No engine is passed, which is enough for direct calls that send no replies.
    /// </summary>
    static NativePlugins WithEcho()
    {
        var plugins = new NativePlugins();
        plugins.Register("com.example.Echo")
            .Method("echo", a => a.Text(0))
            .Method("fail", _ => throw new InvalidOperationException("broken inside"));
        return plugins;
    }

    [Theory]
    [InlineData("com.example.Missing", "echo", "com.example.Missing.echo: no such class")]
    [InlineData("com.example.Echo", "missing", "com.example.Echo.missing: no such method")]
    [InlineData("com.example.Echo", "fail", "com.example.Echo.fail: broken inside")]
    public void A_call_that_cannot_be_made_names_class_and_method(string className, string method, string message)
    {
        // The three cases differ only in the reason after the colon. For "fail" that reason is the
        // message of the exception the handler threw.
        var e = Assert.Throws<PluginCallException>(() => WithEcho().CallStatic(className, method, "x"));
        Assert.Equal(message, e.Message);
        Assert.Equal((className, method), (e.ClassName, e.MethodName));
    }

    [Fact]
    public void A_result_of_the_wrong_type_is_a_failed_call()
    {
        var plugins = WithEcho();
        Assert.Equal("hi", plugins.CallStatic<string>("com.example.Echo", "echo", "hi"));
        // The handler returns a string where a bool is asked for. This is reported with the name
        // of the wanted type instead of an InvalidCastException.
        var e = Assert.Throws<PluginCallException>(() => plugins.CallStatic<bool>("com.example.Echo", "echo", "hi"));
        Assert.Contains("not Boolean", e.Message);
    }

    [Fact]
    public async Task A_reply_reaches_the_named_node_on_the_next_frame()
    {
        var engine = new GameEngine();
        var inbox = new Node("NativeToolkit").AddComponent<Inbox>();
        var plugins = new NativePlugins(engine);
        // Reply is called from a pool thread and awaited, so it has finished before the next
        // check. The inbox is still empty because the reply is queued until a frame runs.
        await Task.Run(() => plugins.Reply("NativeToolkit", "OnDialogPress", "Yes"));
        Assert.Empty(inbox.Got);
        engine.RunFrame(0.1f);
        Assert.Equal(["OnDialogPress:Yes"], inbox.Got);
    }
}

/*
 * Checks that Util.CallMethod returns null before any frame has run, and after two frames delivers
 * its two integers and its string, in order, to the script host.
 */
using Tablemate.Client.Tests.Core;

namespace Tablemate.Client.Tests.Startup;

public class UtilCallMethodTests
{
    [Fact]
    public void CallMethod_reaches_the_named_script_function_once_the_script_host_is_registered()
    {
        using var scripts = new RecordingScriptHost();
        var f = new ClientFixture(modules: [() => scripts.Module]);

        Assert.Null(Util.CallMethod("LuaAPI.Tcp", "OnSocket", 1, 2, "before"));
        f.Host.Run(2);
        Util.CallMethod("LuaAPI.Tcp", "OnSocket", 7, 0, "run");

        Assert.Equal("number:7,number:0,string:run", scripts.Recorded);
    }
}

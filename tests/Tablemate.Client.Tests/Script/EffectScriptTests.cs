/*
 * Checks that scripts reach the web downloads and the visual effects under the names they use. One
 * test downloads a text from a loopback server and runs rig frames until the answer arrives at the
 * script entry point. The other sets effect members from Lua and reads them back in C#.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Tablemate.Client.Tests.Core;
using Tablemate.Engine.Tests.Web;

namespace Tablemate.Client.Tests.Script;

/// <summary>The effects and the web cache as the scripts reach them.</summary>
[Collection(GlobalSwitches.Name)]
public sealed class EffectScriptTests
{
    [Fact]
    public async Task A_script_download_answers_through_LuaAPI_OnTextDownload()
    {
        await using var server = await LoopbackServer.StartAsync(app => app.MapGet("/motd", () => Results.Text("welcome")));
        using var rig = new ScriptRig();
        // Removes the calls made at start-up, because the final assert compares the whole
        // collected text.
        rig.TakeCalls();
        rig.Lua.lua!.DoString($"WWWFileUtil.DownloadText('{server.BaseUrl}/motd')");
        var calls = "";
        // TakeCalls empties the log, so the pieces are added up. The loop gives up after 500
        // rounds of at least 2 ms, and the assert then shows what did arrive.
        for (var i = 0; i < 500 && !calls.Contains("OnTextDownload"); i++)
        {
            rig.Frame();
            Thread.Sleep(2);
            calls += rig.TakeCalls();
        }
        Assert.Equal($"OnTextDownload({server.BaseUrl}/motd,2,welcome)", calls);
    }

    [Fact]
    public void Scripts_set_the_effect_members_by_their_names()
    {
        using var rig = new ScriptRig();
        var node = new Tablemate.Engine.Node("Coin", rig.UiRoot, rig.Engine);
        var trace = node.AddComponent<TargetTrace>();
        var follow = node.AddComponent<TestFollow>();
        var lua = rig.Lua.lua!;
        // SwitchBlur is static, so the script reads it while on and switches it off again before
        // returning, which keeps it from leaking into other tests.
        lua.DoString("""
            function Setup(trace, follow, aim)
              trace.startSpeed = 40
              trace.onFinish = function(code) last = code end
              follow.aim = aim
              NivraBlurEffect1.SwitchBlur = true
              local on = NivraBlurEffect1.SwitchBlur
              NivraBlurEffect1.SwitchBlur = false
              return on
            end
            function Last() return last end
            """);
        var blurOn = lua.CallFunction("Setup", trace, follow, rig.UiRoot.Transform)![0];
        Assert.Equal(40, trace.startSpeed);
        // Calls the Lua function through the C# delegate; the integer 0 comes back from Lua as the
        // double 0.
        trace.onFinish!(0);
        Assert.Equal(0d, lua.CallFunction("Last")![0]);
        Assert.Same(rig.UiRoot.Transform, follow.aim);
        Assert.Equal(true, blurOn);
    }
}

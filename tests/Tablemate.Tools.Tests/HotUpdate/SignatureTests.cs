/*
 * Boots a headless client against a signed release and checks how a valid, broken or missing
 * signature changes the update. Each test starts its own rig, edits the served tree where the case
 * needs it, and only then calls Boot, because the client fetches the tree while it runs. The
 * outcome is read from the run's state and dialogs, the stored version number (100 before the
 * update, 101 after it) and the paths the server was asked for.
 */
using Tablemate.Packer.Release;
using Tablemate.Formats.Updates;

namespace Tablemate.Tools.Tests.HotUpdate;

[Collection(HotUpdateStatics.Name)]
public sealed class SignatureTests
{
    [Fact]
    public async Task A_signed_tree_updates_like_an_unsigned_one()
    {
        await using var rig = await UpdateRig.StartAsync(signed: true);

        var run = rig.Boot();

        Assert.True(UpdateSignature.Required);
        Assert.Equal("AppRun", run.State);
        Assert.Empty(run.Services.Dialogs);
        Assert.Equal(rig.Md5OfServed("hotupdate/lua/demo.zip"), run.InstalledFiles["demo"]);
        Assert.Equal(101, run.GetInt(PokerConst.SvnVersionKey));
        Assert.Contains("/" + ReleaseBuilder.InfoPath + UpdateSignatures.Suffix, rig.Server.Requests);
    }

    [Fact]
    public async Task Tampered_information_is_refused_like_a_failed_request_and_the_client_runs_without_update()
    {
        await using var rig = await UpdateRig.StartAsync(signed: true);
        rig.EditInfo(i => i.ServerURL = "http://127.0.0.1:1/elsewhere/");

        var run = rig.Boot();

        Assert.Equal("AppRun", run.State);
        Assert.Empty(run.Services.Dialogs);
        Assert.Equal(1, run.GetInt(PokerConst.IsSkipHotUpdateKey));
        Assert.Equal(100, run.GetInt(PokerConst.SvnVersionKey));
        Assert.Contains("/" + ReleaseBuilder.CdnAnswerPath, rig.Server.Requests);
    }

    [Theory]
    [InlineData("tampered")]
    [InlineData("unsigned")]
    public async Task A_script_version_list_without_a_valid_signature_is_a_failed_download(string how)
    {
        await using var rig = await UpdateRig.StartAsync(signed: true);
        var list = Path.Combine(rig.HotUpdateDir, "lua", PokerConst.LuaVersionFileName);
        // One added space leaves the JSON readable, so the refusal has to come from the signature;
        // the other case keeps the list intact and removes only its signature file.
        if (how == "tampered") File.AppendAllText(list, " ");
        else File.Delete(list + UpdateSignatures.Suffix);

        var run = rig.Boot();

        Assert.Equal(["loadError"], run.Services.DialogIds);
        Assert.DoesNotContain("/hotupdate/lua/demo.zip", rig.Server.Requests);
        Assert.Equal(100, run.GetInt(PokerConst.SvnVersionKey));
    }
}

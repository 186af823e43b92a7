/*
 * Builds whole releases from UpdateRig.ContentDir and checks that the package and the update tree
 * agree with their own lists, hashes, settings and signatures, and that the same content gives the
 * same files. ReleaseCommand.Run is called directly, so a wrong argument shows up as a
 * UsageException and not as an exit code. ClientServices.Current.Settings is shared by the whole
 * process, which is why the class joins the HotUpdateStatics collection: xUnit does not run tests
 * of one collection in parallel.
 */
using System.Text.Json;
using Tablemate.Engine.Platform;
using Tablemate.Packer.Release;
using Tablemate.Tools.Tests.HotUpdate;
using Tablemate.Formats.Updates;
using Tablemate.Formats.Versions;

namespace Tablemate.Tools.Tests.Packer;

// Building a release writes the settings through the process-wide settings loader.
[Collection(HotUpdateStatics.Name)]
public sealed class ReleaseCommandTests : IDisposable
{
    /// <summary>
    /// Only a name is made here; the folder appears when a release is written, so Dispose has to
    /// cope with its absence.
    /// </summary>
    readonly string output = Path.Combine(Path.GetTempPath(), "tablemate-release-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(output)) Directory.Delete(output, true);
    }

    [Fact]
    public void One_command_builds_a_package_whose_lists_match_its_packs_and_a_signed_newer_tree()
    {
        var key = Path.Combine(output, "keys", "k.pkcs8");
        Assert.Equal(0, new ReleaseCommand().Run(["--content", UpdateRig.ContentDir, "--out", output, "--origin", "http://127.0.0.1:7001", "--sign", key]));
        var package = ReleaseBuilder.PackagePath(output);
        var update = ReleaseBuilder.UpdatePath(output);

        var zipInfo = JsonSerializer.Deserialize<List<string>>(File.ReadAllText(Path.Combine(package, "android", "ZipInfo.txt")))!;
        // Entries are relative to the package root, and the second argument of Assert.True names
        // the missing one on failure.
        Assert.All(zipInfo, entry => Assert.True(File.Exists(Path.Combine(package, entry)), entry));
        Assert.Contains(zipInfo, e => e.Contains("/ab/"));
        var code = Path.Combine(package, "android", "zip", "code");
        foreach (var entry in FileVersionStruct.ParseList(File.ReadAllText(Path.Combine(code, "Lua_MD5")), "Lua_MD5"))
            Assert.Equal(Util.md5file(Path.Combine(code, entry.name + ".zip")), entry.md5);
        Assert.True(File.Exists(Path.Combine(package, "Resources", "Data", "Channel.json")));
        Assert.Contains("\"Version\": 1", File.ReadAllText(Path.Combine(package, "CSLanguageVersion.txt")));

        // An unchanged pack is the same file in both trees; the changed one is not.
        var served = Path.Combine(update, ReleaseBuilder.HotUpdateFolder, ReleaseBuilder.ScriptFolder);
        Assert.Equal(Util.md5file(Path.Combine(code, "main.zip")), Util.md5file(Path.Combine(served, "main.zip")));
        Assert.NotEqual(Util.md5file(Path.Combine(code, "demo.zip")), Util.md5file(Path.Combine(served, "demo.zip")));

        var settings = ClientSettings.Load(package, package);
        Assert.Equal("127.0.0.1:7001", settings.HotUpdateURLHost);
        Assert.Equal("http://127.0.0.1:7001/" + ReleaseBuilder.CdnAnswerPath, settings.CDNHotUpdateURL);
        Assert.Equal("http://127.0.0.1:7001/", settings.WebUrl);
        // Check receives only the data and the signature, so the settings loaded from the package
        // are made current before it is called.
        ClientServices.Current.Settings = settings;
        try
        {
            // Check returns null when the signature fits, otherwise the reason as text.
            foreach (var signed in new[] { Path.Combine(update, ReleaseBuilder.InfoPath), Path.Combine(served, "Lua_MD5") })
                Assert.Null(UpdateSignature.Check(File.ReadAllBytes(signed), File.ReadAllBytes(signed + UpdateSignatures.Suffix)));
            Assert.Equal("the signature does not match",
                UpdateSignature.Check("tampered"u8, File.ReadAllBytes(Path.Combine(served, "Lua_MD5") + UpdateSignatures.Suffix)));
        }
        finally
        {
            // Restored even when an assertion throws, or later tests in this process would run
            // with this release's settings.
            ClientServices.Current.Settings = ClientSettings.Defaults;
        }
        var info = HotUpdateData.FromJson(File.ReadAllText(Path.Combine(update, ReleaseBuilder.InfoPath)));
        Assert.Equal("http://127.0.0.1:7001/hotupdate/", info.ServerURL);
        Assert.Equal(101, info.SvnVersion);
        // The update tree carries language version 2 where the package above has 1, so a client
        // with the package sees something newer.
        Assert.Equal(2, info.LanguageVersion);
    }

    /// <summary>
    /// The cases cover a scheme other than http, a missing content folder, a game server without a
    /// port, a host with characters that would break out of a quoted string, and a port above
    /// 65535.
    /// </summary>
    [Theory]
    [InlineData("--origin", "ftp://x")]
    [InlineData("--content", "/no/such/content")]
    [InlineData("--game-server", "127.0.0.1")]
    [InlineData("--game-server", "h\"); os.exit(1) --:7100")]
    [InlineData("--game-server", "127.0.0.1:70000")]
    public void Bad_arguments_are_usage_errors(string option, string value) =>
        Assert.Throws<UsageException>(() => new ReleaseCommand().Run([option, value, "--out", "/tmp/unused-release"]));

    [Fact]
    public void The_same_content_gives_the_same_package_and_tree_byte_for_byte()
    {
        var key = Path.Combine(output, "keys", "k.pkcs8");
        // Gives one "relative path md5" line per file in ordinal order, so trees in different
        // folders can be compared line by line. Both runs name the same key path, which lies
        // beside the release folders and so stays out of the listing.
        string[] Release(string name)
        {
            var dir = Path.Combine(output, name);
            Assert.Equal(0, new ReleaseCommand().Run(["--content", UpdateRig.ContentDir, "--out", dir, "--origin", "http://127.0.0.1:7001", "--sign", key]));
            // ECDSA signatures are randomized, so they are compared by what they sign, not byte for byte.
            return Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(UpdateSignatures.Suffix))
                .Order(StringComparer.Ordinal).Select(f => Path.GetRelativePath(dir, f) + " " + Util.md5file(f)).ToArray();
        }
        var first = Release("a");
        Assert.Equal(first, Release("b"));
        // Two empty listings would also be equal, so this proves files were found. StartsWith is
        // used because the hash follows the path.
        Assert.Contains(first, f => f.StartsWith(Path.Combine("package", "android", "AppVersion.txt")));
    }
}

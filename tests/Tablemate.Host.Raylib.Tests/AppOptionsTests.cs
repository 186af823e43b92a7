/*
 * Feeds hand-made input to two parsers and checks the result or the refusal. AppOptions.Parse
 * takes an argument array and gives an options value, or throws UsageException with a message;
 * FontFile.SingleFace takes font bytes and gives one face, or throws InvalidDataException.
 */
using Tablemate.App;
using Tablemate.Engine.Platform;

namespace Tablemate.Host.Raylib.Tests;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        var o = AppOptions.Parse(["--headless", "--frames", "5", "--screenshot", "a.png", "--screenshot-frame", "3", "--data-dir", "d", "--package-dir", "p"]);
        Assert.Equal(new AppOptions { Headless = true, Frames = 5, Screenshot = "a.png", ScreenshotFrame = 3, DataDir = "d", PackageDir = "p" }, o);
    }

    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames x", "not 'x'")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--screenshot-frame 2", "needs --screenshot")]
    [InlineData("--frames 2 --screenshot a.png --screenshot-frame 3", "after the last frame")]
    public void Bad_command_lines_are_refused_with_a_reason(string line, string reason)
    {
        // Splitting at single spaces means no case can hold a value with a space; "--frames" alone
        // becomes a one-item array, so its value is missing.
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(line.Split(' ')));
        Assert.Contains(reason, e.Message);
    }
}

public class FontFileTests
{
    [Fact]
    public void A_plain_font_is_returned_unchanged_and_a_collection_gets_its_face_directory_first()
    {
        byte[] plain = [0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.Same(plain, FontFile.SingleFace(plain));

        // "ttcf", version, 1 face at offset 16; the face directory has 1 table record.
        var ttc = new byte[16 + 12 + 16];
        "ttcf"u8.CopyTo(ttc);
        ttc[11] = 1;
        // Numbers here are big-endian, so the low byte comes last: bytes 12 to 15 read 16, just
        // past the header.
        ttc[15] = 16;
        ttc[16 + 1] = 1; // sfnt version 0x00010000
        ttc[16 + 5] = 1; // one table
        ttc[16 + 12] = (byte)'g';
        var face = FontFile.SingleFace(ttc);
        // 28 bytes are the 12-byte face header plus one 16-byte table record.
        Assert.Equal(ttc.AsSpan(16, 28).ToArray(), face.AsSpan(0, 28).ToArray());
    }

    [Fact]
    public void A_collection_without_the_asked_face_is_refused()
    {
        var ttc = new byte[16];
        "ttcf"u8.CopyTo(ttc);
        ttc[11] = 1;
        Assert.Throws<InvalidDataException>(() => FontFile.SingleFace(ttc, face: 1));
    }
}

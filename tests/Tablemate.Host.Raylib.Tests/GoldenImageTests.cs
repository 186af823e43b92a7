/*
 * Draws the demo scene for a fixed number of frames and compares the result with a stored picture.
 * GoldenImage.Check finds or writes the stored file and applies the limits, and ImageDiff.Compare
 * supplies the figures: the share of differing pixels and the largest channel difference.
 */
using System.Runtime.CompilerServices;
using Tablemate.App;
using Tablemate.Engine;

namespace Tablemate.Host.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class GoldenImageTests
{
    const int Width = 640, Height = 360;

    [DisplayFact]
    public void Demo_scene_matches_its_golden_image()
    {
        Texture2D? picture = null;
        Offscreen.Run(Width, Height, (engine, host) =>
        {
            DemoScene.Build(engine);
            // Run returns the number of frames drawn, which must reach the maxFrames limit given
            // below.
            Assert.Equal(150, host.Run());
            Assert.True(host.Font.HasRealFont, "the CJK font did not load");
            picture = host.CapturePicture();
        }, maxFrames: 150);
        GoldenImage.Check("demo-scene.png", picture!);
    }
}

/// <summary>Compares a picture with its golden image; writes the golden when it is missing or renewal is asked for.</summary>
public static class GoldenImage
{
    /// <summary>Checks <paramref name="picture"/> against the golden image <paramref name="name"/> in the "Golden" folder beside the calling test's source.</summary>
    public static void Check(string name, Texture2D picture, int channelTolerance = 24, double allowedFraction = 0.005, [CallerFilePath] string source = "")
    {
        // The compiler fills in the caller's source path, so goldens are read from and written to
        // the source tree, not the build output.
        var golden = Path.Combine(Path.GetDirectoryName(source)!, "Golden", name);
        if (Environment.GetEnvironmentVariable("TABLEMATE_UPDATE_GOLDEN") == "1" || !File.Exists(golden))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(golden)!);
            File.WriteAllBytes(golden, picture.EncodeToPNG());
            Assert.Fail($"golden image was missing or renewal was asked for; wrote {golden} (look at it, then commit it)");
        }
        var diff = ImageDiff.Compare(Texture2D.Decode(File.ReadAllBytes(golden)), picture, channelTolerance);
        // With the defaults, a 640 by 360 picture of 230,400 pixels may have 1,152 that differ;
        // one more fails.
        if (diff.DifferingFraction > allowedFraction)
        {
            var actual = Path.Combine(Path.GetTempPath(), $"tablemate-{Path.GetFileNameWithoutExtension(golden)}-actual-{Environment.ProcessId}.png");
            File.WriteAllBytes(actual, picture.EncodeToPNG());
            Assert.Fail($"{diff.DifferingFraction:P2} of the pixels differ from {golden} (largest channel difference {diff.MaxDifference}); the picture is at {actual}");
        }
    }
}

/// <summary>How far two images of the same size are apart.</summary>
public static class ImageDiff
{
    public readonly record struct Result(double DifferingFraction, int MaxDifference);

    public static Result Compare(Texture2D expected, Texture2D actual, int channelTolerance)
    {
        // Different sizes count as wholly different, which also keeps the loop from indexing past
        // the smaller image.
        if (expected.Width != actual.Width || expected.Height != actual.Height)
            return new Result(1, 255);
        var differing = 0;
        var max = 0;
        var (a, b) = (expected.Pixels, actual.Pixels);
        for (var i = 0; i < a.Length; i += 4)
        {
            var d = 0;
            // A pixel is 4 bytes, of which alpha is ignored. Its distance is the largest channel
            // gap: gaps of 10, 30 and 5 give 30, which exceeds a tolerance of 24.
            for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            max = Math.Max(max, d);
            if (d > channelTolerance) differing++;
        }
        return new Result((double)differing / (a.Length / 4), max);
    }
}

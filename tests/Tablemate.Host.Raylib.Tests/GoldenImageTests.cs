using System.Runtime.CompilerServices;
using Tablemate.App;
using Tablemate.Engine;
using Tablemate.Engine.Platform;

namespace Tablemate.Host.Raylib.Tests;

public class GoldenImageTests
{
    const int Width = 640, Height = 360;

    static string GoldenPath([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "Golden", "demo-scene.png");

    [DisplayFact]
    public void Demo_scene_matches_its_golden_image()
    {
        var data = Directory.CreateTempSubdirectory("tablemate-golden-");
        try
        {
            var engine = new GameEngine(new EnginePaths(data.FullName, data.FullName));
            Texture2D picture;
            using (var host = new RaylibHost(engine, new RaylibHostOptions { Width = Width, Height = Height, Offscreen = true, FixedStep = 1f / 60, MaxFrames = 150 }))
            {
                DemoScene.Build(engine);
                Assert.Equal(150, host.Run());
                Assert.True(host.Font.HasRealFont, "the CJK font did not load");
                picture = host.CapturePicture();
            }
            var golden = GoldenPath();
            if (Environment.GetEnvironmentVariable("TABLEMATE_UPDATE_GOLDEN") == "1" || !File.Exists(golden))
            {
                var candidate = File.Exists(golden) ? golden : Path.Combine(data.FullName, "demo-scene.png");
                Directory.CreateDirectory(Path.GetDirectoryName(golden)!);
                File.WriteAllBytes(golden, picture.EncodeToPNG());
                Assert.Fail($"golden image was missing; wrote {golden} (commit it after looking at it)");
            }
            var expected = Texture2D.Decode(File.ReadAllBytes(golden));
            var diff = ImageDiff.Compare(expected, picture, channelTolerance: 24);
            if (diff.DifferingFraction > 0.005)
            {
                var actualPath = Path.Combine(Path.GetTempPath(), $"tablemate-demo-actual-{Environment.ProcessId}.png");
                File.WriteAllBytes(actualPath, picture.EncodeToPNG());
                Assert.Fail($"{diff.DifferingFraction:P2} of the pixels differ from {golden} (largest channel difference {diff.MaxDifference}); the picture is at {actualPath}");
            }
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}

/// <summary>How far two images of the same size are apart.</summary>
public static class ImageDiff
{
    public readonly record struct Result(double DifferingFraction, int MaxDifference);

    public static Result Compare(Texture2D expected, Texture2D actual, int channelTolerance)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height)
            return new Result(1, 255);
        var differing = 0;
        var max = 0;
        var (a, b) = (expected.Pixels, actual.Pixels);
        for (var i = 0; i < a.Length; i += 4)
        {
            var d = 0;
            for (var c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[i + c] - b[i + c]));
            max = Math.Max(max, d);
            if (d > channelTolerance) differing++;
        }
        return new Result((double)differing / (a.Length / 4), max);
    }
}

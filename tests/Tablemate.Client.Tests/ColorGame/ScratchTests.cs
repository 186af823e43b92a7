using System.Diagnostics;
using Tablemate.Engine;
using Xunit.Abstractions;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Throws()
    {
        var engine = new GameEngine();
        var scene = ColorGameSceneTemplate.Build(null, hidden: true, engine);
        var counts = new Dictionary<ColorGameState, int>();
        var sw = Stopwatch.StartNew();
        var frames = 0;
        for (var i = 0; i < 30; i++)
        {
            scene.Dice = new Random(i);
            scene.StartGame();
            scene.WaitForThrow(TimeSpan.FromSeconds(30));
            var s = scene.GameState;
            counts[s] = counts.GetValueOrDefault(s) + 1;
            frames += scene.curAnimData.frames.Count;
            var d = scene.curAnimData;
            output.WriteLine($"{i}: {s} frames={d.frames.Count} top={string.Join(",", d.top)} angles={scene.CubeLeft!.GetEndAngle()},{scene.CubeMid!.GetEndAngle()},{scene.CubeRight!.GetEndAngle()} stopped={scene.IsStopped()} last={d.frames[^1].mp}");
        }
        output.WriteLine($"{string.Join(" ", counts)} frames {frames} in {sw.ElapsedMilliseconds} ms");
    }
}

/*
 * Records a seeded throw in a hidden scene, replays it in a visible scene of a second engine and
 * prints the replay state every 20 frames. It asserts nothing, so it can fail only through an
 * exception.
 */
using Tablemate.Engine;
using Xunit.Abstractions;

public class ScratchTests(ITestOutputHelper output)
{
    [Fact]
    public void Replay()
    {
        var scene0 = ColorGameSceneTemplate.Build(null, hidden: true, new GameEngine());
        scene0.Dice = new Random(7);
        scene0.StartGame();
        scene0.WaitForThrow(TimeSpan.FromSeconds(30));
        var record = scene0.curAnimData;
        output.WriteLine($"{scene0.GameState} {record.frames.Count} last {record.frames[^1].time}");
        var engine = new GameEngine();
        var scene = ColorGameSceneTemplate.Build(null, hidden: false, engine);
        var host = new HeadlessHost(engine);
        // The replay needs a finished record, which is why the first scene is waited for before
        // its data is read.
        scene.DoRestar(record, "red,red,red");
        for (var i = 0; i < 10; i++)
        {
            host.Run(20);
            output.WriteLine($"{engine.Time.Time} {scene.GameState} idx={scene.lastAniIdx} re={scene.isReAnimateing} begin={scene.lastAniBeginTime}");
        }
    }
}

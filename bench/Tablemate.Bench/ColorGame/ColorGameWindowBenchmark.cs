/*
 * Compares the frame rate of the color game table, kept throwing, with that of a scene holding one
 * camera. FramesPerSecond hands a new engine to a build function, which fills it and returns the
 * action to call before each timed frame, so both scenes share the same host options and loop.
 * Without a display no measure is yielded.
 */
using System.Diagnostics;
using Tablemate.Engine;
using Tablemate.Host.Raylib;

namespace Tablemate.Bench.ColorGame;

/// <summary>Frames per second of the color game table in a window (software GL here), replaying throws.</summary>
public sealed class ColorGameWindowBenchmark : IBenchmark
{
    const int Frames = 300;

    public string Name => "ColorGameWindow";

    public IEnumerable<Measure> Run()
    {
        if (!RaylibHost.DisplayAvailable)
        {
            Console.WriteLine("   skipped: no display");
            yield break;
        }
        var table = FramesPerSecond(engine =>
        {
            var demo = ColorGameRoom.Build(engine);
            demo.Throw();
            // Throws again once the state leaves RoomPlaying, so the timed frames don't run on
            // over a resting table.
            return () => { if (demo.Scene!.GameState != ColorGameState.RoomPlaying) demo.Throw(); };
        });
        var empty = FramesPerSecond(engine =>
        {
            new Node("Camera", null, engine).AddComponent<Camera>();
            return () => { };
        });
        yield return new Measure("color game table, replaying", table, "fps", empty, "empty scene, one camera");
    }

    static double FramesPerSecond(Func<GameEngine, Action> build)
    {
        var engine = new GameEngine();
        using var host = new RaylibHost(engine, new RaylibHostOptions { Offscreen = true, Unpaced = true, Audio = false, Width = 1280, Height = 720 });
        var everyFrame = build(engine);
        // Half a second of game time runs untimed first, keeping first-frame costs out of the
        // figure.
        for (var i = 0; i < 30; i++) host.Frame(1f / 60);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Frames; i++)
        {
            everyFrame();
            host.Frame(1f / 60);
        }
        return Frames / clock.Elapsed.TotalSeconds;
    }
}

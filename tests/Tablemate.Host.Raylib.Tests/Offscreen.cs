/*
 * Runs a test body against a new engine and an offscreen window host whose package and data
 * folders are one temporary directory, which is deleted even when the body throws.
 */
using Tablemate.Engine;
using Tablemate.Engine.Platform;

namespace Tablemate.Host.Raylib.Tests;

/// <summary>An engine with an offscreen window host over a throw-away data folder.</summary>
static class Offscreen
{
    public static void Run(int width, int height, Action<GameEngine, RaylibHost> body, float? fixedStep = 1f / 60, int maxFrames = 0)
    {
        var data = Directory.CreateTempSubdirectory("tablemate-host-");
        try
        {
            var engine = new GameEngine(new EnginePaths(data.FullName, data.FullName));
            // Being declared inside the try, the host is disposed before the finally block deletes
            // the folder.
            using var host = new RaylibHost(engine, new RaylibHostOptions
            {
                Width = width, Height = height, Offscreen = true, FixedStep = fixedStep, MaxFrames = maxFrames,
            });
            body(engine, host);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}

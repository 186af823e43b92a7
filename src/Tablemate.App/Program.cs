/*
 * Takes the process from its arguments to its exit code. Main sends a leading command word to the
 * tool runner and everything else to RunApp, which parses the options, settles on a window or
 * headless mode and creates the engine. Each mode sets up its graphics first, then Boot loads the
 * client or the demo into the engine, then the host runs it. Refused options end with 2, a
 * screenshot without a display with 1, and a completed run with the engine's own code.
 */
using Tablemate.Engine;
using Tablemate.Engine.Diagnostics;
using Tablemate.Engine.Platform;
using Tablemate.Host.Raylib;

namespace Tablemate.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // "tablemate <command> ..." runs one of the client's tool commands instead of the app.
        return args.Length > 0 && !args[0].StartsWith('-') ? CommandLine.Run("tablemate", args, typeof(PokerClient).Assembly) : RunApp(args);
    }

    // Apart from Main, so a tool command does not load the window's assemblies to compile it.
    static int RunApp(string[] args)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"tablemate: {e.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        // A copy, because a missing display can turn it on below.
        var headless = options.Headless;
        if (!headless && !RaylibHost.DisplayAvailable)
        {
            if (options.Screenshot != null)
            {
                Console.Error.WriteLine("tablemate: a screenshot needs a display; set DISPLAY or use ./tablemate run, which starts Xvfb");
                return 1;
            }
            EngineLog.Warning("no display (DISPLAY is not set): running headless");
            headless = true;
        }
        // Only an explicit --headless gets here with a screenshot: the fallback above has already
        // returned 1 in that case.
        if (headless && options.Screenshot != null)
        {
            Console.Error.WriteLine("tablemate: --screenshot needs a window; leave out --headless");
            return 2;
        }

        var paths = new EnginePaths(
            Path.GetFullPath(options.PackageDir ?? EnginePaths.DefaultPackageDir()),
            Path.GetFullPath(options.DataDir ?? EnginePaths.DefaultDataDir()));
        var engine = new GameEngine(paths);
        const float fixedStep = 1f / 60;

        if (headless)
        {
            Graphics.Install(engine, new HeadlessGraphics(options.Width, options.Height));
            // Boot returns null for the demo, which using accepts. The client is disposed at the
            // end of this block, before the final Quit below.
            using var client = Boot(engine, options);
            var host = new HeadlessHost(engine, fixedStep, paced: true);
            // Without a window nobody can confirm a start refused for its folders: stderr has said why.
            if (engine.ExitCode != 0) engine.Quit();
            else if (options.Frames > 0) host.Run(options.Frames);
            else host.RunUntil(() => engine.QuitRequested, int.MaxValue);
        }
        else
        {
            // A run limited by Frames gets the 1/60 s step that the headless branch always uses;
            // otherwise the step is null. Declared before the client, the host is disposed after
            // it.
            using var host = new RaylibHost(engine, new RaylibHostOptions
            {
                Width = options.Width,
                Height = options.Height,
                MaxFrames = options.Frames,
                FixedStep = options.Frames > 0 ? fixedStep : null,
                ScreenshotPath = options.Screenshot,
                ScreenshotFrame = options.ScreenshotFrame,
                Title = WindowTitle.For(paths),
            });
            using var client = Boot(engine, options);
            host.Run();
        }
        // A run that stops at its frame count may have had no quit request, so the engine is told
        // to quit here; the check avoids asking twice.
        if (!engine.QuitRequested) engine.Quit();
        return engine.ExitCode;
    }

    // The client shell, or with --demo the engine's own demo scene.
    static IDisposable? Boot(GameEngine engine, AppOptions options)
    {
        if (!options.Demo) return ClientBoot.Start(engine, options.ClientArgs);
        DemoScene.Build(engine);
        if (LanguageDemo.Available(engine)) LanguageDemo.Open();
        return null;
    }
}

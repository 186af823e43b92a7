/*
 * Starting the client without its package folder must show a message window instead of the game,
 * and its Quit button must end the app with exit code 1. The test runs the real boot on a headless
 * host, finds the widgets by name and clicks through simulated pointer input, one frame at a time.
 */
using Tablemate.Client.Tests.Core;
using Tablemate.Engine;
using Tablemate.Engine.Platform;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Tests.Startup;

[Collection(ClientStatics.Name)]
public sealed class FolderProblemScreenTests : IDisposable
{
    readonly DirectoryInfo root = Directory.CreateTempSubdirectory("tablemate-folders-");

    public void Dispose() => root.Delete(recursive: true);

    [Fact]
    public void Without_a_package_the_window_names_the_folder_and_quitting_ends_the_app_with_exit_code_1()
    {
        // This path is only named, never created, so the boot finds no package there.
        var package = Path.Combine(root.FullName, "no-package");
        var engine = new GameEngine(new EnginePaths(package, Path.Combine(root.FullName, "data")));
        var host = new HeadlessHost(engine, 1f / 30);
        using (ClientBoot.Start(engine, []))
        {
            host.Run(1);
            Assert.Null(PokerClient.Instance);
            Assert.Contains(package, engine.Find("Message")!.GetComponent<UILabel>()!.Text);
            Assert.False(engine.QuitRequested);

            // Corners 0 and 2 lie diagonally opposite, so their midpoint is the centre of the
            // button wherever the layout puts it.
            var corners = engine.Find("Quit")!.GetComponent<UIWidget>()!.WorldCorners;
            engine.Input.SetPointer((corners[0] + corners[2]) / 2);
            // Press and release each get a frame of their own, since input changed twice between
            // frames would leave no press to see.
            engine.Input.SetPointerButton(0, true);
            host.Run(1);
            engine.Input.SetPointerButton(0, false);
            host.Run(1);
        }
        Assert.True(engine.QuitRequested);
        Assert.Equal(1, engine.ExitCode);
        // Nothing was written where the folders are wrong.
        Assert.False(Directory.Exists(package));
    }
}

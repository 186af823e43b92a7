using System.Numerics;
using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Startup.Dialogs;

/// <summary>
/// The one screen shown when the app cannot start for a folder: built in code, as the package's templates may be
/// what is missing. The message and a Quit button; the button, Enter or Esc ends the app with exit code 1.
/// </summary>
public sealed class FolderProblemScreen : Behaviour
{
    public const int ExitCode = 1;
    public const string Title = "Tablemate cannot start";

    public static void Show(GameEngine engine, string message)
    {
        engine.ExitCode = ExitCode;
        var root = new Node("UIRoot", null, engine);
        var uiRoot = root.AddComponent<UIRoot>();
        uiRoot.ManualWidth = 1280;
        uiRoot.ManualHeight = 720;
        new Node("UICamera", root).AddComponent<UICamera>();
        UiNodes.Sprite(root, "Bg", Vector2.Zero, new Vector2(1280, 720), new Color(0.07f, 0.09f, 0.12f), 0);
        UiNodes.Label(root, "Title", Title, new Vector2(140, 200), 40, new Color(0.95f, 0.82f, 0.42f), 2, 1000);
        UiNodes.Label(root, "Message", message, new Vector2(140, 270), 24, Color.White, 2, 1000);
        var button = UiNodes.Sprite(root, "Quit", new Vector2(540, 520), new Vector2(200, 56), new Color(0.2f, 0.5f, 0.95f), 1);
        UiNodes.Label(button.Node, "Label", "Quit", new Vector2(0, 14), 26, Color.White, 2, 200, TextAlignment.Center);
        button.Node.AddComponent<UIButton>().onClick.Add(engine.Quit);
        root.AddComponent<FolderProblemScreen>();
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Escape)) Engine.Quit();
    }
}

using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>One place to reach the resource manager, the panel manager, the UI root and its cameras of the running client.</summary>
[LuaClass("IMO")]
public class IMO
{
    public const string UIRootPath = UiRootNodes.UIRootPath;

    static ClientServices Services => ClientServices.Current;

    public static ResourceManager ResourcesManager => ResourceManager.getInstance();
    public static PanelManager PanelManager => Services.Panels;
    public static Node UIRoot => Services.UiRoot.UIRoot;
    public static float pixelSize => Services.UiRoot.PixelSize;
    public static Node? guiCamera => Services.UiRoot.GuiCamera;
    public static Node? ChildCamera => Services.UiRoot.ChildCamera;
    public static Node? EFCamera => Services.UiRoot.EFCamera;
    public static Node? SceneCamera => Services.UiRoot.SceneCamera;
    public static Node? _3dCamera { get => Services.UiRoot.SceneCamera; set => Services.UiRoot.SceneCamera = value; }

    /// <summary>The client host's node.</summary>
    public static Node? GlobalGenerateGameObject => PokerClient.Instance?.Node;

    /// <summary>Forgets the UI root and camera, and releases the panel manager and the resource manager.</summary>
    public static void OnRelease() => Services.ReleaseResources();
}

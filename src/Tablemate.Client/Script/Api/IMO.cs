using Tablemate.Engine;

namespace Tablemate.Client.Script.Api;

/// <summary>One place to reach the resource manager, the panel manager, the UI root and its cameras of the running client.</summary>
[LuaClass("IMO")]
public class IMO
{
    public const string UIRootPath = UiRootNodes.UIRootPath;

    static ClientServices Services => ClientServices.Current;

    /// <summary>The resource manager.</summary>
    public static ResourceManager ResourcesManager => ResourceManager.getInstance();
    /// <summary>The running client's panel manager.</summary>
    public static PanelManager PanelManager => Services.Panels;
    /// <summary>The UI root of the scene, made from the built-in template "UI/UIRoot" on first use.</summary>
    public static Node UIRoot => Services.UiRoot.UIRoot;
    /// <summary>The UI root's pixel size adjustment.</summary>
    public static float pixelSize => Services.UiRoot.PixelSize;
    /// <summary>The node "UICamera" below the UI root.</summary>
    public static Node? guiCamera => Services.UiRoot.GuiCamera;
    /// <summary>The node "ChildCamera" below the UI root.</summary>
    public static Node? ChildCamera => Services.UiRoot.ChildCamera;
    /// <summary>The node "EFCamera" below the UI root.</summary>
    public static Node? EFCamera => Services.UiRoot.EFCamera;
    /// <summary>The node "3DCamera", or the one scripts named.</summary>
    public static Node? SceneCamera => Services.UiRoot.SceneCamera;
    /// <summary>The 3D scene's camera node; scripts may name another.</summary>
    public static Node? _3dCamera { get => Services.UiRoot.SceneCamera; set => Services.UiRoot.SceneCamera = value; }

    /// <summary>The client host's node.</summary>
    public static Node? GlobalGenerateGameObject => PokerClient.Instance?.Node;

    /// <summary>Forgets the UI root and camera, and releases the panel manager and the resource manager.</summary>
    public static void OnRelease() => Services.ReleaseResources();
}

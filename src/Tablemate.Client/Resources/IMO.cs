using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Resources;

/// <summary>One place to reach the resource manager, the panel manager, the UI root and its cameras.</summary>
public class IMO
{
    public const string UIRootPath = "UI/UIRoot";

    static Node? _uiRoot, _guiCamera, _childCamera, _efCamera, _3dCamera;

    public static ResourceManager ResourcesManager => ResourceManager.getInstance();
    public static PanelManager PanelManager => PanelManager.getInstance();

    /// <summary>The UI root of the scene, or one made from the built-in template "UI/UIRoot" on first use and kept across scene loads.</summary>
    public static Node UIRoot
    {
        get
        {
            if (Live(_uiRoot) is { } root) return root;
            if (GameEngine.Current.FindFirst<UIRoot>() is { } existing) return _uiRoot = existing.Node;
            _uiRoot = ResourceManager.LoadAndInstance(UIRootPath)
                      ?? throw new InvalidOperationException($"the built-in template {UIRootPath} is missing from the package");
            _uiRoot.DontDestroyOnLoad();
            return _uiRoot;
        }
    }

    public static float pixelSize => UIRoot.GetComponent<UIRoot>()?.PixelSizeAdjustment ?? 1;

    public static Node? guiCamera => Camera(ref _guiCamera, "UICamera");
    public static Node? ChildCamera => Camera(ref _childCamera, "ChildCamera");
    public static Node? EFCamera => Camera(ref _efCamera, "EFCamera");
    public static Node? SceneCamera => Camera(ref _3dCamera, "3DCamera");

    /// <summary>The client host's node.</summary>
    public static Node? GlobalGenerateGameObject => PokerClient.Instance?.Node;

    static Node? Camera(ref Node? field, string name)
    {
        if (Live(field) is { } known) return known;
        var root = UIRoot;
        field = root.Name == name ? root : root.FindDeep(name) ?? GameEngine.Current.Find(name);
        return field;
    }

    /// <summary>A node from an earlier engine or one destroyed since is forgotten.</summary>
    static Node? Live(Node? node) => node is { IsDestroyed: false } n && n.Engine == GameEngine.CurrentOrNull ? n : null;

    public static void OnRelease()
    {
        _uiRoot = null;
        _guiCamera = null;
        PanelManager.m_pInstance?.OnRelease();
        ResourceManager.OnRelease();
    }
}

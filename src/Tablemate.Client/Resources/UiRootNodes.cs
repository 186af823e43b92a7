using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Resources;

/// <summary>The client's UI root and its cameras, found or made on first use and kept while they live.</summary>
public sealed class UiRootNodes(AssetManager assets)
{
    public const string UIRootPath = "UI/UIRoot";

    Node? uiRoot, guiCamera, childCamera, efCamera, sceneCamera;

    /// <summary>The UI root of the scene, or one made from the built-in template "UI/UIRoot" on first use and kept across scene loads.</summary>
    public Node UIRoot
    {
        get
        {
            if (Live(uiRoot) is { } root) return root;
            if (GameEngine.Current.FindFirst<UIRoot>() is { } existing) return uiRoot = existing.Node;
            uiRoot = assets.LoadAndInstance(UIRootPath)
                     ?? throw new InvalidOperationException($"the built-in template {UIRootPath} is missing from the package");
            uiRoot.DontDestroyOnLoad();
            return uiRoot;
        }
    }

    public float PixelSize => UIRoot.GetComponent<UIRoot>()?.PixelSizeAdjustment ?? 1;

    public Node? GuiCamera => Camera(ref guiCamera, "UICamera");
    public Node? ChildCamera => Camera(ref childCamera, "ChildCamera");
    public Node? EFCamera => Camera(ref efCamera, "EFCamera");

    /// <summary>The 3D scene's camera node; scripts may name another.</summary>
    public Node? SceneCamera
    {
        get => Camera(ref sceneCamera, "3DCamera");
        set => sceneCamera = value;
    }

    Node? Camera(ref Node? field, string name)
    {
        if (Live(field) is { } known) return known;
        var root = UIRoot;
        field = root.Name == name ? root : root.FindDeep(name) ?? GameEngine.Current.Find(name);
        return field;
    }

    /// <summary>A node from an earlier engine or one destroyed since is forgotten.</summary>
    static Node? Live(Node? node) => node is { IsDestroyed: false } n && n.Engine == GameEngine.CurrentOrNull ? n : null;

    /// <summary>Forgets the root and the UI camera.</summary>
    public void Forget()
    {
        uiRoot = null;
        guiCamera = null;
    }
}

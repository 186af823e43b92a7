using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.Resources;

/// <summary>One open panel: its template path, its node and whether it is a whole screen.</summary>
public class PanelVo
{
    public string id;
    public Node panelGo;
    public bool isScene;

    public PanelVo(string id, Node panelGo, bool isScene)
    {
        this.id = id;
        this.panelGo = panelGo;
        this.isScene = isScene;
    }
}

/// <summary>
/// The panels the shell and the scripts open, one per template path, under the UI root. A scene panel asked to
/// close stays on screen until the next scene panel is recorded, so there is never a moment without a screen.
/// </summary>
[LuaClass("PanelManager")]
public class PanelManager(ClientServices services)
{
    public Node? parent;
    public Dictionary<string, PanelVo> panelDic = new(StringComparer.Ordinal);
    public List<PanelVo> waitDestroyPanel = [];

    /// <summary>The running client's panel manager.</summary>
    public static PanelManager getInstance() => ClientServices.Current.Panels;

    public Node? CreatePanel(string prefabPath, string prefabName, bool isScene)
    {
        if (panelDic.TryGetValue(prefabPath, out var open) && !open.panelGo.IsDestroyed)
        {
            open.panelGo.SetActive(true);
            return open.panelGo;
        }
        panelDic.Remove(prefabPath);
        parent ??= services.UiRoot.UIRoot;
        var panel = services.Resources.LoadAndInstance(prefabPath, prefabName, parent);
        if (panel == null) return null;
        panel.Transform.LocalPosition = Vector3.Zero;
        panel.Transform.LocalScale = Vector3.One;
        panel.SetActive(false);
        panel.SetActive(true);
        AddPanel(prefabPath, panel, isScene);
        return panel;
    }

    public void AddPanel(string path, Node panel, bool isScene)
    {
        if (panelDic.ContainsKey(path)) return;
        panelDic[path] = new PanelVo(path, panel, isScene);
        if (!isScene) return;
        foreach (var waiting in waitDestroyPanel.ToArray()) Destroy(waiting.id);
        waitDestroyPanel.Clear();
    }

    public void OnDestroy(string prefabPath)
    {
        if (!panelDic.TryGetValue(prefabPath, out var vo)) return;
        if (!vo.isScene || panelDic.Values.Any(p => p.isScene && p.id != prefabPath))
        {
            Destroy(prefabPath);
            return;
        }
        if (!waitDestroyPanel.Contains(vo)) waitDestroyPanel.Add(vo);
    }

    void Destroy(string path)
    {
        if (!panelDic.Remove(path, out var vo)) return;
        if (!vo.panelGo.IsDestroyed) vo.panelGo.Destroy();
    }

    /// <summary>The next <see cref="getInstance"/> starts with no panels.</summary>
    public void OnRelease() => services.ReleasePanels(this);

    public void OnRequestResource(string type, string bundle, string text) { }
}

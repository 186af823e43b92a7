using Tablemate.Engine;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>
/// Feeds <see cref="range"/> to the shader parameter "_Range" of its node's texture widget each time it is drawn;
/// a widget without a shader of its own gets the hosts' built-in <see cref="Shader.Flicker"/>.
/// </summary>
public sealed class FlickerControl : Behaviour
{
    public const string RangeParameter = "_Range";

    public UITexture? text;
    public float range { get; set; }

    protected override void Start()
    {
        text = GetComponent<UITexture>();
        if (text == null) return;
        text.Material.Shader ??= new Shader(Shader.Flicker);
        text.Rendering += Feed;
    }

    protected override void OnDestroy()
    {
        if (text != null) text.Rendering -= Feed;
    }

    void Feed(UIWidget widget) => ((UITexture)widget).Material.SetFloat(RangeParameter, range);
}

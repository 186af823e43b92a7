using Tablemate.Engine;
using Tablemate.Engine.Particles;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>Gives its node's renderer material a fixed render queue, so an effect draws in the right place against the UI.</summary>
public sealed class ModifyRenderQ : Behaviour
{
    public int RenderQ { get; set; } = Material.TransparentQueue;

    protected override void Start()
    {
        var material = GetComponent<ParticleSystem>()?.Material ?? GetComponent<UITexture>()?.Material;
        if (material != null) material.RenderQueue = RenderQ;
    }
}

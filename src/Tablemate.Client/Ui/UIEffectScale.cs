using System.Numerics;
using Tablemate.Engine;

namespace Tablemate.Client.Ui;

/// <summary>Scales its effect node with the screen width against the <see cref="width"/> it was made for; again whenever the window's width changes.</summary>
public sealed class UIEffectScale : Behaviour
{
    int appliedFor = -1;

    public float width { get; set; } = 1920;

    protected override void Start() => Apply();

    protected override void Update() => Apply();

    void Apply()
    {
        var screen = Graphics.Of(Engine).ScreenWidth;
        if (screen == appliedFor) return;
        appliedFor = screen;
        var s = screen / (width > 0 ? width : 1920);
        Transform.LocalScale = new Vector3(s, s, s);
    }
}

using Tablemate.Engine;

namespace Tablemate.Client.Ui;

/// <summary>
/// Shows <see cref="bg2"/> on screens of 16:9 or wider and <see cref="bg1"/> on narrower ones. A desktop window
/// can change its shape, so the choice is made again whenever the window crosses that ratio.
/// </summary>
public sealed class UIBGAdapt : Behaviour
{
    public const float WideAspect = 1.7777778f;

    bool? wide;

    public Node? bg1 { get; set; }
    public Node? bg2 { get; set; }

    protected override void Start() => Adapt();

    protected override void Update() => Adapt();

    void Adapt()
    {
        var g = Graphics.Of(Engine);
        var isWide = (float)g.ScreenWidth / Math.Max(1, g.ScreenHeight) >= WideAspect;
        if (wide == isWide) return;
        wide = isWide;
        bg1?.SetActive(!isWide);
        bg2?.SetActive(isWide);
    }
}

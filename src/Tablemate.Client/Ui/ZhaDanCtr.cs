using Tablemate.Engine;
using Tablemate.Engine.Animation;
using Tablemate.Engine.Ui;

namespace Tablemate.Client.Ui;

/// <summary>A prepared burst: a flip-book, an engine animation and a group of tweens, hidden until fired together.</summary>
public sealed class ZhaDanCtr : Behaviour
{
    public FrameAnimPlayer? eap { get; set; }
    public AnimationPlayer? anim { get; set; }
    public List<UITweener> tweenAnim { get; set; } = [];
    public List<UITweener> allTweens = [];

    protected override void Awake()
    {
        eap?.Node.SetActive(false);
        foreach (var tween in tweenAnim)
        {
            if (tween == null) continue;
            tween.Node.SetActive(false);
            foreach (var t in tween.Node.GetComponents<UITweener>())
                if (!allTweens.Contains(t)) allTweens.Add(t);
        }
    }

    /// <summary>Fires the burst (called by an animation event, for instance).</summary>
    public void TriggerCallBack()
    {
        if (eap is { IsDestroyed: false })
        {
            eap.Node.SetActive(true);
            eap.Play();
        }
        if (anim is { IsDestroyed: false }) anim.Play();
        foreach (var tween in allTweens)
        {
            if (tween.IsDestroyed) continue;
            tween.Node.SetActive(true);
            tween.ResetToBeginning();
            tween.PlayForward();
        }
    }
}

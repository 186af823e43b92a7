using Tablemate.Engine;
using Tablemate.Engine.Physics;

namespace Tablemate.Client.ColorGame;

/// <summary>The floor of the live-physics table; in test mode it reports which die touched it.</summary>
public sealed class LiveTableFloor : Behaviour
{
    public bool IsTestMode;
    /// <summary>Template setting that silences the reports.</summary>
    public bool IsCollision;

    public void ChangeToTestMode() => IsTestMode = true;

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Node;
        if (!IsTestMode || IsCollision || !LiveDiceRules.DieNames.Contains(other.Name)) return;
        Engine.SendMessage(LiveDie.ClientNode, "OnCollisionFloor", other.Name);
        Engine.SendMessage(other.Name, "OnCollisionFloor");
    }
}

using Tablemate.Engine;

/// <summary>The floor of the live-physics table; in test mode it reports which die touched it.</summary>
public sealed class floor : Behaviour
{
    public bool IsTestMode;
    /// <summary>Template setting that silences the reports.</summary>
    public bool IsCollision;

    protected override void Awake()
    {
        if (GetComponent<TableBody>() is { } body) body.ContactBegan += OnContact;
    }

    public void ChangeToTestMode() => IsTestMode = true;

    void OnContact(Node other)
    {
        if (!IsTestMode || IsCollision || !LiveDiceRules.DieNames.Contains(other.Name)) return;
        Engine.SendMessage(cube.ClientNode, "OnCollisionFloor", other.Name);
        Engine.SendMessage(other.Name, "OnCollisionFloor");
    }
}

namespace Tablemate.Client.ColorGame;

/// <summary>
/// Decides which contacts of a color-game die count for a sound cue: only other dice and the floor, and at most one
/// per 0.2 s.
/// </summary>
public sealed class ContactMark
{
    public const float DebounceSeconds = 0.2f;
    static readonly HashSet<string> CountedNames = ["leftObj", "midObj", "rightObj", "Floor"];

    /// <summary>Engine time of the last counted contact; 0 = none yet.</summary>
    public float eventTimeLimit;

    /// <summary>A counted contact happened since the scene last recorded a frame; the scene clears it.</summary>
    public bool isCollision;

    /// <summary>Returns whether the contact was counted.</summary>
    public bool OnContact(string otherNodeName, float engineTime)
    {
        if (!CountedNames.Contains(otherNodeName)) return false;
        if (eventTimeLimit != 0 && engineTime - eventTimeLimit <= DebounceSeconds) return false;
        isCollision = true;
        eventTimeLimit = engineTime;
        return true;
    }
}

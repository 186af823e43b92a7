namespace Tablemate.Client.Core;

/// <summary>One phase of the application; the machine keys it by <see cref="ID"/> and logs it by <see cref="Name"/>.</summary>
public abstract class TablemateFSMState(uint id, string name)
{
    protected readonly uint id = id;
    protected readonly string name = name;

    public uint ID => id;
    public string Name => name;

    /// <summary>Once per frame while this state is current (seconds).</summary>
    public abstract void Update(float deltaTime, float unscaleTime);

    /// <summary>The state became current; <paramref name="pre"/> is the state left, none on the very first entry.</summary>
    public abstract void OnEnter(TablemateFSMState? pre);

    /// <summary>The state stops being current; <paramref name="next"/> is none when the machine is released.</summary>
    public abstract void OnLeave(TablemateFSMState? next);
}

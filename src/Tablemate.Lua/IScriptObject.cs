namespace Tablemate.Lua;

/// <summary>
/// An object made in great numbers and handed to scripts mostly once each (a received packet): it keeps the
/// slot it has in the first state it is handed to, so handing it to that state needs no identity lookup.
/// Scripts see it as any other object: handed out twice it is the same userdata.
/// </summary>
public interface IScriptObject
{
    /// <summary>Storage for the state; implement it as a plain field returned by reference.</summary>
    ref ScriptSlot ScriptSlot { get; }
}

/// <summary>Which state an <see cref="IScriptObject"/> was handed to and under which slot; the state alone reads it.</summary>
public struct ScriptSlot
{
    // Written on the state's own thread only; stale once the state frees the slot, which the state checks.
    internal int State, Slot;
}

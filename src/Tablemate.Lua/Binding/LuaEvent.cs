[assembly: Tablemate.Lua.LuaBind(typeof(Tablemate.Lua.LuaEvent), Members = "Add,Remove,op_Addition,op_Subtraction")]

namespace Tablemate.Lua;

/// <summary>A C# event as scripts see it: evt:Add(f), evt:Remove(f), or obj.evt = obj.evt + f.</summary>
public sealed class LuaEvent(object? target, string name, Type handlerType, Action<Delegate> add, Action<Delegate> remove)
{
    /// <summary>Whether this is the event of that name on that object (null for a static event).</summary>
    public bool Is(object? owner, string eventName) => ReferenceEquals(target, owner) && name == eventName;

    public void Add(LuaFunction handler) => add(Handler(handler));

    public void Remove(LuaFunction handler) => remove(Handler(handler));

    Delegate Handler(LuaFunction f) => f.State.Delegates.FromFunction(handlerType, f);

    public static LuaEvent operator +(LuaEvent e, LuaFunction handler)
    {
        e.Add(handler);
        return e;
    }

    public static LuaEvent operator -(LuaEvent e, LuaFunction handler)
    {
        e.Remove(handler);
        return e;
    }
}

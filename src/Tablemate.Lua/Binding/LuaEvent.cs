using System.Reflection;

namespace Tablemate.Lua;

/// <summary>A C# event as scripts see it: evt:Add(f), evt:Remove(f), or obj.evt = obj.evt + f.</summary>
public sealed class LuaEvent(object? target, EventInfo info)
{
    public EventInfo Event => info;

    public void Add(LuaFunction handler) => info.AddEventHandler(target, Handler(handler));

    public void Remove(LuaFunction handler) => info.RemoveEventHandler(target, Handler(handler));

    Delegate Handler(LuaFunction f) => f.State.Delegates.FromFunction(info.EventHandlerType!, f);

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

using System.Diagnostics;
using System.Text;
using Tablemate.Lua.Safety;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>The guards that keep hostile or faulty scripts from ending the process or freezing the frame loop.</summary>
public sealed partial class LuaState
{
    const int HookInstructions = 10_000;
    // Host calls nested inside script calls (Lua, C#, Lua, ...): each level that fails unwinds as a
    // C# exception, whose cost grows with the stack, so the nesting stops where Lua 5.1 stops C calls.
    const int MaxNestedCalls = 200;

    readonly nuint stackFloor = StackRoom.Floor();
    int guardRef;
    int callDepth;
    long deadline = long.MaxValue;
    long limitTicks;
    TimeSpan timeLimit;
    FileRoots fileRoots = FileRoots.None;

    /// <summary>
    /// How long one call from the host into the scripts may run before it is stopped with an error
    /// (nested calls count toward the outermost one); zero turns the limit off. While a limit is
    /// set the VM runs without its compiler, whose traces never check the hook.
    /// </summary>
    public TimeSpan ScriptTimeLimit
    {
        get => timeLimit;
        set
        {
            var L = Handle;
            timeLimit = value > TimeSpan.Zero ? value : TimeSpan.Zero;
            limitTicks = (long)(timeLimit.TotalSeconds * Stopwatch.Frequency);
            PushHelper(L, guardRef);
            RawGetField(L, -1, "limit"u8);
            lua_remove(L, -2);
            if (limitTicks > 0)
            {
                PushString(L, $"script ran past its time limit of {timeLimit.TotalSeconds:0.###} s");
                lua_pushnumber(L, HookInstructions);
            }
            else
            {
                lua_pushnil(L);
                lua_pushnil(L);
            }
            Call(L, 2, 0);
        }
    }

    /// <summary>The folders the scripts' file functions may reach; none until the host sets them.</summary>
    public FileRoots FileRoots
    {
        get => fileRoots;
        set => fileRoots = value ?? FileRoots.None;
    }

    /// <summary>Runs once from the constructor, before the script loader is added to package.loaders.</summary>
    void InstallGuards(IntPtr L)
    {
        LoadChunk(L, Encoding.UTF8.GetBytes(GuardSource.Source), GuardSource.ChunkName);
        PushFunction(L, (_, l) =>
        {
            lua_pushboolean(l, StackRoom.Enough(stackFloor) ? 1 : 0);
            return 1;
        });
        PushFunction(L, (_, l) =>
        {
            lua_pushboolean(l, Stopwatch.GetTimestamp() > deadline ? 1 : 0);
            return 1;
        });
        Call(L, 2, 1);
        guardRef = luaL_ref(L, LUA_REGISTRYINDEX);

        LoadChunk(L, Encoding.UTF8.GetBytes(SandboxSource.Source), SandboxSource.ChunkName);
        PushFunction(L, (_, l) => PushAllowedPath(l, write: false));
        PushFunction(L, (_, l) => PushAllowedPath(l, write: true));
        PushHelper(L, guardRef);
        RawGetField(L, -1, "guarded"u8);
        lua_remove(L, -2);
        Call(L, 3, 0);
    }

    int PushAllowedPath(IntPtr L, bool write)
    {
        var path = ToText(L, 1) ?? throw new LuaException("a file name must be a string");
        PushString(L, fileRoots.Resolve(path, write));
        return 1;
    }

    /// <summary>
    /// Every protected call from the host: refused with "stack overflow" when the C stack is nearly
    /// used up, and timed from the outermost call. Fails like lua_pcall (function and arguments
    /// replaced by the message).
    /// </summary>
    int ProtectedCall(IntPtr L, int nargs, int nresults, int errfunc)
    {
        if (callDepth >= MaxNestedCalls || !StackRoom.Enough(stackFloor))
        {
            lua_pop(L, nargs + 1);
            PushString(L, "stack overflow");
            return LUA_ERRRUN;
        }
        if (callDepth++ == 0 && limitTicks > 0) deadline = Stopwatch.GetTimestamp() + limitTicks;
        try
        {
            return lua_pcall(L, nargs, nresults, errfunc);
        }
        finally
        {
            if (--callDepth == 0) deadline = long.MaxValue;
        }
    }
}

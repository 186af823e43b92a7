/*
 * Declares the native entry points through which managed code drives a Lua state, with small
 * helpers for strings, raw fields and stack indices. The static constructor opens the library with
 * global symbols before the first imported call runs. Data then passes over the state's value
 * stack, so callers must keep it balanced: the PushString helpers and RawGetField add one value,
 * RawSetField consumes one, and ToText and ToBytes leave the height as it was. Strings cross as
 * bytes with an explicit length, so embedded zeros survive.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

[assembly: DisableRuntimeMarshalling]

namespace Tablemate.Lua;

/// <summary>The LuaJIT 2.1 C API (Lua 5.1 interface). Calls marked SuppressGCTransition neither allocate nor call back.</summary>
public static unsafe class LuaNative
{
    public const string Library = "libluajit-5.1.so.2";

    /// <summary>
    /// Pseudo-indices: they name tables that are not on the stack, so pushes and pops do not shift
    /// them. AbsIndex relies on their lying at or below -10000.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_GLOBALSINDEX = -10002;
    public const int LUA_MULTRET = -1;

    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3,
        LUA_TSTRING = 4, LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8;

    public const int LUA_OK = 0, LUA_YIELD = 1, LUA_ERRRUN = 2, LUA_ERRSYNTAX = 3, LUA_ERRMEM = 4, LUA_ERRERR = 5;
    public const int LUA_GCCOLLECT = 2, LUA_GCCOUNT = 3;
    /// <summary>
    /// LUA_NOREF also serves LuaRef as its mark for a reference already released.
    /// </summary>
    public const int LUA_NOREF = -2, LUA_REFNIL = -1;

    /// <summary>
    /// Upvalues lie below the globals index: UpvalueIndex(1) is -10003, where LuaCallbacks.Dispatch
    /// finds its callback id.
    /// </summary>
    public static int UpvalueIndex(int i) => LUA_GLOBALSINDEX - i;

    /// <summary>
    /// An explicit static constructor runs before the first access to a static method here, but
    /// reading a constant does not trigger it. That is why EnsureLoaded can have an empty body.
    /// </summary>
    static LuaNative()
    {
        // The Debian C modules (cjson, lpeg, socket.core) resolve lua_* against the global namespace.
        var name = System.Text.Encoding.UTF8.GetBytes(Library + "\0");
        var handle = RoomyPlacement.Open(() =>
        {
            // The flags are RTLD_NOW and RTLD_GLOBAL; without the second, modules loaded later
            // could not see the lua_* symbols. The pin sits inside the lambda because C# forbids
            // capturing a fixed pointer.
            fixed (byte* n = name) return dlopen(n, 2 | 0x100);
        });
        // Thrown from a static constructor, this reaches callers wrapped in a
        // TypeInitializationException, and later uses of the class fail the same way without
        // another attempt.
        if (handle == IntPtr.Zero) throw new DllNotFoundException($"{Library} could not be opened (install Debian libluajit-5.1-2)");
    }

    /// <summary>Runs the static constructor; call before the first Lua call.</summary>
    public static void EnsureLoaded() { }

    [DllImport("libc.so.6")] static extern IntPtr dlopen(byte* file, int mode);

    [DllImport(Library)] public static extern IntPtr luaL_newstate();
    [DllImport(Library)] public static extern void luaL_openlibs(IntPtr L);
    [DllImport(Library)] public static extern void lua_close(IntPtr L);

    [DllImport(Library), SuppressGCTransition] public static extern int lua_gettop(IntPtr L);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_settop(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushvalue(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_remove(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_insert(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_replace(IntPtr L, int idx);
    [DllImport(Library)] public static extern int lua_checkstack(IntPtr L, int sz);
    [DllImport(Library)] public static extern void lua_xmove(IntPtr from, IntPtr to, int n);

    [DllImport(Library), SuppressGCTransition] public static extern int lua_type(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern double lua_tonumber(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_toboolean(IntPtr L, int idx);
    /// <summary>
    /// The result points into memory Lua owns and is null for anything but a string or number. A
    /// number is turned into a string in its stack slot, which allocates, hence the ordinary
    /// transition.
    /// </summary>
    [DllImport(Library)] public static extern byte* lua_tolstring(IntPtr L, int idx, nuint* len);
    [DllImport(Library), SuppressGCTransition] public static extern nuint lua_objlen(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void* lua_touserdata(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern IntPtr lua_tothread(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern IntPtr lua_topointer(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_rawequal(IntPtr L, int a, int b);

    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushnil(IntPtr L);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushnumber(IntPtr L, double n);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_pushboolean(IntPtr L, int b);
    [DllImport(Library)] public static extern void lua_pushlstring(IntPtr L, byte* s, nuint len);
    /// <summary>
    /// Pops n values from the stack as the closure's upvalues, so they must be pushed first.
    /// </summary>
    [DllImport(Library)] public static extern void lua_pushcclosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);
    [DllImport(Library)] public static extern void lua_pushlightuserdata(IntPtr L, void* p);
    [DllImport(Library)] public static extern int lua_pushthread(IntPtr L);

    [DllImport(Library)] public static extern void lua_gettable(IntPtr L, int idx);
    [DllImport(Library)] public static extern void lua_getfield(IntPtr L, int idx, byte* k);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_rawget(IntPtr L, int idx);
    [DllImport(Library), SuppressGCTransition] public static extern void lua_rawgeti(IntPtr L, int idx, int n);
    [DllImport(Library)] public static extern void lua_createtable(IntPtr L, int narr, int nrec);
    [DllImport(Library)] public static extern void* lua_newuserdata(IntPtr L, nuint sz);
    [DllImport(Library)] public static extern int lua_getmetatable(IntPtr L, int idx);
    [DllImport(Library)] public static extern void lua_setfield(IntPtr L, int idx, byte* k);
    [DllImport(Library)] public static extern void lua_rawset(IntPtr L, int idx);
    [DllImport(Library)] public static extern void lua_rawseti(IntPtr L, int idx, int n);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_setmetatable(IntPtr L, int idx);
    /// <summary>
    /// Pops the key and pushes the next key and value, or pushes nothing and returns 0 at the end.
    /// Loops therefore start with a nil key and pop only the value each round.
    /// </summary>
    [DllImport(Library)] public static extern int lua_next(IntPtr L, int idx);

    /// <summary>Bytes enough for a lua_Debug record (about 120 on 64-bit).</summary>
    public const int LuaDebugSize = 256;
    [DllImport(Library), SuppressGCTransition] public static extern int lua_getstack(IntPtr L, int level, byte* ar);

    public const int LUA_MASKCOUNT = 8;
    /// <summary>Sets the VM's one hook (shared by all its coroutines); the func is a lua_Hook, or zero for none.</summary>
    [DllImport(Library)] public static extern int lua_sethook(IntPtr L, IntPtr func, int mask, int count);
    [DllImport(Library), SuppressGCTransition] public static extern IntPtr lua_gethook(IntPtr L);

    /// <summary>Starts LuaJIT's sampling profiler for this VM; only one VM per process can hold it.</summary>
    [DllImport(Library)] public static extern void luaJIT_profile_start(IntPtr L, byte* mode, delegate* unmanaged[Cdecl]<void*, IntPtr, int, int, void> cb, void* data);
    [DllImport(Library)] public static extern void luaJIT_profile_stop(IntPtr L);
    /// <summary>
    /// Modes are combined by OR with the target: engine with OFF is 0, engine with FLUSH is 0x0200.
    /// </summary>
    public const int LUAJIT_MODE_ENGINE = 0, LUAJIT_MODE_OFF = 0, LUAJIT_MODE_FLUSH = 0x0200;
    [DllImport(Library)] public static extern int luaJIT_setmode(IntPtr L, int idx, int mode);

    /// <summary>
    /// Removes the function and its arguments whether or not the call succeeds; on failure one
    /// error value takes their place.
    /// </summary>
    [DllImport(Library)] public static extern int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc);
    [DllImport(Library)] public static extern int luaL_loadbufferx(IntPtr L, byte* buff, nuint sz, byte* name, byte* mode);

    /// <summary>Loads source text only: bytecode is refused, since LuaJIT does not verify it.</summary>
    public static int LoadText(IntPtr L, ReadOnlySpan<byte> code, string chunkName)
    {
        var name = System.Text.Encoding.UTF8.GetBytes(chunkName + "\0");
        // Mode "t" admits text only. A refused chunk gives a nonzero status and leaves a message
        // on the stack, where success leaves the compiled function.
        var mode = stackalloc byte[] { (byte)'t', 0 };
        fixed (byte* c = code)
        fixed (byte* n = name)
            return luaL_loadbufferx(L, c, (nuint)code.Length, n, mode);
    }
    [DllImport(Library)] public static extern IntPtr lua_newthread(IntPtr L);
    [DllImport(Library)] public static extern int lua_resume(IntPtr L, int narg);
    [DllImport(Library), SuppressGCTransition] public static extern int lua_status(IntPtr L);
    [DllImport(Library)] public static extern int lua_gc(IntPtr L, int what, int data);
    [DllImport(Library)] public static extern int luaL_ref(IntPtr L, int t);
    [DllImport(Library)] public static extern void luaL_unref(IntPtr L, int t, int r);

    /// <summary>
    /// A negative top counts from the end: popping 1 sets -2, which keeps all but the last value.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr L, int n) => lua_settop(L, -n - 1);

    public static void PushString(IntPtr L, ReadOnlySpan<byte> utf8)
    {
        // Lua copies the bytes, so the pin need last only for the call.
        fixed (byte* p = utf8) lua_pushlstring(L, p, (nuint)utf8.Length);
    }

    public static void PushString(IntPtr L, string s)
    {
        const int StackLimit = 256;
        // A UTF-16 unit needs at most 3 bytes in UTF-8 (a surrogate pair takes 4 for two), so 85
        // characters need at most 255 and use the stack buffer, while 86 could need 258 and go to
        // the heap.
        var max = s.Length * 3;
        if (max <= StackLimit)
        {
            Span<byte> buffer = stackalloc byte[StackLimit];
            var n = System.Text.Encoding.UTF8.GetBytes(s, buffer);
            PushString(L, buffer[..n]);
        }
        else PushString(L, System.Text.Encoding.UTF8.GetBytes(s));
    }

    /// <summary>The string or number at idx as UTF-8 text, or null for any other kind.</summary>
    public static string? ToText(IntPtr L, int idx)
    {
        // Checked first so that other kinds return null before any conversion. A number still
        // becomes a string in place, so a key under lua_next must not be passed here.
        var t = lua_type(L, idx);
        if (t != LUA_TSTRING && t != LUA_TNUMBER) return null;
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        return System.Text.Encoding.UTF8.GetString(p, (int)len);
    }

    /// <summary>The raw bytes of the string at idx (numbers are converted in place as Lua does).</summary>
    public static ReadOnlySpan<byte> ToBytes(IntPtr L, int idx)
    {
        nuint len;
        var p = lua_tolstring(L, idx, &len);
        // The span is a view of Lua's memory, not a copy: use it before the string is popped and
        // may be collected.
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }

    /// <summary>Field lookup without metamethods, so it can never raise.</summary>
    public static void RawGetField(IntPtr L, int idx, ReadOnlySpan<byte> key)
    {
        // Resolved before the key is pushed, since a push shifts negative indices: with 3 values,
        // -1 means slot 3, but after the push it would mean the key itself.
        var abs = AbsIndex(L, idx);
        PushString(L, key);
        lua_rawget(L, abs);
    }

    /// <summary>
    /// Expects the value on top of the stack and pops it; idx is counted with that value present,
    /// so a table just beneath it is -2.
    /// </summary>
    public static void RawSetField(IntPtr L, int idx, ReadOnlySpan<byte> key)
    {
        var abs = AbsIndex(L, idx);
        PushString(L, key);
        // Moves the key under the value, the order lua_rawset requires.
        lua_insert(L, -2);
        lua_rawset(L, abs);
    }

    /// <summary>
    /// With 5 values on the stack, -2 becomes 4; positive and pseudo-indices are returned
    /// unchanged.
    /// </summary>
    public static int AbsIndex(IntPtr L, int idx) =>
        idx > 0 || idx <= LUA_REGISTRYINDEX ? idx : lua_gettop(L) + idx + 1;

    public static string TypeName(int type) => type switch
    {
        LUA_TNONE => "no value", LUA_TNIL => "nil", LUA_TBOOLEAN => "boolean", LUA_TLIGHTUSERDATA => "userdata",
        LUA_TNUMBER => "number", LUA_TSTRING => "string", LUA_TTABLE => "table", LUA_TFUNCTION => "function",
        LUA_TUSERDATA => "userdata", LUA_TTHREAD => "thread", _ => "?",
    };
}

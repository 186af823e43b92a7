using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Tablemate.Engine.Diagnostics;
using Tablemate.Lua.Safety;
using static Tablemate.Lua.LuaNative;

namespace Tablemate.Lua;

/// <summary>
/// One LuaJIT VM with the standard libraries and the binding layer. Main thread only: every
/// call into scripts and every callback from them happens on the thread that uses the state.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    const ulong UserdataMagic = 0x7461626C656D6174; // "tablemat"

    [StructLayout(LayoutKind.Sequential)]
    struct UserdataBox
    {
        public ulong Magic;
        public int Slot;
        public int Hash; // the shared object's identity hash, 0 for an unshared one
    }

    IntPtr main;
    readonly List<int> callbackIds = [];
    readonly ConcurrentQueue<int> pendingUnrefs = new();
    volatile bool unrefsQueued;
    // Dotted names as registry references to their interned key strings. Callers pass the same literal
    // every frame, so a small cache keyed by the string's identity answers without hashing the text.
    readonly (string? Name, int[] Keys)[] recentPaths = new (string?, int[])[64];
    readonly Dictionary<string, int[]> paths = [];
    internal readonly ObjectTable Objects = new();
    internal readonly DelegateFactory Delegates;
    readonly ClassRegistry classes;
    readonly int wrapRef, wrapOneRef, wrapFixedRef, onErrorRef, udCacheRef, makeClassRef, addLoaderRef, helpersRef, errorSlotRef, fastRef;
    bool errorPending;

    static LuaState?[] live = new LuaState?[8];
    static readonly Lock LiveGate = new();
    /// <summary>The number generated glue finds the state by (its closures' first upvalue).</summary>
    internal readonly int Id;

    readonly int ownerThread = Environment.CurrentManagedThreadId;
    readonly ThreadStack ownerStack = StackRoom.OfCallingThread();

    /// <summary>The main thread's lua_State; only the thread that created the state may use it.</summary>
    public IntPtr Handle
    {
        get
        {
            if (main == IntPtr.Zero) throw new ObjectDisposedException(nameof(LuaState));
            if (!OnOwnerThread)
                throw new InvalidOperationException("a Lua state is used only on the thread that created it");
            return main;
        }
    }

    /// <summary>The lua_State for code that has checked the thread already (once per call from C#).</summary>
    internal IntPtr HandleWithoutThreadCheck => main != IntPtr.Zero ? main : throw new ObjectDisposedException(nameof(LuaState));

    /// <summary>Whether the calling thread may use the state.</summary>
    public bool OnOwnerThread => ownerStack.Known ? ownerStack.HoldsCaller() : Environment.CurrentManagedThreadId == ownerThread;

    /// <summary>Finds and reads script files for require, DoFile and the search roots.</summary>
    public LuaFileUtils Files { get; set; } = new();

    /// <summary>Objects currently handed out to scripts (for leak checks).</summary>
    public int LiveObjectCount => Objects.Count;

    public LuaState()
    {
        EnsureLoaded();
        Id = Enlist(this);
        main = luaL_newstate();
        if (main == IntPtr.Zero) throw new OutOfMemoryException("luaL_newstate failed");
        luaL_openlibs(main);
        TuneCompiler(main);
        Delegates = new DelegateFactory(this);
        classes = new ClassRegistry(this);

        var L = main;
        LoadChunk(L, Encoding.UTF8.GetBytes(Bootstrap.Source), Bootstrap.ChunkName);
        lua_pushlightuserdata(L, (void*)LuaCallbacks.Sentinel);
        lua_pushnumber(L, Id);
        lua_pushcclosure(L, &CollectUserdata, 1);
        LuaCallbacks.PushRaw(L, Register(CompareUserdata));
        lua_createtable(L, 3, 0);
        lua_pushvalue(L, -1);
        errorSlotRef = luaL_ref(L, LUA_REGISTRYINDEX);
        LuaCallbacks.PushRaw(L, Register(TakeFastError));
        Call(L, 5, 1);
        helpersRef = luaL_ref(L, LUA_REGISTRYINDEX);
        wrapRef = HelperRef("wrap");
        wrapOneRef = HelperRef("wrap1");
        wrapFixedRef = HelperRef("wrapn");
        onErrorRef = HelperRef("onerror");
        udCacheRef = HelperRef("udcache");
        makeClassRef = HelperRef("makeclass");
        addLoaderRef = HelperRef("addloader");
        fastRef = HelperRef("fast");
        InstallGuards(L);

        PushHelper(L, addLoaderRef);
        PushFunction(L, SearchScriptRoots);
        Call(L, 1, 0);
    }

    /// <summary>
    /// LuaJIT's defaults give up on a recursive call after unrolling it 3 levels (2 into the same
    /// function): the traces of recursive code (fib, tree walks) then abort and fall back to the
    /// interpreter. Unrolling deeper compiles them, at no cost to loops.
    /// </summary>
    void TuneCompiler(IntPtr L)
    {
        LoadChunk(L, "if jit then jit.opt.start('callunroll=10', 'recunroll=4') end"u8, "=tablemate.jit");
        Call(L, 0, 0);
    }

    static int Enlist(LuaState state)
    {
        lock (LiveGate)
        {
            var id = Array.IndexOf(live, null, 1); // 0 stays empty: a closure without our upvalue reads as 0
            if (id < 0)
            {
                id = Math.Max(live.Length, 1);
                Array.Resize(ref live, live.Length * 2);
            }
            live[id] = state;
            return id;
        }
    }

    internal static LuaState FromId(int id) => Volatile.Read(ref live)[id] ?? throw new ObjectDisposedException(nameof(LuaState));

    internal static LuaState? FromIdOrNull(int id)
    {
        var states = Volatile.Read(ref live);
        return (uint)id < (uint)states.Length ? states[id] : null;
    }

    int HelperRef(string name)
    {
        PushHelper(main, helpersRef);
        RawGetField(main, -1, Encoding.UTF8.GetBytes(name));
        var r = luaL_ref(main, LUA_REGISTRYINDEX);
        lua_pop(main, 1);
        return r;
    }

    void PushHelper(IntPtr L, int reference) => lua_rawgeti(L, LUA_REGISTRYINDEX, reference);

    internal int Register(LuaCallback callback, string? name = null)
    {
        var id = LuaCallbacks.Register(this, callback, name);
        callbackIds.Add(id);
        return id;
    }

    /// <summary>Pushes a C# function as a Lua function; its exceptions become Lua errors.</summary>
    public void PushFunction(IntPtr L, LuaCallback callback)
    {
        PushHelper(L, wrapRef);
        LuaCallbacks.PushRaw(L, Register(callback));
        Call(L, 1, 1);
    }

    const int MaxFixedArity = 6;

    /// <summary>
    /// A generated glue function as a closure over this state's id; methods and operators get the wrapper
    /// that raises their errors. Fast entries only while the compiler is on: the interpreter calls
    /// through the FFI slower than it calls the plain glue.
    /// </summary>
    internal void PushGlue(IntPtr L, in GlueMember member, int metatable)
    {
        if ((limitTicks == 0 || compiledUnderLimit) && member.Fast != null && member.Kind is GlueKind.Method or GlueKind.Getter or GlueKind.StaticGetter)
        {
            PushFastGlue(L, member, metatable);
            return;
        }
        var wrapped = member.Kind is GlueKind.Method or GlueKind.Operator;
        if (wrapped)
        {
            if (member.Arity is >= 0 and <= MaxFixedArity)
            {
                PushHelper(L, wrapFixedRef);
                lua_rawgeti(L, -1, member.Arity);
                lua_remove(L, -2);
            }
            else PushHelper(L, member.Arity == GlueMember.MultipleResults ? wrapRef : wrapOneRef);
        }
        lua_pushnumber(L, Id);
        lua_pushcclosure(L, member.Function, 1);
        if (wrapped) Call(L, 1, 1);
    }

    /// <summary>
    /// A numbers-only member as a Lua function that calls its fast entry through the FFI when self is
    /// this class's object and every argument a number, and its raw glue otherwise.
    /// </summary>
    void PushFastGlue(IntPtr L, in GlueMember member, int metatable)
    {
        PushHelper(L, fastRef);
        PushString(L, member.Kind == GlueKind.Method ? "call"u8 : "get"u8);
        lua_pushnumber(L, Id);
        lua_pushcclosure(L, member.Function, 1);
        lua_pushlightuserdata(L, member.Fast);
        PushString(L, member.FastType!);
        var self = member.Kind is GlueKind.Method or GlueKind.Getter && member.FastType!.Contains("void*", StringComparison.Ordinal);
        lua_pushnumber(L, Math.Max(0, member.Arity - (self ? 1 : 0)));
        lua_pushboolean(L, self ? 1 : 0);
        lua_pushnumber(L, Id);
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
        Call(L, 8, 1);
    }

    /// <summary>The error a fast entry caught, raised by its Lua side through takeerror.</summary>
    (Exception Error, string Name)? fastError;

    internal void SetFastError(Exception e, string name) => fastError = (e, name);

    int TakeFastError(LuaState s, IntPtr L)
    {
        var (e, name) = fastError ?? (new LuaException("no error"), "");
        fastError = null;
        return LuaGlue.Fail(this, L, e, name);
    }

    /// <summary>The object of one of our userdata by its payload address (what the FFI passes for self), or null.</summary>
    internal object? ObjectAt(void* payload)
    {
        var box = (UserdataBox*)payload;
        return box != null && box->Magic == UserdataMagic ? Objects.Get(box->Slot) : null;
    }

    /// <summary>Sets a C# function at a dotted global path ("a.b.f"), creating the tables on the way.</summary>
    public void RegisterFunction(string path, LuaCallback callback)
    {
        var L = Handle;
        PushFunction(L, callback);
        SetPath(L, path);
    }

    /// <summary>Makes require(name) call the opener (a C# module such as pb).</summary>
    public void Preload(string name, LuaCallback opener)
    {
        var L = Handle;
        PushGlobal(L, "package"u8);
        RawGetField(L, -1, "preload"u8);
        PushFunction(L, opener);
        RawSetField(L, -2, Encoding.UTF8.GetBytes(name));
        lua_pop(L, 2);
    }

    /// <summary>Opens a library by name through require (preloaded, or a C module on package.cpath) and leaves its table in package.loaded.</summary>
    public bool OpenLibrary(string name)
    {
        var L = Handle;
        var top = lua_gettop(L);
        PushErrorHandler(L);
        PushGlobal(L, "require"u8);
        PushString(L, name);
        try
        {
            PCall(L, 1, 0, top);
            return true;
        }
        catch (LuaScriptException e)
        {
            EngineLog.Error($"[Lua] cannot open library '{name}': {e.Message}");
            return false;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Pushes the value at a dotted global path, or nil. Raw reads only, so nothing can raise here.</summary>
    internal void PushPath(IntPtr L, string path)
    {
        ref var recent = ref recentPaths[RuntimeHelpers.GetHashCode(path) & (recentPaths.Length - 1)];
        var keys = recent.Keys;
        if (!ReferenceEquals(recent.Name, path))
        {
            if (!paths.TryGetValue(path, out keys))
            {
                keys = path.Split('.').Select(segment =>
                {
                    PushString(L, segment);
                    return luaL_ref(L, LUA_REGISTRYINDEX);
                }).ToArray();
                paths[path] = keys;
            }
            recent = (path, keys);
        }
        lua_rawgeti(L, LUA_REGISTRYINDEX, keys[0]);
        lua_rawget(L, LUA_GLOBALSINDEX);
        for (var i = 1; i < keys.Length; i++)
        {
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_pushnil(L);
                return;
            }
            lua_rawgeti(L, LUA_REGISTRYINDEX, keys[i]);
            lua_rawget(L, -2);
            lua_remove(L, -2);
        }
    }

    static void PushGlobal(IntPtr L, ReadOnlySpan<byte> name) => RawGetField(L, LUA_GLOBALSINDEX, name);

    /// <summary>Pops the value on top and stores it at a dotted global path, creating tables on the way.</summary>
    internal void SetPath(IntPtr L, string path)
    {
        var segments = path.Split('.');
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        foreach (var segment in segments[..^1])
        {
            var key = Encoding.UTF8.GetBytes(segment);
            RawGetField(L, -1, key);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_pop(L, 1);
                lua_createtable(L, 0, 4);
                lua_pushvalue(L, -1);
                RawSetField(L, -3, key);
            }
            lua_remove(L, -2);
        }
        lua_insert(L, -2);
        RawSetField(L, -2, Encoding.UTF8.GetBytes(segments[^1]));
        lua_pop(L, 1);
    }

    /// <summary>The global function at a dotted name, or null; a miss is logged when asked.</summary>
    public LuaFunction? GetFunction(string name, bool logMissing = true)
    {
        var L = Handle;
        PushPath(L, name);
        if (lua_type(L, -1) != LUA_TFUNCTION)
        {
            lua_pop(L, 1);
            if (logMissing) LogMissing(name);
            return null;
        }
        return new LuaFunction(this, luaL_ref(L, LUA_REGISTRYINDEX));
    }

    /// <summary>Room for n values plus the few a call adds; Lua only guarantees 20 free slots.</summary>
    internal static void EnsureStack(IntPtr L, int n)
    {
        if (lua_checkstack(L, n + 8) == 0) throw new LuaException($"Lua stack cannot hold {n} more values");
    }

    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Once per name: a per-frame call to a function the scripts lack would otherwise flood the log.</summary>
    void LogMissing(string name)
    {
        if (reportedMissing.Add(name)) EngineLog.Warning($"[Lua] function '{name}' does not exist");
    }

    /// <summary>
    /// Calls the global function at a dotted name with converted arguments and returns its
    /// results; null when the function is missing (logged) or failed (logged with its traceback).
    /// Called on behalf of a script (a bound member that calls back), a failure is thrown instead,
    /// so it reaches that script as its own error.
    /// </summary>
    public object?[]? CallFunction(string name, params object?[] args)
    {
        var L = Handle;
        var top = lua_gettop(L);
        EnsureStack(L, args.Length);
        if (!PushCallee(L, name)) return null;
        try
        {
            foreach (var a in args) PushValue(L, a);
            PCall(L, args.Length, LUA_MULTRET, top);
            return PopResults(L, top);
        }
        catch (LuaScriptException e) when (!CalledFromScript(L))
        {
            LogScriptError(name, e);
            return null;
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Calls with two numbers, ignoring results; the per-frame path, without allocations. False when missing or failed (logged).</summary>
    public bool Invoke(string name, double a, double b)
    {
        var L = Handle;
        if (!PushCallee(L, name)) return false;
        lua_pushnumber(L, a);
        lua_pushnumber(L, b);
        return FinishInvoke(L, name, 2);
    }

    /// <summary>Calls with a text and a byte string (one network event).</summary>
    public bool Invoke(string name, string text, ReadOnlySpan<byte> bytes)
    {
        var L = Handle;
        if (!PushCallee(L, name)) return false;
        PushString(L, text);
        PushString(L, bytes);
        return FinishInvoke(L, name, 2);
    }

    /// <summary>Calls with two numbers and a byte string (one received packet).</summary>
    public bool Invoke(string name, double a, double b, ReadOnlySpan<byte> bytes)
    {
        var L = Handle;
        if (!PushCallee(L, name)) return false;
        lua_pushnumber(L, a);
        lua_pushnumber(L, b);
        PushString(L, bytes);
        return FinishInvoke(L, name, 3);
    }

    /// <summary>Pushes the error handler and the named function; false (logged, both popped) when it is missing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool PushCallee(IntPtr L, string name)
    {
        DrainUnrefs(L);
        PushErrorHandler(L);
        PushPath(L, name);
        if (lua_type(L, -1) == LUA_TFUNCTION) return true;
        lua_pop(L, 2);
        LogMissing(name);
        return false;
    }

    /// <summary>The protected call of an Invoke: handler below the function, no results kept; the handler is popped after.</summary>
    bool FinishInvoke(IntPtr L, string name, int nargs)
    {
        var status = ProtectedCall(L, nargs, 0, -(nargs + 2));
        if (status == LUA_OK)
        {
            lua_pop(L, 1);
            return true;
        }
        var error = PopError(L, status);
        lua_pop(L, 1);
        if (CalledFromScript(L)) throw error;
        LogScriptError(name, error);
        return false;
    }

    internal static void LogScriptError(string where, Exception e) => EngineLog.Error($"[Lua] error in {where}: {e.Message}");

    /// <summary>The traceback handler; push it first, at top + 1, then the function and its arguments.</summary>
    internal void PushErrorHandler(IntPtr L)
    {
        ClearPendingError(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, onErrorRef);
    }

    /// <summary>
    /// Protected call with the handler at top + 1 and the function above it. The results start
    /// at top + 2; a failure throws LuaScriptException with the traceback.
    /// </summary>
    internal void PCall(IntPtr L, int nargs, int nresults, int top)
    {
        var status = ProtectedCall(L, nargs, nresults, top + 1);
        if (status != LUA_OK) throw PopError(L, status);
    }

    LuaScriptException PopError(IntPtr L, int status)
    {
        var message = ToText(L, -1) ?? (status == LUA_ERRMEM ? "not enough memory" : "error object is not a string");
        lua_pop(L, 1);
        return new LuaScriptException(message, TakeErrorValue(L));
    }

    /// <summary>The value the traceback handler kept of the last error (null when none ran, as for syntax errors).</summary>
    object? TakeErrorValue(IntPtr L)
    {
        if (errorSlotRef == 0) return null; // the bootstrap chunk itself failed
        lua_rawgeti(L, LUA_REGISTRYINDEX, errorSlotRef);
        lua_rawgeti(L, -1, 1);
        var value = ToValue(L, -1);
        lua_pop(L, 1);
        lua_pushnil(L);
        lua_rawseti(L, -2, 1);
        lua_pop(L, 1);
        return value;
    }

    /// <summary>
    /// Pushes the value of a script error that reached C# so it can be raised again in the calling
    /// script as itself; the traceback handler then keeps the traceback of where it was first raised.
    /// </summary>
    internal bool PushScriptError(IntPtr L, LuaScriptException e)
    {
        if (e.Value is LuaRef r && r.State != this) return false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, errorSlotRef);
        PushValue(L, e.Value ?? e.Message);
        lua_pushvalue(L, -1);
        lua_rawseti(L, -3, 2);
        PushString(L, e.Message);
        lua_rawseti(L, -3, 3);
        lua_remove(L, -2);
        errorPending = true;
        return true;
    }

    /// <summary>A re-raised error that a script caught with its own pcall must not lend its traceback to a later one.</summary>
    void ClearPendingError(IntPtr L)
    {
        if (!errorPending) return;
        errorPending = false;
        lua_rawgeti(L, LUA_REGISTRYINDEX, errorSlotRef);
        lua_pushnil(L);
        lua_rawseti(L, -2, 2);
        lua_pushnil(L);
        lua_rawseti(L, -2, 3);
        lua_pop(L, 1);
    }

    /// <summary>Whether a Lua function is running below this C# frame (the call came from a script).</summary>
    bool CalledFromScript(IntPtr L)
    {
        var ar = stackalloc byte[LuaDebugSize];
        return lua_getstack(L, 0, ar) != 0;
    }

    /// <summary>Calls one of the binding layer's own helpers: protected, but without the traceback handler.</summary>
    void Call(IntPtr L, int nargs, int nresults)
    {
        var status = lua_pcall(L, nargs, nresults, 0);
        if (status != LUA_OK) throw PopError(L, status);
    }

    /// <summary>The results of a PCall at <paramref name="top"/>, converted; the stack goes back to top.</summary>
    internal object?[] PopResults(IntPtr L, int top)
    {
        var n = lua_gettop(L) - top - 1;
        var results = n == 0 ? [] : new object?[n];
        for (var i = 0; i < n; i++) results[i] = ToValue(L, top + 2 + i);
        lua_settop(L, top);
        return results;
    }

    void LoadChunk(IntPtr L, ReadOnlySpan<byte> code, string chunkName)
    {
        var status = LoadText(L, code, chunkName);
        if (status != LUA_OK) throw PopError(L, status);
    }

    /// <summary>Compiles and runs a chunk; script errors come back as LuaScriptException.</summary>
    public object?[] DoString(string code, string chunkName = "=chunk") => DoBuffer(Encoding.UTF8.GetBytes(code), chunkName);

    public object?[] DoBuffer(ReadOnlySpan<byte> code, string chunkName)
    {
        var L = Handle;
        DrainUnrefs(L);
        var top = lua_gettop(L);
        try
        {
            PushErrorHandler(L);
            LoadChunk(L, code, chunkName);
            PCall(L, 0, LUA_MULTRET, top);
            return PopResults(L, top);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Finds a script through <see cref="Files"/> and runs it; a missing file is a LuaScriptException.</summary>
    public object?[] DoFile(string fileName)
    {
        var path = Files.FindFile(fileName) ?? throw new LuaScriptException($"cannot open {fileName}: not found in {Files.DescribeRoots()}");
        return DoBuffer(Files.ReadFile(path), "@" + path);
    }

    /// <summary>The loader require uses for our script roots (second in package.loaders).</summary>
    int SearchScriptRoots(LuaState s, IntPtr L)
    {
        var module = ToText(L, 1) ?? throw new LuaException("module name must be a string");
        var path = Files.FindFile(module.Replace('.', '/'));
        if (path == null)
        {
            PushString(L, $"\n\tno file '{module}' in {Files.DescribeRoots()}");
            return 1;
        }
        var status = LoadText(L, Files.ReadFile(path), "@" + path);
        if (status != LUA_OK) throw new LuaException($"error loading module '{module}' from {path}: {ToText(L, -1)}");
        return 1;
    }

    /// <summary>A full garbage collection of the VM.</summary>
    public void Collect()
    {
        DrainUnrefs(Handle);
        lua_gc(Handle, LUA_GCCOLLECT, 0);
    }

    internal void QueueUnref(int reference)
    {
        pendingUnrefs.Enqueue(reference);
        unrefsQueued = true;
    }

    internal void Unref(int reference)
    {
        if (main != IntPtr.Zero) luaL_unref(main, LUA_REGISTRYINDEX, reference);
    }

    void DrainUnrefs(IntPtr L)
    {
        // A flag, not the queue's IsEmpty, which walks its segments: this runs before every call from C#.
        if (!unrefsQueued) return;
        unrefsQueued = false;
        while (pendingUnrefs.TryDequeue(out var r)) luaL_unref(L, LUA_REGISTRYINDEX, r);
    }

    internal bool IsDisposed => main == IntPtr.Zero;

    public void Dispose()
    {
        if (main == IntPtr.Zero) return;
        ScriptWatchdog.Unwatch(this);
        TraceExits.Release(main); // its timer and signal handler write into this VM
        lua_close(main); // runs every __gc while the callbacks are still registered
        main = IntPtr.Zero;
        lock (LiveGate) live[Id] = null;
        LuaCallbacks.Release(callbackIds);
        callbackIds.Clear();
    }

    // ---- userdata ----

    /// <summary>Pushes a C# object as userdata; the same reference object always gives the same userdata while it lives.</summary>
    internal void PushObject(IntPtr L, object o) => PushObject(L, o, classes.MetatableRef(o.GetType()));

    void PushObject(IntPtr L, object o, int metatable)
    {
        int hash, slot;
        // A type test, not Type.IsValueType, which walks the class hierarchy through reflection on every push.
        if (o is ValueType)
        {
            hash = 0;
            slot = Objects.Add(o);
        }
        else if (o is IScriptObject carrier && carrier.ScriptSlot.State is var state && (state == 0 || state == Id))
        {
            ref var own = ref carrier.ScriptSlot;
            hash = ObjectTable.CarriedHash;
            if (state == Id && ReferenceEquals(Objects.Get(own.Slot), o) && PushCached(L, own.Slot)) return;
            slot = Objects.AddCarried(o);
            own.State = Id;
            own.Slot = slot;
        }
        else
        {
            hash = ObjectTable.HashOf(o);
            slot = Objects.SlotFor(o, hash, out var found);
            if (found)
            {
                if (PushCached(L, slot)) return;
                slot = Objects.Renew(o, hash);
            }
        }
        var box = (UserdataBox*)lua_newuserdata(L, (nuint)sizeof(UserdataBox));
        box->Magic = UserdataMagic;
        box->Slot = slot;
        box->Hash = hash;
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
        lua_setmetatable(L, -2);
        if (hash == 0) return;
        lua_rawgeti(L, LUA_REGISTRYINDEX, udCacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, slot);
        lua_pop(L, 1);
    }

    /// <summary>
    /// Pushes the userdata a slot was handed out as; false (nothing pushed) once it was collected while its
    /// __gc is still pending, when the object needs a fresh userdata under a new slot.
    /// </summary>
    bool PushCached(IntPtr L, int slot)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, udCacheRef);
        lua_rawgeti(L, -1, slot);
        if (lua_type(L, -1) == LUA_TUSERDATA)
        {
            lua_remove(L, -2);
            return true;
        }
        lua_pop(L, 2);
        return false;
    }

    /// <summary>The C# object of one of our userdata at idx, or null for anything else.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object? ToObject(IntPtr L, int idx)
    {
        var box = (UserdataBox*)lua_touserdata(L, idx);
        if (box == null || lua_type(L, idx) != LUA_TUSERDATA || box->Magic != UserdataMagic) return null;
        return Objects.Get(box->Slot);
    }

    /// <summary>
    /// The __gc of our userdata: a direct entry rather than a registered callback, since a handler fed a
    /// fresh object per call has one collected per call. Upvalue 1 is the state's id.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int CollectUserdata(IntPtr L)
    {
        try
        {
            var box = (UserdataBox*)lua_touserdata(L, 1);
            if (box != null && box->Magic == UserdataMagic) FromIdOrNull((int)lua_tonumber(L, UpvalueIndex(1)))?.Objects.Release(box->Slot, box->Hash);
        }
        catch (Exception e)
        {
            EngineLog.Error($"[Lua] freeing a userdata failed: {e.Message}"); // nothing may unwind into the collector
        }
        return 0;
    }

    int CompareUserdata(LuaState s, IntPtr L)
    {
        var a = ToObject(L, 1);
        var b = ToObject(L, 2);
        bool equal;
        try
        {
            equal = a != null && (ReferenceEquals(a, b) || a.Equals(b));
        }
        catch (Exception)
        {
            equal = false; // __eq is called unwrapped, so a throwing Equals must not come back as the failure sentinel
        }
        lua_pushboolean(L, equal ? 1 : 0);
        return 1;
    }

    // ---- classes ----

    /// <summary>Binds a C# type; with a dotted path its class table (static members, New) is placed there.</summary>
    public void BindClass(Type type, string? scriptPath = null) => classes.Bind(type, scriptPath);

    public void BindClass<T>(string? scriptPath = null) => BindClass(typeof(T), scriptPath);

    /// <summary>Binds generated classes, each at its script path (the generated Register of an assembly calls this).</summary>
    public void Bind(IEnumerable<ClassGlue> glue)
    {
        foreach (var c in glue) classes.Bind(c.Type, c.Path);
    }

    /// <summary>Binds every generated class of the assembly that has a script path.</summary>
    public void BindAssembly(System.Reflection.Assembly assembly) => Bind(LuaGlue.InAssembly(assembly));

    /// <summary>Fills a class's metatable from its member tables (on the stack: methods, getters, setters, sgetters, ssetters, ops).</summary>
    internal void MakeClass(IntPtr L, string name, int metatable)
    {
        PushHelper(L, makeClassRef);
        lua_insert(L, -7);
        PushString(L, name);
        lua_insert(L, -7);
        lua_rawgeti(L, LUA_REGISTRYINDEX, metatable);
        Call(L, 8, 0);
    }

    // ---- coroutines ----

    /// <summary>
    /// Installs coroutine.start/wait/step/stop; waiting coroutines are resumed through the
    /// scheduler (the frame-task runner), errors are logged with their traceback.
    /// </summary>
    public void UseScheduler(ICoroutineScheduler scheduler)
    {
        var L = Handle;
        PushHelper(L, helpersRef);
        RawGetField(L, -1, "installcoroutines"u8);
        PushFunction(L, (s, l) => ScheduleResume(l, scheduler));
        PushFunction(L, (s, l) =>
        {
            EngineLog.Error($"[Lua] coroutine error: {ToText(l, 1)}");
            return 0;
        });
        Call(L, 2, 0);
        lua_pop(L, 1);
    }

    int ScheduleResume(IntPtr L, ICoroutineScheduler scheduler)
    {
        if (lua_type(L, 1) != LUA_TTHREAD) throw new LuaException("coroutine.wait/step must be called inside a coroutine");
        var seconds = lua_tonumber(L, 2);
        var frames = (int)lua_tonumber(L, 3);
        lua_pushvalue(L, 1);
        var co = luaL_ref(L, LUA_REGISTRYINDEX);
        Action resume = () => Resume(co);
        if (frames > 0) scheduler.AfterFrames(frames, resume);
        else scheduler.AfterSeconds(seconds, resume);
        return 0;
    }

    void Resume(int co)
    {
        if (IsDisposed) return;
        var L = main;
        var top = lua_gettop(L);
        PushErrorHandler(L);
        PushHelper(L, helpersRef);
        RawGetField(L, -1, "resume"u8);
        lua_remove(L, -2);
        lua_rawgeti(L, LUA_REGISTRYINDEX, co);
        luaL_unref(L, LUA_REGISTRYINDEX, co);
        try
        {
            PCall(L, 1, 0, top);
        }
        catch (LuaScriptException e)
        {
            LogScriptError("coroutine", e);
        }
        finally
        {
            lua_settop(L, top);
        }
    }
}

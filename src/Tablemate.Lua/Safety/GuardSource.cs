/*
 * Holds Lua text that takes five host functions as its chunk arguments, saves the library
 * functions it needs in locals and puts wrappers in their place. Functions that can nest C calls
 * ask roomok before they run, and protected calls and coroutines check expired after a failure, so
 * that a caught error becomes the timeout error again. The chunk returns a table through which a
 * limit is set or lifted (limit), the compiler restarted after a stopped call (compile) and
 * further functions wrapped (guarded). It can serve a state just once: a second run would find
 * debug.sethook gone and jit.on emptied.
 */
namespace Tablemate.Lua.Safety;

/// <summary>
/// The Lua half of the script guards: C functions that call back into Lua check the room left on
/// the C stack first, and an error caught while the call's time is up goes on up to the host.
/// </summary>
static class GuardSource
{
    /// <summary>
    /// The leading = makes Lua use the rest as the chunk's name as it stands, so an error raised in
    /// here starts with tablemate.guard and a line counted within the Lua text.
    /// </summary>
    public const string ChunkName = "=tablemate.guard";

    /// <summary>
    /// Timeout errors are raised at level 0, which adds no position, so the text stays the same
    /// however many pcall levels raise it again. The trace callback counts a flush only right after
    /// an abort: abort then flush gives 1, another flush straight after adds nothing because
    /// aborted is false again, and a stop returns the count to 0. At 3, nomcode is set and never
    /// cleared, and each later jit0.on() tests it first. limit(nil) gives up the trace exits
    /// through exits(false), removes the hook and lets the compiler run again.
    /// </summary>
    public const string Source = """
local roomok, expired, hooked, nocompiler, exits = ...
local error, type = error, type
local pcall0, xpcall0 = pcall, xpcall
local co_create, co_resume = coroutine.create, coroutine.resume
local sethook0 = debug.sethook
local jit0 = jit and { on = jit.on, off = jit.off, flush = jit.flush }
local timeout = "script time limit exceeded"
local G = {}
-- Trace events seen, for the detection of a VM without room for machine code (below).
local aborted, nomcode, emptyflushes = false, false, 0
G.traces = 0 -- compiled so far

-- Each level of these nests a C call on the one C stack of the VM; LuaJIT's own limits do not
-- bound that before the thread's stack runs out (gsub keeps an 8 KiB buffer per level, coroutines
-- have no limit at all, string.format reaches 4 MiB through __tostring before LuaJIT stops it).
local function guarded(f)
  return function(...)
    if not roomok() then error("stack overflow", 2) end
    return f(...)
  end
end
G.guarded = guarded
string.gsub = guarded(string.gsub)
string.format = guarded(string.format)
table.sort = guarded(table.sort)
print = guarded(print)
require = guarded(require)
load = guarded(load) -- its reader function

local function pass(ok, ...)
  if not ok and expired() then error(timeout, 0) end
  return ok, ...
end
function pcall(f, ...) return pass(pcall0(f, ...)) end
-- LuaJIT can hang when an error stops a loop it records inside an error handler while it finds no
-- memory for machine code, so with the compiler on under a limit, error handlers run without it.
local compiledlimit = false
local function passhandled(ok, ...)
  if compiledlimit and not nomcode then jit0.on() end
  return pass(ok, ...)
end
function xpcall(f, handler, ...)
  if not compiledlimit then return pass(xpcall0(f, handler, ...)) end
  return passhandled(xpcall0(f, function(...)
    jit0.off()
    return handler(...)
  end, ...))
end

function coroutine.resume(co, ...)
  if not roomok() then error("stack overflow", 2) end
  return pass(co_resume(co, ...))
end
local function unwrap(ok, ...)
  if ok then return ... end
  if expired() then error(timeout, 0) end
  error((...), 0)
end
function coroutine.wrap(f)
  local co = co_create(f)
  return function(...)
    if not roomok() then error("stack overflow", 2) end
    return unwrap(co_resume(co, ...))
  end
end

local function hook()
  if hooked() then error(timeout, 0) end
end
-- Machine code must lie within 2 GB of the VM's own, and a host process may leave no room there. Then
-- every trace aborts and flushes all others, and recording them over and over runs scripts ten times
-- slower than the interpreter alone: the compiler stays off from then on. A state that only used up its
-- machine-code budget aborts and flushes the same way once, then compiles again, so it takes three such
-- flushes with no trace compiled between them.
if jit0 then
  jit.attach(function(what)
    if what == "stop" then
      emptyflushes = 0
      G.traces = G.traces + 1
    elseif what == "flush" and aborted and not nomcode and not expired() then -- not an overdue call's
      emptyflushes = emptyflushes + 1
      if emptyflushes >= 3 then
        nomcode = true
        jit0.off()
        nocompiler()
      end
    end
    aborted = what == "abort"
  end, "trace")
end

-- Compiled traces never see a count hook: under a limit the compiler stays on only while this VM
-- holds the means to make its traces exit (exits(true)); otherwise it runs the interpreter. The
-- host keeps the hook set here disarmed and arms it when a call runs past its time.
function G.limit(message)
  aborted = false -- the flushes that follow are ours, not the VM's
  local compiled = message ~= nil and jit0 ~= nil and not nomcode and exits(true)
  if not compiled then exits(false) end
  compiledlimit = compiled
  if message then
    timeout = message
    if compiled then
      jit0.on()
    elseif jit0 then
      jit0.off()
      jit0.flush()
    end
    sethook0(hook, "", 1)
  else
    sethook0()
    if jit0 and not nomcode then jit0.on() end
  end
  return compiled
end
-- After a call stopped with the compiler on: its thread turned the compiler off and flushed.
function G.compile()
  aborted = false
  if not nomcode then jit0.on() end
end
-- Scripts cannot turn the compiler back on or replace the hook, nor run code in the compiler's
-- events, where no hook reaches it.
if jit then
  local nothing = function() end
  jit.on, jit.off, jit.flush, jit.attach = nothing, nothing, nothing, nothing
end
debug.sethook = nil
return G
""";
}

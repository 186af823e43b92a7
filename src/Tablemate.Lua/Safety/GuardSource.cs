namespace Tablemate.Lua.Safety;

/// <summary>
/// The Lua half of the script guards: C functions that call back into Lua check the room left on
/// the C stack first, and an error caught while the call's time is up goes on up to the host.
/// </summary>
static class GuardSource
{
    public const string ChunkName = "=tablemate.guard";

    public const string Source = """
local roomok, expired, hooked, nocompiler = ...
local error, type = error, type
local pcall0, xpcall0 = pcall, xpcall
local co_create, co_resume = coroutine.create, coroutine.resume
local sethook0 = debug.sethook
local jit0 = jit and { on = jit.on, off = jit.off, flush = jit.flush }
local timeout = "script time limit exceeded"
local G = {}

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
function xpcall(f, handler, ...) return pass(xpcall0(f, handler, ...)) end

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
local aborted, nomcode, emptyflushes = false, false, 0
if jit0 then
  jit.attach(function(what)
    if what == "stop" then
      emptyflushes = 0
    elseif what == "flush" and aborted and not nomcode then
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

-- Compiled traces never see a count hook, so a time limit runs the interpreter only. The host
-- keeps the hook set here disarmed and arms it when a call runs past its time.
function G.limit(message)
  if message then
    timeout = message
    if jit0 then
      jit0.off()
      aborted = false
      jit0.flush()
    end
    sethook0(hook, "", 1)
  else
    sethook0()
    if jit0 and not nomcode then jit0.on() end
  end
end
-- Scripts cannot turn the compiler back on or replace the hook.
if jit then
  local nothing = function() end
  jit.on, jit.off, jit.flush = nothing, nothing, nothing
end
debug.sethook = nil
return G
""";
}

namespace Tablemate.Lua;

/// <summary>The Lua half of the binding layer, run once per state.</summary>
static class Bootstrap
{
    public const string ChunkName = "=tablemate.bootstrap";

    public const string Source = """
local sentinel, rawgc, raweq = ...
local error, type, tostring, rawget, pairs, next, setmetatable = error, type, tostring, rawget, pairs, next, setmetatable
local traceback = debug.traceback
local H = {}

-- C# functions return the sentinel and a message instead of raising; turn that into an error here.
local function check(a, ...)
  if a == sentinel then error((...), 2) end
  return a, ...
end
function H.wrap(f) return function(...) return check(f(...)) end end
-- Bound members return at most one value: a wrapper without the variadic result check,
-- and for members of a fixed argument count one without varargs at all (H.wrapn[count]).
function H.wrap1(f)
  return function(...)
    local r, m = f(...)
    if r == sentinel then error(m, 2) end
    return r
  end
end
H.wrapn = {}
for n = 0, 6 do
  local names = {}
  for i = 1, n do names[i] = "a" .. i end
  local list = table.concat(names, ", ")
  H.wrapn[n] = loadstring(("local sentinel, error = ... return function(f) return function(%s) " ..
    "local r, m = f(%s) if r == sentinel then error(m, 2) end return r end end"):format(list, list), "=wrapn")(sentinel, error)
end

function H.onerror(e)
  if type(e) ~= "string" then e = tostring(e) end
  return traceback(e, 2)
end

H.udcache = setmetatable({}, { __mode = "v" })

function H.addloader(f) table.insert(package.loaders, 2, f) end

function H.makeclass(name, methods, getters, setters, sgetters, ssetters, ops)
  local mt = {}
  local item = getters.__item -- lists and arrays: obj[i], zero-based as in C#
  mt.__index = function(self, k)
    local m = rawget(methods, k)
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then return g(self) end
    if item ~= nil and type(k) == "number" then return item(self, k) end
    return nil
  end
  if next(getters) == nil then mt.__index = methods end -- no properties: a plain table lookup is faster
  mt.__newindex = function(self, k, v)
    local s = setters[k]
    if s == nil then error("cannot set '" .. tostring(k) .. "' on " .. name, 2) end
    s(self, v)
  end
  mt.__gc = rawgc
  mt.__eq = raweq
  mt.__tostring = function() return name end
  for k, v in pairs(ops) do mt[k] = v end
  setmetatable(methods, {
    __index = function(_, k)
      local g = sgetters[k]
      if g ~= nil then return g() end
      return nil
    end,
    __newindex = function(_, k, v)
      local s = ssetters[k]
      if s == nil then error("cannot set '" .. tostring(k) .. "' on " .. name, 2) end
      s(v)
    end,
    __call = function(t, ...)
      local new = rawget(t, "New")
      if new == nil then error(name .. " has no public constructor", 2) end
      return new(...)
    end,
  })
  return mt
end

local co_create, co_resume, co_yield, co_running, co_status =
  coroutine.create, coroutine.resume, coroutine.yield, coroutine.running, coroutine.status

-- Script coroutines that wait on frame tasks: schedule(co, seconds, frames) resumes co later through H.resume.
function H.installcoroutines(schedule, report)
  local co_resume = coroutine.resume -- the guarded one: nesting starts nest C calls too
  local stopped = setmetatable({}, { __mode = "k" })
  function H.resume(co, ...)
    if stopped[co] or co_status(co) == "dead" then return end
    local ok, err = co_resume(co, ...)
    if not ok then report(traceback(co, tostring(err))) end
  end
  function coroutine.start(f, ...)
    local co = co_create(f)
    H.resume(co, ...)
    return co
  end
  function coroutine.wait(seconds, co)
    co = co or co_running()
    schedule(co, seconds, 0)
    return co_yield()
  end
  function coroutine.step(frames, co)
    co = co or co_running()
    schedule(co, 0, frames or 1)
    return co_yield()
  end
  function coroutine.stop(co) stopped[co] = true end
end

return H
""";
}

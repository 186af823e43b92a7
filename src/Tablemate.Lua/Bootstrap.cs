/*
 * Holds the Lua chunk that turns raw C# callbacks into functions, classes and coroutines that
 * scripts can use. The chunk takes five values from its loader (sentinel, rawgc, raweq, errslot,
 * takeerror) and returns the table H, through which its helpers are reached. They share one
 * failure protocol: a failed callback returns the sentinel, the error value and a level, and Lua
 * code then calls error(), so the raise starts in a Lua frame and not inside C#. The errslot table
 * carries error values between H.onerror and C#, and H.resume exists only after
 * H.installcoroutines has run.
 */
namespace Tablemate.Lua;

/// <summary>The Lua half of the binding layer, run once per state.</summary>
static class Bootstrap
{
    /// <summary>
    /// The leading "=" tells Lua to show the rest of the name as it stands, so messages and
    /// tracebacks read "tablemate.bootstrap:12:" where a name without it would appear as [string
    /// "..."]. H.wrapn and H.fast name their generated chunks the same way, "=wrapn" and
    /// "=fastglue", which tells generated glue apart from this text in a traceback.
    /// </summary>
    public const string ChunkName = "=tablemate.bootstrap";

    /// <summary>
    /// Error levels count Lua frames, so get() raises level 2 as 3 to skip its own frame, and its
    /// callers store the result in a local before returning: a tail call would drop the __index
    /// frame and blame the wrong line. In makeclass, ops are copied last and so override the
    /// default metamethods. H.fast compiles one chunk per kind, count and instance flag, then binds
    /// it per member: "call", 2, true gives key "call2true", parameters "self, a1, a2" and the call
    /// f(id, self, a1, a2, flag). The flag is shared by these functions, so it is zeroed before the
    /// error is raised.
    /// </summary>
    public const string Source = """
local sentinel, rawgc, raweq, errslot, takeerror = ...
local error, type, tostring, rawget, rawequal, pairs, next, setmetatable = error, type, tostring, rawget, rawequal, pairs, next, setmetatable
local traceback = debug.traceback
local H = {}

-- C# functions return the sentinel, the error value and the level for error() instead of raising;
-- turn that into an error here. Level 2 points at the script's line; a script error that passed
-- through C# comes back with level 0, as its own value.
local function check(a, ...)
  if a == sentinel then
    local m, level = ...
    error(m, level)
  end
  return a, ...
end
function H.wrap(f) return function(...) return check(f(...)) end end
-- Bound members return at most one value: a wrapper without the variadic result check,
-- and for members of a fixed argument count one without varargs at all (H.wrapn[count]).
function H.wrap1(f)
  return function(...)
    local r, m, level = f(...)
    if r == sentinel then error(m, level) end
    return r
  end
end
H.wrapn = {}
for n = 0, 6 do
  local names = {}
  for i = 1, n do names[i] = "a" .. i end
  local list = table.concat(names, ", ")
  H.wrapn[n] = loadstring(("local sentinel, error = ... return function(f) return function(%s) " ..
    "local r, m, level = f(%s) if r == sentinel then error(m, level) end return r end end"):format(list, list), "=wrapn")(sentinel, error)
end

-- The traceback handler of calls from C#. The error value itself goes to errslot[1] for C# to keep;
-- a value C# re-raised (errslot[2]) keeps the traceback it had where it was first raised (errslot[3]).
function H.onerror(e)
  local tb = errslot[3]
  if tb == nil or not rawequal(e, errslot[2]) then tb = traceback(type(e) == "string" and e or tostring(e), 2) end
  errslot[1], errslot[2], errslot[3] = e, nil, nil
  return tb
end

H.udcache = setmetatable({}, { __mode = "v" })

function H.addloader(f) table.insert(package.loaders, 2, f) end

-- Getters and setters are raw C functions (sentinel on failure) called from __index and __newindex,
-- so their errors point at the script line that read or assigned.
function H.makeclass(name, methods, getters, setters, sgetters, ssetters, ops, mt)
  local item = getters.__item -- lists and arrays: obj[i], zero-based as in C#
  local function missing(k) error(name .. " has no member '" .. tostring(k) .. "'", 3) end
  local function get(g, ...)
    local r, m, level = g(...)
    if r == sentinel then error(m, level == 2 and 3 or level) end
    return r
  end
  mt.__index = function(self, k)
    local m = rawget(methods, k)
    if m ~= nil then return m end
    local g = getters[k]
    if g ~= nil then
      local r, e, level = g(self)
      if r == sentinel then error(e, level) end
      return r
    end
    if item ~= nil and type(k) == "number" then
      local r = get(item, self, k)
      return r
    end
    missing(k)
  end
  if next(getters) == nil then mt.__index = methods end -- no properties: a plain table lookup is faster
  mt.__newindex = function(self, k, v)
    local s = setters[k]
    if s == nil then error("cannot set '" .. tostring(k) .. "' on " .. name, 2) end
    get(s, self, v)
  end
  mt.__gc = rawgc
  mt.__eq = raweq
  mt.__tostring = function() return name end
  for k, v in pairs(ops) do mt[k] = v end
  setmetatable(methods, {
    __index = function(_, k)
      local g = sgetters[k]
      if g ~= nil then
        local r = get(g)
        return r
      end
      missing(k)
    end,
    __newindex = function(_, k, v)
      local s = ssetters[k]
      if s == nil then error("cannot set '" .. tostring(k) .. "' on " .. name, 2) end
      get(s, v)
    end,
    __call = function(t, ...)
      local new = rawget(t, "New")
      if new == nil then error(name .. " has no public constructor", 2) end
      return new(...)
    end,
  })
end

-- Members that take and return only numbers: a direct FFI call of their fast entry when self is an
-- object of the class (its metatable is mt) and every argument a number, the raw glue otherwise.
-- kind "call" raises a failure in the caller; "get" returns the sentinel triple to __index.
local ffi = require("ffi")
local flag = ffi.new("int[1]")
local chunks = {}
function H.fast(kind, raw, fptr, ctype, n, instance, id, mt)
  local key = kind .. n .. tostring(instance)
  local chunk = chunks[key]
  if chunk == nil then
    local args = {}
    for i = 1, n do args[i] = "a" .. i end
    local list = table.concat(args, ", ")
    local guard = { "true" }
    if instance then guard[#guard + 1] = "getmetatable(self) == mt" end
    for i = 1, n do guard[#guard + 1] = "type(a" .. i .. ") == 'number'" end
    local params = instance and (n > 0 and "self, " .. list or "self") or list
    local callargs = "id" .. (instance and ", self" or "") .. (n > 0 and ", " .. list or "") .. ", flag"
    local failed = kind == "get" and "return sentinel, m, level" or "error(m, level)"
    local fallback = kind == "get" and ("return raw(" .. params .. ")")
      or ("local r, m, level = raw(" .. params .. ") if r == sentinel then error(m, level) end return r")
    chunk = assert(loadstring("local f, raw, id, flag, takeerror, sentinel, error, type, getmetatable, mt = ... " ..
      "return function(" .. params .. ") if " .. table.concat(guard, " and ") .. " then local r = f(" .. callargs .. ") " ..
      "if flag[0] == 0 then return r end flag[0] = 0 local _, m, level = takeerror() " .. failed .. " end " .. fallback .. " end", "=fastglue"))
    chunks[key] = chunk
  end
  return chunk(ffi.cast(ctype, fptr), raw, id, flag, takeerror, sentinel, error, type, getmetatable, mt)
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

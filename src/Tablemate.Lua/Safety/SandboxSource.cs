/*
 * Holds Lua text that takes canread, canwrite and guarded as its chunk arguments and rewrites the
 * state's global libraries in place, returning nothing. File functions open the path that the
 * check gives back, not the one the script passed. The module search becomes three steps,
 * preloaded modules, Lua files and a short list of native modules, and cjson encoders and lpeg's
 * match are wrapped as their modules load. It has to run before script code, because a reference
 * taken earlier still leads to the unwrapped function; a load replaced before this runs stays
 * underneath the new one.
 */
namespace Tablemate.Lua.Safety;

/// <summary>
/// The Lua half of the sandbox: no machine code (ffi, native libraries, bytecode, which LuaJIT does
/// not verify), no processes, and files only inside the folders the host allows.
/// </summary>
static class SandboxSource
{
    /// <summary>
    /// Names the chunk in error messages and tracebacks; without the leading = Lua would show it as
    /// a quoted piece of source instead.
    /// </summary>
    public const string ChunkName = "=tablemate.sandbox";

    public const string Source = """
local canread, canwrite, guarded = ...
local error, type, pcall, pairs, rawset, tostring = error, type, pcall, pairs, rawset, tostring
local format, tonumber, huge, random, ipairs = string.format, tonumber, math.huge, math.random, ipairs

package.loaded.ffi, package.preload.ffi = nil, nil
package.preload["jit.util"], package.preload["jit.profile"] = nil, nil
package.loadlib = nil
debug.getupvalue, debug.setupvalue, debug.upvaluejoin, debug.getregistry, debug.setlocal = nil, nil, nil, nil, nil
os.execute, os.exit, os.tmpname, io.popen, io.tmpfile = nil, nil, nil, nil, nil

local load0, loadfile0 = load, loadfile
function load(chunk, name, _, env) return load0(chunk, name, "t", env) end
function loadstring(s, name) return load0(s, name, "t") end
function loadfile(path, _, env) return loadfile0(canread(path), "t", env) end
function dofile(path)
  local f, e = loadfile0(canread(path), "t")
  if not f then error(e, 2) end
  return f()
end

local open, lines, input, output, remove, rename = io.open, io.lines, io.input, io.output, os.remove, os.rename
function io.open(path, mode)
  local writes = type(mode) == "string" and mode:find("[wa+]") ~= nil
  return open((writes and canwrite or canread)(path), mode)
end
function io.lines(path, ...)
  if path == nil then return lines() end
  return lines(canread(path), ...)
end
function io.input(f) return input(type(f) == "string" and canread(f) or f) end
function io.output(f) return output(type(f) == "string" and canwrite(f) or f) end
function os.remove(path) return remove(canwrite(path)) end
function os.rename(from, to) return rename(canwrite(from), canwrite(to)) end

-- require: Lua modules and the known C modules from the system's folders only, whatever
-- package.path and package.cpath say.
local loaders = package.loaders
local preload, luasearch, csearch, crootsearch = loaders[1], loaders[2], loaders[3], loaders[4]
local function systemonly(list)
  local kept = {}
  for entry in list:gmatch("[^;]+") do
    if entry:find("^/usr/share/") or entry:find("^/usr/lib/") then kept[#kept + 1] = entry end
  end
  return table.concat(kept, ";")
end
local function fixed(search, field, value)
  return function(name)
    local saved = package[field]
    package[field] = value
    local ok, r = pcall(search, name)
    package[field] = saved
    if not ok then error(r, 0) end
    return r
  end
end

-- cjson prints at most 14 significant digits; numbers that need more (ids up to 2^53) are
-- written with the fewest of 15 to 17 digits that read back as the same number.
local function exact(n)
  for digits = 15, 17 do
    local s = format("%." .. digits .. "g", n)
    if tonumber(s) == n then return s end
  end
end
local function needsdigits(n)
  return n == n and n ~= huge and n ~= -huge and tonumber(format("%.14g", n)) ~= n
end
local function precise(encode)
  return function(value, ...)
    local found, seen, marked = false, {}, {}
    local function scan(v)
      local t = type(v)
      if t == "number" then found = found or needsdigits(v)
      elseif t == "string" then
        if v:find("\127", 1, true) then marked[#marked + 1] = v end
      elseif t == "table" and not seen[v] then
        seen[v] = true
        for k, x in pairs(v) do scan(k) scan(x) end
      end
    end
    scan(value)
    if not found then return encode(value, ...) end
    -- Numbers go in as marker strings and come out as digits; the marker is one no string holds.
    local nonce = ""
    for _, text in ipairs(marked) do
      while text:find("\127" .. nonce, 1, true) do nonce = nonce .. string.char(97 + random(0, 25)) end
    end
    local numbers, copies = {}, {}
    local function mark(v)
      local t = type(v)
      if t == "number" and needsdigits(v) then
        numbers[#numbers + 1] = exact(v)
        return "\127" .. nonce .. #numbers .. "\127"
      elseif t == "table" then
        if copies[v] then return copies[v] end
        local c = {}
        copies[v] = c
        for k, x in pairs(v) do rawset(c, k, mark(x)) end
        return c
      end
      return v
    end
    local text, err = encode(mark(value), ...)
    if not text then return text, err end
    return (text:gsub('"\\u007f' .. nonce .. '(%d+)\\u007f"', function(i) return numbers[tonumber(i)] end))
  end
end
local function precisejson(m)
  if type(m) ~= "table" or type(m.encode) ~= "function" then return m end
  m.encode = precise(m.encode)
  local new = m.new
  if type(new) == "function" then m.new = function(...) return precisejson(new(...)) end end
  return m
end

local native = { cjson = precisejson, ["cjson.safe"] = precisejson, lpeg = function(m)
  if type(m) == "table" and type(m.match) == "function" then m.match = guarded(m.match) end
  return m
end, ["socket.core"] = true, ["mime.core"] = true }
local cpath = systemonly(package.cpath)
local cfixed, crootfixed = fixed(csearch, "cpath", cpath), fixed(crootsearch, "cpath", cpath)
local function nativesearch(name)
  local adjust = native[name]
  if not adjust then return "\n\tno native module '" .. tostring(name) .. "' (only cjson, lpeg, socket.core, mime.core)" end
  local loader = cfixed(name)
  if type(loader) ~= "function" then loader = crootfixed(name) end -- cjson.safe is inside cjson.so
  if type(loader) ~= "function" or adjust == true then return loader end
  return function(...) return adjust(loader(...)) end
end
package.loaders = { preload, fixed(luasearch, "path", systemonly(package.path)), nativesearch }
package.path, package.cpath = systemonly(package.path), cpath
""";
}

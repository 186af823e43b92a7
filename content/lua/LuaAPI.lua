-- The entry points the shell calls, routed to the handlers the screens register.
local handlers = { socket = {}, http = {}, ui = {}, native = {}, update = {} }

LuaAPI = {
  Handlers = handlers,
  -- Shell event codes passed as the first argument of LuaAPI.Tcp.OnSocket.
  TcpClosed = 60002, Resumed = 60003, Paused = 60004, HttpFailed = 60005,
}

function LuaAPI.GameUpdate(deltaTime, unscaledTime)
  for _, f in ipairs(handlers.update) do f(deltaTime, unscaledTime) end
end

LuaAPI.Tcp = {}

function LuaAPI.Tcp.OnStart()
  Logger.Log("[demo] network ready")
end

-- A received packet (command id, error code, body) or a shell event (code, 0 or URL, text).
function LuaAPI.Tcp.OnSocket(code, second, third)
  local f = handlers.socket[code]
  if f then f(second, third) else Logger.Log("[demo] unhandled socket event " .. tostring(code)) end
end

LuaAPI.Http = {}

-- A response (text or bytes); a failed request comes as "error:" .. id with the error text.
function LuaAPI.Http.OnNotify(id, data)
  local failed = id:sub(1, 6) == "error:"
  local key = failed and id:sub(7) or id
  local f = handlers.http[key]
  handlers.http[key] = nil
  if f then f(data, failed) end
end

LuaAPI.UI = {}

function LuaAPI.UI.OnEvent(id, ...)
  local f = handlers.ui[id]
  if f then f(...) end
end

function LuaAPI.UI.OnNotify(name, ...) end

LuaAPI.Native = {}

function LuaAPI.Native.OnNotify(id, args)
  local f = handlers.native[id]
  if f then f(args) end
end

function LuaAPI.UnityGameObjectNotify(id, what) end

-- Helpers for the screens.

function LuaAPI.OnClick(node, name, f)
  local id = UITools.AddEvtArg(node, name, "onClick")
  handlers.ui[id] = f
  return id
end

function LuaAPI.OnSocket(code, f) handlers.socket[code] = f end

function LuaAPI.HttpGet(id, url, f)
  handlers.http[id] = f
  Corvane.Net.TablemateHttpClient.getInstance():get(id, url)
end

-- The entry points the shell calls, routed to the handlers the screens register.
local handlers = { socket = {}, http = {}, ui = {}, native = {}, update = {}, download = {} }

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

-- Calls f with the event's arguments whenever the widget event evt ("onClick", "onPress", ...) of node happens.
function LuaAPI.OnWidget(node, name, evt, f)
  local id = UITools.AddEvtArg(node, name, evt)
  handlers.ui[id] = f
  return id
end

function LuaAPI.OnClick(node, name, f) return LuaAPI.OnWidget(node, name, "onClick", f) end

function LuaAPI.ForgetWidget(id)
  handlers.ui[id] = nil
end

-- Calls f(args) for every native callback of the given kind (a "Method" name such as "OnRecordingFinish").
function LuaAPI.OnNative(kind, id, f)
  if handlers.native[id] == nil then SDKMgr.Instance:RegisterOperateType(kind, id) end
  handlers.native[id] = f
end

function LuaAPI.OnUpdate(f) table.insert(handlers.update, f) end

function LuaAPI.OnSocket(code, f) handlers.socket[code] = f end

function LuaAPI.HttpGet(id, url, f)
  handlers.http[id] = f
  Corvane.Net.TablemateHttpClient.getInstance():get(id, url)
end

-- Web cache results: 2 with the text or texture, 3 with the error text (failed image downloads come as texts too).
local function Downloaded(url, result, value)
  local f = handlers.download[url]
  handlers.download[url] = nil
  if f then f(result, value) end
end
LuaAPI.OnTextDownload = Downloaded
LuaAPI.OnTextureDownload = Downloaded

-- Calls f(result, texture or error) once the image at url is loaded, through the cache file nativePath.
function LuaAPI.DownloadTexture(url, nativePath, f)
  handlers.download[url] = f
  WWWFileUtil.DownloadTexture(url, nativePath)
end

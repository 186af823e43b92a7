-- The card table: logs in to the dev server's TCP game server, keeps a heartbeat going, chats with everyone at the
-- table, shows round-trip times from the shell's NetRTT, and shows losing the connection and getting it back.
local cjson = require "cjson.safe"
local Ui = require "Demo.Ui"

local CardTable = {}
local PATH = "UI/Demo/CardTablePanel"
local LOGIN, HEARTBEAT, CHAT, CHAT_PUSH = 1001, 1002, 1003, 1004
local COMMAND_NAMES = { [HEARTBEAT] = "Heartbeat", [CHAT] = "Chat" }
local HEARTBEAT_SECONDS, RETRY_SECONDS = 2, 3
local KEPT_LINES = 6

local tcp = Corvane.TCP.TcpClient.getInstance()
local rtt = Corvane.TCP.NetRTT.Instance
local config, lobby, panel
local widgetIds = {}
-- idle, connecting, online, refused, lost (retrying) or closed (by the player)
local phase, detail = "idle", {}
local everOnline = false
local sinceHeartbeat, retryIn = 0, 0
local chatLines, events = {}, {}

local function Push(list, line)
  table.insert(list, line)
  if #list > KEPT_LINES then table.remove(list, 1) end
end

local function Address() return config.host .. ":" .. config.port end

local function StatusText()
  if phase == "connecting" then return Ui.Text(panel, "Connecting", Address()) end
  if phase == "online" then return Ui.Text(panel, "LoggedIn", detail.name, detail.playerId) end
  if phase == "refused" then return Ui.Text(panel, "Refused", detail.error) end
  if phase == "lost" then return Ui.Text(panel, "Retrying", detail.reason, math.ceil(retryIn)) end
  if phase == "closed" then return Ui.Text(panel, "ClosedByYou") end
  return Ui.Text(panel, "NotConnected")
end

-- Command id, average milliseconds and reply count for each measured command.
local function RttText()
  local list = rtt:GetRttList()
  local measured = {}
  for i = 0, #list - 1, 3 do measured[#measured + 1] = { cmd = list[i], ms = list[i + 1], count = list[i + 2] } end
  -- In command order, so the lines keep their places as replies come in.
  table.sort(measured, function(a, b) return a.cmd < b.cmd end)
  local lines = {}
  for _, m in ipairs(measured) do
    local name = COMMAND_NAMES[m.cmd]
    lines[#lines + 1] = Ui.Text(panel, "RttLine", name and Ui.Text(panel, name) or m.cmd, m.ms, m.count)
  end
  return #lines > 0 and table.concat(lines, "\n") or Ui.Text(panel, "NoRtt")
end

local function Render()
  if panel == nil then return end
  Ui.SetText(panel, "Status", StatusText())
  Ui.SetText(panel, "ChatLog", table.concat(chatLines, "\n"))
  Ui.SetText(panel, "Rtt", RttText())
  local shown = {}
  for i, e in ipairs(events) do shown[i] = e.time .. "  " .. Ui.Text(panel, e.key) end
  Ui.SetText(panel, "Events", table.concat(shown, "   ·   "))
end

local function Event(key)
  Push(events, { time = os.date("%H:%M:%S"), key = key })
end

local function Connect()
  phase, detail = "connecting", {}
  tcp:connectWithIP(config.host, config.port)
  -- Queued until the connection is up.
  Corvane.TCP.TcpClient.sendPbf(LOGIN, cjson.encode({ name = lobby.PlayerName() }))
  Render()
end

local function Disconnect()
  if phase == "idle" or phase == "closed" then return end
  tcp:disConnect()
  phase, detail = "closed", {}
  Event("EventClosed")
  Render()
end

local function SendChat()
  if phase ~= "online" then return end
  local input = Ui.Component(panel:Find("ChatInput"), "UIInput")
  local text = input and input.Value or ""
  if text == "" then text = Ui.Text(panel, "SayHello") end
  Corvane.TCP.TcpClient.sendPbf(CHAT, text)
  if input then input.Value = "" end
end

LuaAPI.OnSocket(LOGIN, function(err, body)
  local answer = cjson.decode(body) or {}
  if err == 0 and answer.ok then
    phase, detail = "online", { name = tostring(answer.name), playerId = tostring(answer.playerId) }
    -- A new connection clears NetRTT's registrations, so they are made again for each login.
    rtt:_Register(HEARTBEAT, 100)
    rtt:_Register(CHAT, 100)
    Event(everOnline and "EventReconnected" or "EventConnected")
    everOnline = true
    sinceHeartbeat = 0
  else
    phase, detail = "refused", { error = tostring(answer.error or err) }
  end
  Render()
end)

LuaAPI.OnSocket(CHAT_PUSH, function(_, body)
  local line = cjson.decode(body) or {}
  Push(chatLines, tostring(line.from) .. ": " .. tostring(line.text))
  Render()
end)

LuaAPI.OnSocket(CHAT, function(err)
  if err ~= 0 then Logger.Warning("[demo] chat refused, error " .. tostring(err)) end
end)

LuaAPI.OnSocket(HEARTBEAT, function() Render() end)

LuaAPI.OnSocket(LuaAPI.TcpClosed, function(_, reason)
  if phase == "closed" then return end
  if phase == "online" then Event("EventLost") end
  phase, detail = "lost", { reason = tostring(reason) }
  retryIn = RETRY_SECONDS
  Render()
end)

LuaAPI.OnUpdate(function(dt)
  if phase == "online" then
    sinceHeartbeat = sinceHeartbeat + dt
    if sinceHeartbeat >= HEARTBEAT_SECONDS then
      sinceHeartbeat = 0
      Corvane.TCP.TcpClient.sendPbf(HEARTBEAT, "")
    end
  elseif phase == "lost" then
    local before = math.ceil(retryIn)
    retryIn = retryIn - dt
    if retryIn <= 0 then Connect()
    elseif math.ceil(retryIn) ~= before then Render() end
  end
end)

-- Enter sends the chat line, as the Send button does.
LuaAPI.OnNative("return", "CardEnter", function() if panel then SendChat() end end)

function CardTable.Open(demoConfig, theLobby)
  config, lobby = demoConfig, theLobby
  rtt:Enable()
  panel = Ui.Open(PATH)
  if panel == nil then return end
  widgetIds = {
    LuaAPI.OnClick(panel:Find("Connect"), "CardConnect", function()
      if phase ~= "online" and phase ~= "connecting" then Connect() end
    end),
    LuaAPI.OnClick(panel:Find("Disconnect"), "CardDisconnect", Disconnect),
    LuaAPI.OnClick(panel:Find("Send"), "CardSend", SendChat),
  }
  InputManager.Instance:RegisterKey("return", "CardEnter")
  if phase == "idle" then Connect() else Render() end
end

function CardTable.Close()
  InputManager.Instance:RemoveKey("return", "CardEnter")
  Ui.Close(PATH, widgetIds)
  panel, widgetIds = nil, {}
end

function CardTable.Relabel()
  if Ui.Relabel(PATH, panel) then Render() end
end

return CardTable

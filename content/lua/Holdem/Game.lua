-- Texas Hold'em against the dev server's bots: the table list over HTTP, a seat over TCP, the cards, chips, pots,
-- turn timer and actions of each hand, chat to the table, a journal line per hand and a replay of the last hands.
-- With config.holdem.autoplay set to a table id it joins that table by itself and checks or calls every turn, so a
-- headless client plays whole games.
local cjson = require "cjson.safe"
local Ui = require "Demo.Ui"
local Protocol = require "Holdem.Protocol"
local View = require "Holdem.View"

local Game = {}
local PATH = "UI/Holdem/HoldemPanel"
local KEY_STORE = "holdem.playerKey"
local KEPT_CHAT = 8
local RETRY_SECONDS = 3

local config, lobby, panel, ids
local tables, listError
-- list, joining, seated or lost
local phase = "list"
local tableId, mySeat, state, refusal
local chat = {}
local replay
local autoplay
local retryIn = 0
-- An action sent and not yet answered: no second one for the same turn.
local awaiting = false

-- A key kept on this device, so a dropped connection comes back to the same seat.
local function PlayerKey()
  local key = PersistentDataMgr.GetString(KEY_STORE, "")
  if key == "" then
    key = string.format("p%08x%08x", math.random(0, 0x7fffffff), os.time())
    PersistentDataMgr.SetString(KEY_STORE, key)
    PersistentDataMgr.Save()
  end
  return key
end

local function Render()
  if panel == nil then return end
  View.Render(panel, {
    phase = phase, tables = tables, listError = listError, tableId = tableId, state = state, mySeat = mySeat,
    refusal = refusal, chat = chat, replay = replay, retryIn = retryIn,
  })
end

local function LoadTables()
  tables, listError = nil, nil
  LuaAPI.HttpGet("holdem-tables", config.web .. "holdem/tables", function(text, failed)
    local answer = not failed and cjson.decode(text)
    if type(answer) == "table" and type(answer.tables) == "table" then tables = answer.tables
    else listError = failed and text or "unexpected answer" end
    Render()
  end)
end

local function Join(id)
  tableId, phase, refusal, awaiting = id, "joining", nil, false
  Corvane.TCP.TcpClient.getInstance():connectWithIP(config.host, config.port)
  -- Queued until the connection is up.
  Protocol.Send(Protocol.JOIN, { table_id = id, name = lobby.PlayerName(), player_key = PlayerKey() })
  Render()
end

local function Act(kind, amount)
  if awaiting or state == nil or state.to_act ~= mySeat then return end
  awaiting = true
  Protocol.Send(Protocol.ACTION, { table_id = tableId, kind = kind, amount = amount or 0 })
end

local function Leave()
  if phase == "seated" then Protocol.Send(Protocol.LEAVE, { table_id = tableId }) end
  phase, state, tableId, mySeat = "list", nil, nil, nil
  LoadTables()
  Render()
end

local function SendChat()
  if phase ~= "seated" then return end
  local input = Ui.Component(panel:Find("ChatInput"), "UIInput")
  local text = input and input.Value or ""
  if text == "" then return end
  Protocol.Send(Protocol.CHAT, { table_id = tableId, text = text })
  input.Value = ""
end

-- Journal: one line per finished hand.
local function Journal(result)
  local parts = {}
  for _, award in ipairs(result.awards) do
    local winners = {}
    for i, seat in ipairs(award.winners) do winners[i] = seat .. "+" .. tostring(award.shares[i]) end
    parts[#parts + 1] = table.concat(winners, ",") .. (award.category ~= "" and (" " .. award.category) or "")
  end
  local line = string.format("holdem table %d hand %d board [%s] %s", result.table_id, result.hand_number,
    table.concat(result.board, " "), table.concat(parts, "; "))
  ADLocalLog.AddLog(line)
  Logger.Log("[holdem] " .. line)
end

Protocol.On(Protocol.JOIN, function(reply, why)
  if reply == nil then
    phase, refusal = "list", why
    LoadTables()
  else
    phase, mySeat, refusal = "seated", reply.seat, nil
    Logger.Log(string.format("[holdem] %s seat %d at table %d", reply.reconnected and "back at" or "sat at", reply.seat, reply.table_id))
  end
  Render()
end)

Protocol.On(Protocol.STATE, function(message)
  if phase ~= "seated" or message.table_id ~= tableId then return end
  local before = state
  state = message
  if panel then View.Animate(panel, before, state, mySeat) end
  if autoplay and state.to_act == mySeat and state.to_act >= 0 then
    Act(state.to_call > 0 and "CALL" or "CHECK")
  end
  Render()
end)

Protocol.On(Protocol.RESULT, function(result)
  if result.table_id ~= tableId then return end
  Journal(result)
  if panel then View.ShowResult(panel, result, state, mySeat) end
end)

Protocol.On(Protocol.ACTION, function(_, why)
  awaiting = false
  refusal = why
  Render()
end)

Protocol.On(Protocol.LEAVE, function() end)

Protocol.On(Protocol.CHAT, function(_, why)
  if why then refusal = why Render() end
end)

Protocol.On(Protocol.CHAT_PUSH, function(notice)
  table.insert(chat, notice.name .. ": " .. notice.text)
  if #chat > KEPT_CHAT then table.remove(chat, 1) end
  Render()
end)

Protocol.On(Protocol.HISTORY, function(hand, why)
  replay = hand and { hand = hand, step = 0, clock = 0 } or { error = why }
  Render()
end)

-- The shell's TCP client reports a closed connection; the seat waits on the server, so join again.
-- The card table section shares the event: it gets it while no game is being played.
local previousClosed = LuaAPI.Handlers.socket[LuaAPI.TcpClosed]
LuaAPI.OnSocket(LuaAPI.TcpClosed, function(code, reason)
  if phase == "seated" or phase == "joining" then
    phase, retryIn, awaiting = "lost", RETRY_SECONDS, false
    refusal = tostring(reason)
    Render()
  elseif previousClosed then
    previousClosed(code, reason)
  end
end)

LuaAPI.OnUpdate(function(dt)
  if phase == "lost" then
    retryIn = retryIn - dt
    if retryIn <= 0 then Join(tableId) end
  end
  if panel == nil then return end
  if replay and replay.hand then
    replay.clock = replay.clock + dt
    if replay.clock >= 0.7 then
      replay.clock = 0
      if replay.step < #replay.hand.actions + 1 then replay.step = replay.step + 1 Render() end
    end
  end
  View.Tick(panel, dt, state, mySeat)
end)

local function Bind(name, f) table.insert(ids, LuaAPI.OnClick(panel:Find(name), "Holdem" .. name:gsub("/", ""), f)) end

function Game.Open(demoConfig, theLobby)
  config, lobby = demoConfig, theLobby
  local ok, err = Protocol.Load()
  if not ok then Logger.Error("[holdem] " .. tostring(err)) return end
  panel = Ui.Open(PATH)
  if panel == nil then return end
  View.Setup(panel)
  ids = {}
  for i = 1, 3 do
    Bind("Lobby/Join" .. i, function() if tables and tables[i] then Join(tables[i].id) end end)
  end
  Bind("Game/Fold", function() Act("FOLD") end)
  Bind("Game/Call", function() if state then Act(state.to_call > 0 and "CALL" or "CHECK") end end)
  Bind("Game/Raise", function() local to = View.RaiseTo(panel, state) if to then Act("RAISE", to) end end)
  Bind("Game/AllIn", function() Act("ALL_IN") end)
  Bind("Send", SendChat)
  Bind("Leave", Leave)
  Bind("HistoryButton", function()
    if tableId then Protocol.Send(Protocol.HISTORY, { table_id = tableId, hand_number = 0 }) end
  end)
  Bind("History/Close", function() replay = nil Render() end)
  autoplay = config.holdem and config.holdem.autoplay
  if phase == "list" then
    if autoplay then Join(autoplay) else LoadTables() end
  end
  Render()
end

function Game.Close()
  Ui.Close(PATH, ids)
  panel, ids = nil, {}
end

function Game.Relabel()
  if Ui.Relabel(PATH, panel) then Render() end
end

return Game

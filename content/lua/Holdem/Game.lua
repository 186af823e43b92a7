-- Texas Hold'em against the dev server's bots: the table list over HTTP, a seat over TCP, the cards, chips, pots,
-- turn timer and actions of each hand, chat and voice messages to the table, a journal line per hand and a replay of
-- the last hands.
-- The buy-in, and the top-up after a bust, are paid from the player's coins; the chips left go back on leaving.
-- With config.holdem.autoplay set to a table id it joins that table by itself and checks or calls every turn, so a
-- headless client plays whole games, without coins (nobody is signed in there).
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
-- Whether the microphone reported a start for the current press of the talk button.
local talking = false
-- The buy-in paid for the seat, nil while no coins are at the table; shortOf is the buy-in the coins did not cover.
local paid, shortOf
-- The buy-in paid for the join request on its way.
local pending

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
    refusal = refusal, chat = chat, replay = replay, retryIn = retryIn, shortOf = shortOf, coins = IAPManager.Instance:GetCoins(),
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

local function BuyIn(id)
  for _, t in ipairs(tables or {}) do
    if t.id == id then return t.buyIn end
  end
end

-- Takes the buy-in from the coins; false, with shortOf set, when they do not cover it.
local function Pay(buyIn, reason)
  if IAPManager.Instance:SpendCoins(buyIn, reason) then return true end
  shortOf = buyIn
  Logger.Log(string.format("[holdem] %d coins do not cover a buy-in of %d", IAPManager.Instance:GetCoins(), buyIn))
  return false
end

local function Refund(amount, reason)
  if amount > 0 then IAPManager.Instance:AddCoins(amount, reason) end
end

local function Join(id, rejoin)
  shortOf = nil
  if not rejoin and not autoplay then
    local buyIn = BuyIn(id)
    if buyIn == nil or not Pay(buyIn, "holdem buy-in") then Render() return end
    paid, pending = buyIn, buyIn
  end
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

local function MyStack()
  local seat = state and mySeat and state.seats[mySeat + 1]
  return seat and seat.stack or 0
end

local function Leave()
  if phase == "seated" then Protocol.Send(Protocol.LEAVE, { table_id = tableId }) end
  if paid then Refund(MyStack(), "holdem cash-out") end
  paid = nil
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

-- Chat lines are texts, or voice messages that play when their line is tapped.
local function AddChat(line)
  table.insert(chat, line)
  if #chat > KEPT_CHAT then table.remove(chat, 1) end
  Render()
end

local function Microphone() return MicrophoneManager.Instance() end

local function PlayVoice(line)
  if line == nil or line.voice == nil then return end
  local microphone = Microphone()
  microphone:Decode(line.seconds, line.voice)
  microphone.Player:Play()
end

local function OnTalk(_, pressed)
  if phase ~= "seated" then return end
  if pressed then
    talking = false
    Microphone():TryStartRecording()
  elseif talking then
    Microphone():FinishRecording()
  end
end

-- The shell reports the microphone's start and the finished recording; only a press of the talk button sends it.
LuaAPI.OnNative("OnRecordingStart", "HoldemTalkStart", function(args)
  local answer = cjson.decode(args[0]) or {}
  talking = panel ~= nil and answer.stateCode == "0"
end)

LuaAPI.OnNative("OnRecordingFinish", "HoldemTalkFinish", function(args)
  if not talking then return end
  talking = false
  local voice = args[0]
  if phase ~= "seated" or #voice.byteData == 0 then return end
  Protocol.Send(Protocol.VOICE, { table_id = tableId, voice = voice.byteData, seconds = voice.length })
  AddChat({ name = lobby.PlayerName(), voice = voice.byteData, seconds = voice.length })
end)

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
    Refund(pending or 0, "holdem buy-in refused")
    paid, pending = nil, nil
    LoadTables()
  else
    phase, mySeat, refusal = "seated", reply.seat, nil
    -- Back at a seat kept from before: it has its chips, the new buy-in was not used.
    if reply.reconnected then Refund(pending or 0, "holdem seat kept") end
    pending = nil
    Logger.Log(string.format("[holdem] %s seat %d at table %d", reply.reconnected and "back at" or "sat at", reply.seat, reply.table_id))
  end
  Render()
end)

Protocol.On(Protocol.STATE, function(message)
  if phase ~= "seated" or message.table_id ~= tableId then return end
  local before = state
  state = message
  -- The table buys a busted seat in again at the next hand: that top-up is paid from the coins too.
  local was, now = before and before.seats[mySeat + 1], message.seats[mySeat + 1]
  if paid and was and now and before.hand_number ~= message.hand_number and was.stack == 0 and now.stack + now.bet > 0 then
    if not Pay(paid, "holdem top-up") then
      paid = nil
      Leave()
      return
    end
  end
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

Protocol.On(Protocol.CHAT_PUSH, function(notice) AddChat({ name = notice.name, text = notice.text }) end)

Protocol.On(Protocol.VOICE, function(_, why)
  if why then refusal = why Render() end
end)

Protocol.On(Protocol.VOICE_PUSH, function(notice)
  if notice.table_id == tableId then AddChat({ name = notice.name, voice = notice.voice, seconds = notice.seconds }) end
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
    if retryIn <= 0 then Join(tableId, true) end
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
  table.insert(ids, LuaAPI.OnWidget(panel:Find("Talk"), "HoldemTalk", "onPress", OnTalk))
  for i = 1, KEPT_CHAT do Bind("Game/ChatLog/Line" .. i, function() PlayVoice(chat[i]) end) end
  Bind("Leave", Leave)
  Bind("Shop", function() shortOf = nil lobby.OpenSection("Online") end)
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
  if talking then Microphone():CancelRecording() end
  talking = false
  Ui.Close(PATH, ids)
  panel, ids = nil, {}
end

function Game.Relabel()
  if Ui.Relabel(PATH, panel) then Render() end
end

return Game

-- What the Hold'em panel shows: seats laid out round the felt with the player at the bottom, cards from the
-- packer's card atlas, chips and cards moved by tweens, the pots, the turn timer, the buttons and the replay.
local Ui = require "Demo.Ui"

local View = {}
local FACES = "UI/Holdem/CardFaces"
local CENTER = { x = 680, y = 400 }
-- Cards are dealt from the middle of the table.
local DECK = CENTER
local SPOTS = { { 680, 575 }, { 430, 530 }, { 430, 285 }, { 680, 268 }, { 930, 285 }, { 930, 530 } }
-- Which spots a table of n seats uses, the player's own seat always first.
local LAYOUT = { [2] = { 1, 4 }, [3] = { 1, 3, 5 }, [4] = { 1, 2, 4, 6 }, [5] = { 1, 2, 3, 5, 6 }, [6] = { 1, 2, 3, 4, 5, 6 } }
local STREETS = { PREFLOP = "Preflop", FLOP = "Flop", TURN = "Turn", RIVER = "River", SHOWDOWN = "Showdown" }

local atlas
local turn = { seat = -1, left = 0, total = 1 }
local resultText

local function Node(panel, path) return panel:Find(path) end

local function Spot(state, seat, mySeat)
  local n = state.seat_count
  local from = mySeat >= 0 and mySeat or 0
  local spot = SPOTS[LAYOUT[n][(seat - from) % n + 1]]
  return spot[1], spot[2]
end

local function BetSpot(x, y) return x + (CENTER.x - x) * 0.42, y + (CENTER.y - y) * 0.42 end

-- Shows the card ("Ah", or "back") on the sprite node, or hides it for nil.
local function ShowCard(node, card)
  if node == nil then return end
  UITools.ShowHide(node, card ~= nil)
  if card == nil then return end
  local sprite = Ui.Component(node, "UISprite")
  sprite.Atlas = atlas
  sprite.SpriteName = card
end

-- The packer paints the faces into the game's bundle; the panel's grid names their cells.
function View.Setup(panel)
  local grid = Ui.Component(Node(panel, "CardAtlas"), "UIAtlasGrid")
  if grid.Texture == nil then grid.Texture = Corvane.ResourceManager.LoadAsync(FACES, "") end
  atlas = grid.Atlas
  if atlas == nil then Logger.Warning("[holdem] no card faces at " .. FACES .. ": cards stay blank") end
end

local function SeatName(panel, seat)
  if not seat.occupied then return Ui.Text(panel, "Empty") end
  return seat.connected and seat.name or Ui.Text(panel, "Away", seat.name)
end

local function Sum(list, f)
  local total = 0
  for _, v in ipairs(list) do total = total + f(v) end
  return total
end

local function RenderList(panel, model)
  UITools.ShowHide(Node(panel, "Lobby"), true)
  UITools.ShowHide(Node(panel, "Game"), false)
  local status
  if model.phase == "joining" then status = Ui.Text(panel, "Joining", model.tableId)
  elseif model.listError then status = Ui.Text(panel, "NoTables", model.listError)
  elseif model.shortOf then status = Ui.Text(panel, "NoCoins", model.coins, model.shortOf)
  elseif model.refusal then status = Ui.Text(panel, "Refused", model.refusal)
  elseif model.tables == nil then status = Ui.Text(panel, "Loading")
  else status = "" end
  Ui.SetText(panel, "Status", status)
  UITools.ShowHide(Node(panel, "Shop"), model.shortOf ~= nil)
  for i = 1, 3 do
    local t = model.tables and model.tables[i]
    UITools.ShowHide(Node(panel, "Lobby/Join" .. i), t ~= nil)
    UITools.ShowHide(Node(panel, "Lobby/Info" .. i), t ~= nil)
    if t then
      Ui.SetText(panel, "Lobby/Join" .. i .. "/Label", t.name)
      Ui.SetText(panel, "Lobby/Info" .. i, Ui.Text(panel, "TableInfo", t.name, t.smallBlind, t.bigBlind, t.players, t.seats, t.buyIn))
    end
  end
end

local function RenderSeats(panel, state, mySeat)
  for i = 0, 5 do
    local seat = state.seats[i + 1]
    local node = Node(panel, "Game/Seat" .. i)
    UITools.ShowHide(node, seat ~= nil)
    if seat then
      local x, y = Spot(state, i, mySeat)
      UITools.SetLocalPosition2(node, x, y)
      Ui.SetText(node, "Name", SeatName(panel, seat))
      Ui.SetText(node, "Stack", seat.occupied and tostring(seat.stack) or "")
      Ui.SetText(node, "Bet", seat.bet > 0 and tostring(seat.bet) or "")
      UITools.ShowHide(node:Find("Dealer"), state.button == i and state.hand_number > 0)
      UITools.ShowHide(node:Find("Chip"), seat.bet > 0)
      local bx, by = BetSpot(x, y)
      UITools.SetLocalPosition2(node:Find("Chip"), bx - x, by - y)
      UITools.SetLocalPosition2(node:Find("Bet"), bx - x, by - y - 22)
      local dealt = seat.in_hand and not seat.folded and state.street ~= "WAITING"
      ShowCard(node:Find("Card1"), dealt and (seat.cards[1] or "back") or nil)
      ShowCard(node:Find("Card2"), dealt and (seat.cards[2] or "back") or nil)
      UITools.ShowHide(node:Find("Timer"), state.to_act == i)
      if state.street ~= "SHOWDOWN" then Ui.SetText(node, "Hand", "") end
    end
  end
end

local function RenderActions(panel, state, mySeat)
  local mine = state.to_act == mySeat and mySeat >= 0
  for _, name in ipairs({ "Fold", "Call", "Raise", "AllIn", "Slider", "RaiseTo" }) do UITools.ShowHide(Node(panel, "Game/" .. name), mine) end
  if not mine then return end
  Ui.SetText(panel, "Game/Call/Label", state.to_call > 0 and Ui.Text(panel, "CallAmount", state.to_call) or Ui.Text(panel, "Check"))
  local canRaise = state.max_raise_to > state.min_raise_to
  UITools.ShowHide(Node(panel, "Game/Raise"), canRaise)
  UITools.ShowHide(Node(panel, "Game/Slider"), canRaise)
  UITools.ShowHide(Node(panel, "Game/RaiseTo"), canRaise)
  if canRaise then Ui.SetText(panel, "Game/RaiseTo", Ui.Text(panel, "RaiseTo", View.RaiseTo(panel, state))) end
end

-- The raise the slider picks: from the smallest raise to the whole stack, in big blinds.
function View.RaiseTo(panel, state)
  if state == nil then return nil end
  local slider = Ui.Component(Node(panel, "Game/Slider"), "UISlider")
  local value = slider and slider.Value or 0
  local span = state.max_raise_to - state.min_raise_to
  local to = state.min_raise_to + math.floor(span * value / state.big_blind + 0.5) * state.big_blind
  return math.min(math.max(to, state.min_raise_to), state.max_raise_to)
end

local CHAT_LINES = 8

local function RenderChat(panel, chat)
  for i = 1, CHAT_LINES do
    local line = chat[i]
    local text = line and (line.voice and Ui.Text(panel, "VoiceLine", line.name, line.seconds) or (line.name .. ": " .. line.text)) or ""
    Ui.SetText(panel, "Game/ChatLog/Line" .. i .. "/Label", text)
  end
end

local function RenderTable(panel, model)
  local state, mySeat = model.state, model.mySeat
  UITools.ShowHide(Node(panel, "Lobby"), false)
  UITools.ShowHide(Node(panel, "Game"), true)
  UITools.ShowHide(Node(panel, "Shop"), false)
  if model.phase == "lost" then
    Ui.SetText(panel, "Status", Ui.Text(panel, "Reconnecting", model.refusal or "", math.ceil(model.retryIn)))
  elseif state then
    local status = Ui.Text(panel, "Seated", state.table_name, state.hand_number, mySeat)
    if model.refusal then status = status .. " · " .. Ui.Text(panel, "Refused", model.refusal) end
    Ui.SetText(panel, "Status", status)
  end
  if state == nil then return end
  RenderSeats(panel, state, mySeat)
  for i = 1, 5 do ShowCard(Node(panel, "Game/Board/Card" .. i), state.board[i]) end
  local gathered = Sum(state.pots, function(p) return p.amount end)
  local street = STREETS[state.street]
  Ui.SetText(panel, "Game/Pot", (street and (Ui.Text(panel, street) .. " · ") or "") .. (gathered > 0 and Ui.Text(panel, "Pot", gathered) or ""))
  local sides = {}
  for i = 2, #state.pots do sides[#sides + 1] = Ui.Text(panel, "SidePot", state.pots[i].amount) end
  Ui.SetText(panel, "Game/SidePots", table.concat(sides, " · "))
  Ui.SetText(panel, "Game/Result", state.street == "SHOWDOWN" and resultText or "")
  RenderChat(panel, model.chat)
  RenderActions(panel, state, mySeat)
end

local function ActionText(panel, action)
  local text = Ui.Text(panel, action.kind, action.amount)
  return "seat " .. action.seat .. " " .. text .. (action.timed_out and (" " .. Ui.Text(panel, "TimedOut")) or "")
end

-- The replay of a past hand: its seats and cards, then one more action every step, the board as it was dealt.
local function RenderReplay(panel, replay)
  UITools.ShowHide(Node(panel, "History"), replay ~= nil)
  if replay == nil then return end
  if replay.error then
    Ui.SetText(panel, "History/Text", Ui.Text(panel, "NoHistory", replay.error))
    for i = 1, 5 do ShowCard(Node(panel, "History/Board/Card" .. i), nil) end
    return
  end
  local hand = replay.hand
  local lines = { Ui.Text(panel, "HistoryHeader", hand.hand_number, hand.seed, hand.button) }
  for _, seat in ipairs(hand.seats) do
    lines[#lines + 1] = string.format("seat %d %s %d  %s", seat.seat, seat.name, seat.start_stack, table.concat(seat.cards, " "))
  end
  local streets = { PREFLOP = 0, FLOP = 3, TURN = 4, RIVER = 5 }
  local shownBoard = 0
  for i = 1, math.min(replay.step, #hand.actions) do
    local action = hand.actions[i]
    shownBoard = math.max(shownBoard, streets[action.street] or 0)
    lines[#lines + 1] = ActionText(panel, action)
  end
  if replay.step > #hand.actions then
    shownBoard = #hand.board
    for _, award in ipairs(hand.result.awards) do
      local winners = {}
      for _, w in ipairs(award.winners) do winners[#winners + 1] = "seat " .. w end
      lines[#lines + 1] = award.category ~= "" and Ui.Text(panel, "WinsWith", table.concat(winners, ", "), award.amount, award.category)
        or Ui.Text(panel, "Wins", table.concat(winners, ", "), award.amount)
    end
  end
  -- Only the last lines fit.
  while #lines > 15 do table.remove(lines, #hand.seats + 2) end
  Ui.SetText(panel, "History/Text", table.concat(lines, "\n"))
  for i = 1, 5 do ShowCard(Node(panel, "History/Board/Card" .. i), i <= shownBoard and hand.board[i] or nil) end
end

function View.Render(panel, model)
  if model.phase == "seated" or model.phase == "lost" then RenderTable(panel, model) else RenderList(panel, model) end
  RenderReplay(panel, model.replay)
end

local function Move(node, fromX, fromY, toX, toY, seconds)
  UITools.SetLocalPosition2(node, fromX, fromY)
  TweenUtil.PositionLocalTo(node, toX, toY, seconds)
end

-- Animations from one table state to the next: cards dealt from the deck, chips into the bets, bets into the pot.
function View.Animate(panel, before, after, mySeat)
  if before == nil then return end
  local newHand = after.hand_number ~= before.hand_number and after.street == "PREFLOP"
  for i = 0, #after.seats - 1 do
    local was, now = before.seats[i + 1], after.seats[i + 1]
    local node = Node(panel, "Game/Seat" .. i)
    local x, y = Spot(after, i, mySeat)
    if newHand and now.in_hand then
      resultText = nil
      Move(node:Find("Card1"), DECK.x - x, DECK.y - y, -26, -50, 0.25 + 0.05 * i)
      Move(node:Find("Card2"), DECK.x - x, DECK.y - y, 26, -50, 0.35 + 0.05 * i)
    end
    local bx, by = BetSpot(x, y)
    if was and now.bet > was.bet then Move(node:Find("Chip"), 0, 0, bx - x, by - y, 0.3) end
    if was and was.bet > 0 and now.bet == 0 and not newHand then
      -- The street's bets go into the pot.
      local chip = Node(panel, "Game/PotChip")
      UITools.ShowHide(chip, true)
      Move(chip, bx, by, CENTER.x, 345, 0.35)
    end
  end
  local board = Node(panel, "Game/Board")
  for i = #before.board + 1, #after.board do
    if not newHand then Move(board:Find("Card" .. i), DECK.x, DECK.y, CENTER.x + (i - 3) * 56, 420, 0.3) end
  end
end

-- The result: chips from the pot to each winner, the shown hands under their seats.
function View.ShowResult(panel, result, state, mySeat)
  if state == nil then return end
  local lines = {}
  for _, award in ipairs(result.awards) do
    local names = {}
    for _, w in ipairs(award.winners) do
      local seat = state.seats[w + 1]
      names[#names + 1] = seat and seat.name or ("seat " .. w)
      local x, y = Spot(state, w, mySeat)
      local chip = Node(panel, "Game/PotChip")
      UITools.ShowHide(chip, true)
      Move(chip, CENTER.x, 345, x, y, 0.5)
    end
    lines[#lines + 1] = award.category ~= "" and Ui.Text(panel, "WinsWith", table.concat(names, ", "), award.amount, award.category)
      or Ui.Text(panel, "Wins", table.concat(names, ", "), award.amount)
  end
  resultText = table.concat(lines, " · ")
  for _, shown in ipairs(result.hands) do
    local node = Node(panel, "Game/Seat" .. shown.seat)
    Ui.SetText(node, "Hand", shown.category)
  end
  Ui.SetText(panel, "Game/Result", resultText)
end

-- The turn timer runs down between states.
function View.Tick(panel, dt, state, mySeat)
  if state == nil or state.to_act < 0 then return end
  if turn.seat ~= state.to_act or turn.hand ~= state.hand_number or turn.street ~= state.street then
    turn = { seat = state.to_act, hand = state.hand_number, street = state.street, left = state.turn_millis_left / 1000, total = math.max(0.001, state.turn_millis_left / 1000) }
  end
  turn.left = math.max(0, turn.left - dt)
  local timer = Ui.Component(Node(panel, "Game/Seat" .. state.to_act .. "/Timer"), "UISprite")
  if timer then timer.FillAmount = turn.left / turn.total end
  if state.to_act == mySeat then Ui.SetText(panel, "Game/RaiseTo", state.max_raise_to > state.min_raise_to and Ui.Text(panel, "RaiseTo", View.RaiseTo(panel, state)) or "") end
end

return View

-- UI tools: a tween playground (move, scale, fade, rotate and a path, each with the chosen easing), a 10,000-row
-- leaderboard that keeps only the rows in view active, and a table card greyed and darkened by the UI tools.
local Ui = require "Demo.Ui"

local UiTools = {}
local PATH = "UI/Demo/UiToolsPanel"
local ROWS = 10000
-- Each easing by the tweens' name for it and the path moves' number for the same curve.
local EASINGS = {
  { name = "Linear", path = 21 }, { name = "EaseIn", path = 12 }, { name = "EaseOut", path = 13 },
  { name = "EaseInOut", path = 14 }, { name = "BounceIn", path = 24 }, { name = "BounceOut", path = 25 },
}
local HOME = { x = 474, y = 311 }

local panel, target, ids, rows
-- How many rows are active, counted a few times a second while the list scrolls.
local activeRows, sinceCount = 0, 0
local COUNT_SECONDS = 0.25
local easing = 1
-- The tween shown in the status line, and the state each button toggles.
local running, pathMove
local side, scaled, faded, turned = 1, false, false, false
local tweenStatus, tintStatus

local function Render()
  if panel == nil then return end
  Ui.SetText(panel, "Easing/Label", EASINGS[easing].name)
  if tweenStatus then Ui.SetText(panel, "TweenStatus", Ui.Text(panel, tweenStatus, running.what, running.easing)) end
  if tintStatus then Ui.SetText(panel, "TintStatus", Ui.Text(panel, "Tinted", tintStatus)) end
  Ui.SetText(panel, "BoardStatus", Ui.Text(panel, "Rows", ROWS, activeRows))
end

-- Shows the tween a button started and, once it ends, that it finished.
local function Run(what, tween, isPath)
  if tween == nil then return end
  if not isPath then tween.Method = EASINGS[easing].name end
  running = { what = what, easing = EASINGS[easing].name, tween = tween }
  tweenStatus = "Started"
  Render()
end

local function StopPath()
  if pathMove then pathMove.Enabled = false end
  pathMove = nil
end

local actions = {
  Move = function()
    StopPath()
    side = -side
    Run("Move", TweenUtil.PositionLocalTo(target, HOME.x + 110 * side, HOME.y, 0.8))
  end,
  Scale = function()
    scaled = not scaled
    local s = scaled and 1.6 or 1
    Run("Scale", TweenUtil.ScaleTo(target, s, s, 0.6))
  end,
  Fade = function()
    faded = not faded
    Run("Fade", faded and TweenUtil.BeginTweenAlpha(target, 1, 0.15, 0.6, 0) or TweenUtil.BeginTweenAlpha(target, 0.15, 1, 0.6, 0))
  end,
  Rotate = function()
    turned = not turned
    Run("Rotate", TweenUtil.RotationZToWD(target, turned and 135 or 0, 0.8, 0))
  end,
  Path = function()
    iTweenUtil.ClearITweenPathPoint()
    for _, p in ipairs({ { 0, 0 }, { -110, -70 }, { 110, -70 }, { 110, 70 }, { -110, 70 }, { 0, 0 } }) do
      iTweenUtil.AddITweenPathPoint({ x = HOME.x + p[1], y = HOME.y + p[2], z = 0 })
    end
    side = 1
    pathMove = iTweenUtil.AddITweenMove(target, 2.5, 0, true, EASINGS[easing].path)
    Run("Path", pathMove, true)
  end,
  Easing = function()
    easing = easing % #EASINGS + 1
    Render()
  end,
}

local tints = {
  Grey = UITools.SetRootGrey, UnGrey = UITools.SetRootNorFromGrey, Dark = UITools.SetRootDark,
  Normal = UITools.SetRootNormal, DarkFixed = UITools.SetRootDarkFixed, NormalFixed = UITools.SetRootNorFixed,
}

local function CountActiveRows()
  local children, n = rows.Children, 0
  for i = 0, #children - 1 do
    if children[i].ActiveSelf then n = n + 1 end
  end
  return n
end

LuaAPI.OnUpdate(function(dt)
  if rows then
    sinceCount = sinceCount + dt
    if sinceCount >= COUNT_SECONDS then
      sinceCount = 0
      local n = CountActiveRows()
      if n ~= activeRows then
        activeRows = n
        Render()
      end
    end
  end
  if panel and running and not running.done and not running.tween.Enabled then
    running.done = true
    tweenStatus = "Finished"
    Render()
  end
end)

-- Clones the row template once per player; the grid lays them out when it becomes active and from then on
-- switches off every row outside the list's window.
local function BuildBoard()
  local template = panel:Find("RowTemplate")
  rows = panel:Find("Board/Rows")
  for i = 1, ROWS do
    local row = UITools.CloneGameObject(template, rows, "Row" .. i)
    Ui.Label(row, "Rank").Text = "#" .. i
    Ui.Label(row, "Name").Text = string.format("Player %05d", (i * 7919) % 100000)
    Ui.Label(row, "Score").Text = tostring((ROWS - i + 1) * 37)
  end
  UITools.ShowHide(rows, true)
  activeRows, sinceCount = CountActiveRows(), 0
end

function UiTools.Open()
  panel = Ui.Open(PATH)
  if panel == nil then return end
  target = panel:Find("Target")
  ids = {}
  for name, f in pairs(actions) do table.insert(ids, LuaAPI.OnClick(panel:Find(name), "UiTools" .. name, f)) end
  local sample = panel:Find("Sample")
  for name, tint in pairs(tints) do
    table.insert(ids, LuaAPI.OnClick(panel:Find(name), "UiTools" .. name, function()
      tint(sample)
      tintStatus = Ui.Label(panel, name .. "/Label").Text
      Render()
    end))
  end
  BuildBoard()
  side, scaled, faded, turned, running, tweenStatus, tintStatus = 1, false, false, false, nil, nil, nil
  Render()
end

function UiTools.Close()
  StopPath()
  Ui.Close(PATH, ids)
  panel, target, running, rows = nil, nil, nil, nil
end

function UiTools.Relabel()
  if Ui.Relabel(PATH, panel) then Render() end
end

return UiTools

-- The color game: the 3D table of the shell's color game scene, and a Throw button. A throw asks the shell's
-- generator for a pre-simulated record; when it arrives (LuaAPI.UI.OnNotify "OnGetColorGameData") the script
-- picks three colors and the scene replays the record so that exactly those colors land on top.
local Ui = require "Demo.Ui"

local ColorGame = {}
local PATH = "UI/Demo/ColorGamePanel"
-- The screen the lobby is laid out for, and where the table's view starts, right of the section buttons.
local SCREEN_WIDTH, VIEW_LEFT = 1280, 300
local COLORS = { "red", "white", "blue", "yellow", "green", "pink" }

local panel, throwId, scene, lobbyBg
local waiting = false
-- The colors of the throw on its way, shown only once the dice rest.
local rolling
local result, resultArgs = "Ready", {}

local function Render()
  if panel then Ui.SetText(panel, "Result", Ui.Text(panel, result, unpack(resultArgs))) end
end

local function Show(key, ...)
  result, resultArgs = key, { ... }
  Render()
end

local function PickColors()
  local picked = {}
  for i = 1, 3 do picked[i] = COLORS[math.random(#COLORS)] end
  return picked
end

local previousNotify = LuaAPI.UI.OnNotify
function LuaAPI.UI.OnNotify(name, data, ...)
  if name == "OnGetColorGameData" then
    if waiting and scene then
      waiting = false
      rolling = PickColors()
      scene:DoRestar(data, table.concat(rolling, ","))
      Show("Rolling")
    end
    return
  end
  return previousNotify(name, data, ...)
end

LuaAPI.OnUpdate(function()
  if rolling and scene and scene:isGameStop() then
    Show("Landed", rolling[1], rolling[2], rolling[3])
    rolling = nil
  end
end)

local function Throw()
  if waiting or rolling then return end
  waiting = true
  Show("Waiting")
  ColorGameDataGenerater.GetData(1)
end

function ColorGame.Open()
  panel = Ui.Open(PATH)
  if panel == nil then return end
  -- The table is drawn by the 3D camera under the UI; the lobby's backdrop would hide it, so while the game is
  -- open it covers only the column of section buttons, left of the table.
  lobbyBg = Ui.Component(panel.Parent and panel.Parent:Find("LobbyPanel/Bg"), "UISprite")
  if lobbyBg then lobbyBg.Width = VIEW_LEFT end
  if scene == nil then
    scene = ColorGameSceneTemplate.Build(nil, false)
    scene:SetIsGameRoom(true)
    -- Right of the lobby's buttons and below the bar, so no panel hides a die.
    ColorGameSceneTemplate.SetViewArea(scene, VIEW_LEFT / SCREEN_WIDTH, 184 / 720, (SCREEN_WIDTH - VIEW_LEFT) / SCREEN_WIDTH, 536 / 720)
  else
    scene.Node:SetActive(true)
  end
  throwId = LuaAPI.OnClick(panel:Find("Throw"), "ColorThrow", Throw)
  Render()
end

function ColorGame.Close()
  waiting, rolling = false, nil
  if scene then scene.Node:SetActive(false) end
  if lobbyBg then lobbyBg.Width = SCREEN_WIDTH end
  Ui.Close(PATH, { throwId })
  panel = nil
end

function ColorGame.Relabel()
  Ui.Relabel(PATH, panel)
  Render()
end

return ColorGame

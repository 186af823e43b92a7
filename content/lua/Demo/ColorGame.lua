-- The color game: the 3D table of the shell's color game scene, and a Throw button. A throw asks the shell's
-- generator for a pre-simulated record; when it arrives (LuaAPI.UI.OnNotify "OnGetColorGameData") the script
-- picks three colors and the scene replays the record so that exactly those colors land on top.
local Ui = require "Demo.Ui"

local ColorGame = {}
local PATH = "UI/Demo/ColorGamePanel"
local COLORS = { "red", "white", "blue", "yellow", "green", "pink" }

local panel, throwId, scene, lobbyBg
local waiting = false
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
      local colors = PickColors()
      scene:DoRestar(data, table.concat(colors, ","))
      Show("Rolling", colors[1], colors[2], colors[3])
    end
    return
  end
  return previousNotify(name, data, ...)
end

local function Throw()
  if waiting then return end
  waiting = true
  Show("Waiting")
  ColorGameDataGenerater.GetData(1)
end

function ColorGame.Open()
  panel = Ui.Open(PATH)
  if panel == nil then return end
  -- The table is drawn by the 3D camera under the UI; the lobby's backdrop would hide it.
  lobbyBg = panel.Parent and panel.Parent:Find("LobbyPanel/Bg")
  if lobbyBg then lobbyBg:SetActive(false) end
  if scene == nil then
    scene = ColorGameSceneTemplate.Build(nil, false)
    scene:SetIsGameRoom(true)
  else
    scene.Node:SetActive(true)
  end
  throwId = LuaAPI.OnClick(panel:Find("Throw"), "ColorThrow", Throw)
  Render()
end

function ColorGame.Close()
  waiting = false
  if scene then scene.Node:SetActive(false) end
  if lobbyBg then lobbyBg:SetActive(true) end
  Ui.Close(PATH, { throwId })
  panel = nil
end

function ColorGame.Relabel()
  Ui.Relabel(PATH, panel)
  Render()
end

return ColorGame

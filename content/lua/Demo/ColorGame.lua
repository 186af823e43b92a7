-- The color game's place in the lobby. Its 3D table is not in this build yet, so the section only says so.
local Ui = require "Demo.Ui"

local ColorGame = {}
local PATH = "UI/Demo/ColorGamePanel"
local panel

function ColorGame.Open() panel = Ui.Open(PATH) end

function ColorGame.Close()
  Ui.Close(PATH)
  panel = nil
end

function ColorGame.Relabel() Ui.Relabel(PATH, panel) end

return ColorGame

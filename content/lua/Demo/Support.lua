-- Support: "Send logs" uploads this hour of the event journal and the demo's game log to the upload address
-- (the dev server keeps them and lists them at /uploads) and shows what the server answered for each.
local cjson = require "cjson.safe"
local Ui = require "Demo.Ui"

local Support = {}
local PATH = "UI/Demo/SupportPanel"
local GAME_LOG = "demo.log"

local panel, lobby, sendId
local results = {}

local function GameLogFolder() return Quillbox.Util.DataPath .. "gamelog/" end

local function Render()
  if panel == nil then return end
  Ui.SetText(panel, "Journal", results.SendLog or "")
  Ui.SetText(panel, "GameLog", results.SendGameLog or "")
end

-- The server's answer for one upload, as the panel shows it.
local function Answer(key, data, failed)
  local answer = not failed and cjson.decode(data)
  local file = type(answer) == "table" and type(answer.files) == "table" and answer.files[1]
  if file then
    results[key] = Ui.Text(panel, key .. "Stored", file.stored, file.size)
  else
    results[key] = Ui.Text(panel, key .. "Failed", tostring(data))
  end
  Render()
end

local function Upload(key, start)
  results[key] = Ui.Text(panel, "Sending")
  LuaAPI.Handlers.http[key] = function(data, failed) Answer(key, data, failed) end
  if not start() then
    LuaAPI.Handlers.http[key] = nil
    results[key] = Ui.Text(panel, key .. "Failed", Ui.Text(panel, "LocalError"))
  end
end

local function Send()
  local uid = lobby.UserId()
  ADLocalLog.AddLog("[demo] send logs pressed by " .. uid)
  GameLogUtil.Write(GAME_LOG, os.date("%H:%M:%S") .. " send logs pressed")
  Upload("SendLog", function()
    if not ADLocalLog.IsCanLog() then return false end
    ADLocalLog.SendSegmentLogFile(uid, os.time())
    return true
  end)
  local url = ADLocalLog.logUrl:gsub("{0}", uid):gsub("{1}", "gamelog")
  Upload("SendGameLog", function()
    return GameLogUtil.SendFileToServer("SendGameLog", url, GameLogFolder() .. GAME_LOG, "file")
  end)
  Render()
end

function Support.Open(_, theLobby)
  lobby = theLobby
  panel = Ui.Open(PATH)
  if panel == nil then return end
  GameLogUtil.DirectoryCreate(GameLogFolder())
  GameLogUtil.RootPath = GameLogFolder()
  GameLogUtil.Write(GAME_LOG, os.date("%H:%M:%S") .. " support opened")
  sendId = LuaAPI.OnClick(panel:Find("Send"), "SupportSend", Send)
  Render()
end

function Support.Close()
  Ui.Close(PATH, { sendId })
  panel = nil
end

function Support.Relabel()
  if Ui.Relabel(PATH, panel) then Render() end
end

return Support

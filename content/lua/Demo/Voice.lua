-- Voice: hold the button to record, release to "send to yourself": the finished message comes back as the
-- native callback "OnRecordingFinish", is decoded by the shell and played.
local cjson = require "cjson.safe"
local Ui = require "Demo.Ui"

local Voice = {}
local PATH = "UI/Demo/VoicePanel"

local panel, holdId
local status, statusArgs = nil, {}
-- Whether the microphone reported a start for the current press.
local started = false

local function Render()
  if panel and status then Ui.SetText(panel, "Status", Ui.Text(panel, status, unpack(statusArgs))) end
end

local function Show(key, ...)
  status, statusArgs = key, { ... }
  Render()
end

local function Microphone() return MicrophoneManager.Instance() end

LuaAPI.OnNative("OnRecordingStart", "VoiceStart", function(args)
  local answer = cjson.decode(args[0]) or {}
  started = answer.stateCode == "0"
  if started then Show("Recording") else Show("Failed", answer.error or answer.stateCode) end
end)

LuaAPI.OnNative("OnRecordingFinish", "VoiceFinish", function(args)
  -- Recordings made elsewhere (a game's voice messages) are not this section's to play.
  if panel == nil then return end
  local voice = args[0]
  local message = voice.byteData
  if #message == 0 then
    Show("Empty")
    return
  end
  local microphone = Microphone()
  microphone:Decode(voice.length, message)
  microphone.Player:Play()
  Show("Playing", voice.length, #message)
end)

local function OnPress(_, pressed)
  if pressed then
    started = false
    Show("Starting")
    Microphone():TryStartRecording()
  elseif started then
    started = false
    Microphone():FinishRecording()
  elseif status == "Starting" then
    -- No start was reported: the shell found no microphone at all.
    Show("NoMicrophone")
  end
end

function Voice.Open()
  panel = Ui.Open(PATH)
  if panel == nil then return end
  holdId = LuaAPI.OnWidget(panel:Find("Hold"), "VoiceHold", "onPress", OnPress)
  Render()
end

function Voice.Close()
  if started then Microphone():CancelRecording() end
  started = false
  Ui.Close(PATH, { holdId })
  panel = nil
end

function Voice.Relabel()
  if Ui.Relabel(PATH, panel) then Render() end
end

return Voice

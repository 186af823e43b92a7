-- Device: the desktop's own services through the shell's native classes: the clipboard, a screenshot, a desktop
-- notification, the browser, a confirm dialog and a picture chosen from the disk. Results come back as native callbacks.
local cjson = require "cjson.safe"
local Ui = require "Demo.Ui"

local Device = {}
local PATH = "UI/Demo/DevicePanel"
local NOTIFICATION_ID = 17

local panel, ids = nil, {}
local status, statusArgs = "Ready", {}
local picture

local function Render()
  if panel == nil then return end
  Ui.SetText(panel, "Info", Ui.Text(panel, "InfoLine", NativeUtils.GetSystemInfo(), math.floor(NativeUtils.GetBattleVal())))
  Ui.SetText(panel, "Status", Ui.Text(panel, status, unpack(statusArgs)))
  local view = Ui.Component(panel:Find("Picture"), "UITexture")
  if view and picture then view.MainTexture = picture end
end

local function Show(key, ...)
  status, statusArgs = key, { ... }
  Render()
end

local function Decode(args) return cjson.decode(args[0]) or {} end

LuaAPI.OnNative("OnScreenShot", "DeviceShot", function(args) Show("Saved", Decode(args).path) end)
LuaAPI.OnNative("ImageSaveError", "DeviceShotError", function(args) Show("SaveFailed", Decode(args).error) end)
LuaAPI.OnNative("OnDialogPress", "DeviceDialog", function(args) Show(Decode(args).res and "Confirmed" or "Declined") end)
LuaAPI.OnNative("OnImagePicked", "DevicePicked", function(args)
  picture = args[0]
  Show("Picked", picture.Width, picture.Height)
end)

local actions = {
  Copy = function()
    local text = Ui.Text(panel, "CopiedText", os.date("%H:%M:%S"))
    NativeUtils.CopyToClipboard(text)
    Show("Copied", text)
  end,
  Paste = function() Show("Pasted", NativeUtils.GetTextFromClipboard()) end,
  Screenshot = function()
    NativeToolkit.SaveScreenshot("tablemate", "Screenshots", "png", { x = 0, y = 0, width = 0, height = 0 })
    Show("Saving")
  end,
  Notify = function()
    NativeToolkit.ScheduleLocalNotification(Ui.Text(panel, "NoticeTitle"), Ui.Text(panel, "NoticeBody"),
      NOTIFICATION_ID, 10 / 60, "", false, "", "")
    Show("Scheduled")
  end,
  Web = function(config)
    NativeToolkit.OpenURL(config.web)
    Show("Opened", config.web)
  end,
  Confirm = function()
    NativeToolkit.ShowConfirm(Ui.Text(panel, "AskTitle"), Ui.Text(panel, "AskBody"), nil, Ui.Text(panel, "Yes"), Ui.Text(panel, "No"))
  end,
  Pick = function()
    NativeToolkit.PickImage("{}")
    Show("Picking")
  end,
}

function Device.Open(config)
  panel = Ui.Open(PATH)
  if panel == nil then return end
  ids = {}
  for name, action in pairs(actions) do
    ids[#ids + 1] = LuaAPI.OnClick(panel:Find(name), "Device" .. name, function() action(config) end)
  end
  Render()
end

function Device.Close()
  Ui.Close(PATH, ids)
  panel = nil
end

function Device.Relabel()
  if Ui.Relabel(PATH, panel) then Render() end
end

return Device

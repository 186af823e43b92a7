---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' toolbox of small device functions.
---@class NativeUtils : System.Object
NativeUtils = {}

function NativeUtils.InitBattery() end

---@return number
function NativeUtils.GetBattleVal() end

function NativeUtils.InitWifi() end

function NativeUtils.GetWifiVal() end

---@return string
function NativeUtils.GetContact() end

---@param number string
---@param content string
function NativeUtils.OpenPhoneMessage(number, content) end

---Camera and gallery are the native toolkit's.
function NativeUtils.TakePhoto() end

function NativeUtils.LocalPhoto() end

---A desktop has no vibration motor.
function NativeUtils.Vibrate() end

---@return string
function NativeUtils.GetSystemInfo() end

---@param input string
function NativeUtils.CopyToClipboard(input) end

---@return string
function NativeUtils.GetTextFromClipboard() end

function NativeUtils.GetLocation() end

function NativeUtils.GetSysLocation() end

---@return boolean
function NativeUtils.IsGpsEnable() end

function NativeUtils.OpenGPS() end

function NativeUtils.OpenAppDetailsSetting() end

---@return string
function NativeUtils.GetIDFA() end

---@return string
function NativeUtils.GetUUID() end

---@return integer
function NativeUtils.GetFreeDiskSpace() end

---@param args table
function NativeUtils.CallBackToLua(args) end

---@return NativeUtils
function NativeUtils.New() end

---@param obj any
---@return boolean
function NativeUtils:Equals(obj) end

---@return string
function NativeUtils:ToString() end

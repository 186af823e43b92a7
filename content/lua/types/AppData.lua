---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The records of the installed build and of the server's offer.
---@class AppData : System.Object
---@field ChannelResource string
---@field LoadBuiltinText function Reads a built-in text resource by name: the running engine's resources unless replaced.
---@field ChannelDataFailed LuaEvent Told about a channel record that cannot be loaded, to show the fatal dialog and report the crash.
---@field ChannelData LocalChannelData The build's channel record, loaded on first read; none when it cannot be loaded (the next read tries again).
---@field HotUpdateData HotUpdateData None while the request runs, the parsed offer, or an empty record when start-up goes on without one.
AppData = {}

---@return AppData
function AppData.New() end

---@param obj any
---@return boolean
function AppData:Equals(obj) end

---@return string
function AppData:ToString() end

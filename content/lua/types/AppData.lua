---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The records of the installed build and of the server's offer, as the running client holds them.
---@class AppData : System.Object
---@field ChannelResource string
---@field _channelData LocalChannelData The channel record as loaded so far; reading it never loads it.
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

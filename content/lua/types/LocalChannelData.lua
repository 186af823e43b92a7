---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The installed build: the built-in record "Data/Channel".
---@class LocalChannelData
---@field ChannelID string
---@field Version string
---@field Branch string
---@field Svn integer
---@field LuaVersion number
---@field LuaSvnVersion integer
---@field ModuleCtl integer
---@field AppName string
LocalChannelData = {}

---@param json string
---@param source? string
---@return LocalChannelData
function LocalChannelData.FromJson(json, source) end

---ChannelID as a number; 0 with an error log when it is none.
---@return integer
function LocalChannelData:GetVersionType() end

---@return string
function LocalChannelData:ToString() end

---@return LocalChannelData
function LocalChannelData.New() end

---@param obj any
---@return boolean
function LocalChannelData:Equals(obj) end

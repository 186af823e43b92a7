---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class ResourceRequest : AsyncOperation
---@field Path string
---@field Asset any
---@field Error string
---@field IsDone boolean
---@field Progress number
---@field Completed LuaEvent
ResourceRequest = {}

---@param obj any
---@return boolean
function ResourceRequest:Equals(obj) end

---@return string
function ResourceRequest:ToString() end

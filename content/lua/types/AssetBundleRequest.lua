---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class AssetBundleRequest : AsyncOperation
---@field Name string
---@field asset any
---@field Error string
---@field IsDone boolean
---@field Progress number
---@field Completed LuaEvent
AssetBundleRequest = {}

---@param obj any
---@return boolean
function AssetBundleRequest:Equals(obj) end

---@return string
function AssetBundleRequest:ToString() end

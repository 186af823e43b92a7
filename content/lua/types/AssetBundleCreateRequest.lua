---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class AssetBundleCreateRequest : AsyncOperation
---@field Path string
---@field assetBundle AssetBundle
---@field Error string
---@field IsDone boolean
---@field Progress number
---@field Completed LuaEvent
AssetBundleCreateRequest = {}

---@param obj any
---@return boolean
function AssetBundleCreateRequest:Equals(obj) end

---@return string
function AssetBundleCreateRequest:ToString() end

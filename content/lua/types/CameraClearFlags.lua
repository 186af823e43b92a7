---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class CameraClearFlags
---@field Skybox integer
---@field SolidColor integer
---@field Depth integer
---@field Nothing integer
CameraClearFlags = {}

---@param obj any
---@return boolean
function CameraClearFlags:Equals(obj) end

---@return string
---@overload fun(format: string): string
function CameraClearFlags:ToString() end

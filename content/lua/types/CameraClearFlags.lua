---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class CameraClearFlags
---@field Skybox integer
---@field SolidColor integer
---@field Depth integer
---@field Nothing integer
CameraClearFlags = {}

---@return integer
function CameraClearFlags.New() end

---@param obj any
---@return boolean
function CameraClearFlags:Equals(obj) end

---@return string
---@overload fun(provider: userdata): string
---@overload fun(format: string): string
function CameraClearFlags:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class ForceMode
---@field Force integer
---@field Acceleration integer
---@field Impulse integer
---@field VelocityChange integer
ForceMode = {}

---@param obj any
---@return boolean
function ForceMode:Equals(obj) end

---@return string
---@overload fun(format: string): string
function ForceMode:ToString() end

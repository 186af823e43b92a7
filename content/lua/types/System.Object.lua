---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.Object
System.Object = {}

---@param obj any
---@return boolean
function System.Object:Equals(obj) end

---@return string
function System.Object:ToString() end

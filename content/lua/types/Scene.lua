---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Scene : System.Object
---@field Name string
---@field Roots userdata
Scene = {}

---@param obj any
---@return boolean
function Scene:Equals(obj) end

---@return string
function Scene:ToString() end

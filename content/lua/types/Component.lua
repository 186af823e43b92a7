---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Component : System.Object
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
Component = {}

function Component:Destroy() end

---@param obj any
---@return boolean
function Component:Equals(obj) end

---@return string
function Component:ToString() end

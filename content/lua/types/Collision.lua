---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Collision : System.Object
---@field Collider Collider
---@field Node Node
---@field Body Rigidbody
---@field RelativeVelocity table
---@field Contacts userdata
Collision = {}

---@param obj any
---@return boolean
function Collision:Equals(obj) end

---@return string
function Collision:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Collider : Behaviour
---@field IsTrigger boolean
---@field Material userdata
---@field AttachedRigidbody Rigidbody
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
Collider = {}

---@param routine userdata
---@return userdata
function Collider:StartTask(routine) end

function Collider:StopAllTasks() end

function Collider:Destroy() end

---@param obj any
---@return boolean
function Collider:Equals(obj) end

---@return string
function Collider:ToString() end

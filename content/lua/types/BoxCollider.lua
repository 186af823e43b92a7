---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class BoxCollider : Collider
---@field Size table
---@field Center table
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
BoxCollider = {}

---@return BoxCollider
function BoxCollider.New() end

---@param routine userdata
---@return userdata
function BoxCollider:StartTask(routine) end

function BoxCollider:StopAllTasks() end

function BoxCollider:Destroy() end

---@param obj any
---@return boolean
function BoxCollider:Equals(obj) end

---@return string
function BoxCollider:ToString() end

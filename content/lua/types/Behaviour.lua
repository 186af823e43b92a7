---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Behaviour : Component
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
Behaviour = {}

---@param routine userdata
---@return userdata
function Behaviour:StartTask(routine) end

function Behaviour:StopAllTasks() end

function Behaviour:Destroy() end

---@param obj any
---@return boolean
function Behaviour:Equals(obj) end

---@return string
function Behaviour:ToString() end

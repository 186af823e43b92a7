---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UICenterOnChild : Behaviour
---@field SpringStrength number
---@field CenteredObject Node
---@field onCenter userdata
---@field onFinished userdata
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UICenterOnChild = {}

function UICenterOnChild:Recenter() end

---@return UICenterOnChild
function UICenterOnChild.New() end

---@param routine userdata
---@return userdata
function UICenterOnChild:StartTask(routine) end

function UICenterOnChild:StopAllTasks() end

function UICenterOnChild:Destroy() end

---@param obj any
---@return boolean
function UICenterOnChild:Equals(obj) end

---@return string
function UICenterOnChild:ToString() end

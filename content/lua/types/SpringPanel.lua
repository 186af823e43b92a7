---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class SpringPanel : Behaviour
---@field Target table
---@field Strength number
---@field onFinished userdata
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
SpringPanel = {}

---@param panelNode Node
---@param target table
---@param strength? number
---@return SpringPanel
function SpringPanel.Begin(panelNode, target, strength) end

---@return SpringPanel
function SpringPanel.New() end

---@param routine userdata
---@return userdata
function SpringPanel:StartTask(routine) end

function SpringPanel:StopAllTasks() end

function SpringPanel:Destroy() end

---@param obj any
---@return boolean
function SpringPanel:Equals(obj) end

---@return string
function SpringPanel:ToString() end

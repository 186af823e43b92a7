---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIDragScrollView : Behaviour
---@field ScrollView UIScrollView
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIDragScrollView = {}

---@return UIDragScrollView
function UIDragScrollView.New() end

---@param routine userdata
---@return userdata
function UIDragScrollView:StartTask(routine) end

function UIDragScrollView:StopAllTasks() end

function UIDragScrollView:Destroy() end

---@param obj any
---@return boolean
function UIDragScrollView:Equals(obj) end

---@return string
function UIDragScrollView:ToString() end

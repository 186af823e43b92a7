---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIRoot : Behaviour
---@field Scaling integer
---@field ManualWidth integer
---@field ManualHeight integer
---@field FitWidth boolean
---@field FitHeight boolean
---@field Scale number
---@field ActiveSize table
---@field PixelSizeAdjustment number
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIRoot = {}

function UIRoot:UpdateScale() end

---@return UIRoot
function UIRoot.New() end

---@param routine userdata
---@return userdata
function UIRoot:StartTask(routine) end

function UIRoot:StopAllTasks() end

function UIRoot:Destroy() end

---@param obj any
---@return boolean
function UIRoot:Equals(obj) end

---@return string
function UIRoot:ToString() end

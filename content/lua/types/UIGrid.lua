---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIGrid
---@field Arrangement integer
---@field CellWidth number
---@field CellHeight number
---@field MaxPerLine integer
---@field AnimateSmoothly boolean
---@field HideInactive boolean
---@field Sorting integer
---@field RepositionNow boolean
---@field onReposition userdata
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIGrid = {}

function UIGrid:Reposition() end

---@return UIGrid
function UIGrid.New() end

---@return userdata
function UIGrid:GetChildList() end

---@param routine userdata
---@return userdata
function UIGrid:StartTask(routine) end

function UIGrid:StopAllTasks() end

function UIGrid:Destroy() end

---@param obj any
---@return boolean
function UIGrid:Equals(obj) end

---@return string
function UIGrid:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UITable
---@field Columns integer
---@field Padding table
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
UITable = {}

function UITable:Reposition() end

---@return UITable
function UITable.New() end

---@return userdata
function UITable:GetChildList() end

---@param routine userdata
---@return userdata
function UITable:StartTask(routine) end

function UITable:StopAllTasks() end

function UITable:Destroy() end

---@param obj any
---@return boolean
function UITable:Equals(obj) end

---@return string
function UITable:ToString() end

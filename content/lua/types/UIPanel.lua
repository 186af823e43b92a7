---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIPanel : Behaviour
---@field Depth integer
---@field Alpha number
---@field Clipping integer
---@field BaseClipRegion table
---@field ClipOffset table
---@field OnClipMove userdata
---@field Clips boolean
---@field FinalClipRect table
---@field WorldCorners table[]
---@field ParentPanel UIPanel
---@field ScreenClip table?
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIPanel = {}

---@param x number
---@param y number
---@param width number
---@param height number
function UIPanel:SetRect(x, y, width, height) end

---@param delta table
function UIPanel:MoveClip(delta) end

---@param screen table
---@return boolean
function UIPanel:IsVisible(screen) end

---@return UIPanel
function UIPanel.New() end

---@param routine userdata
---@return userdata
function UIPanel:StartTask(routine) end

function UIPanel:StopAllTasks() end

function UIPanel:Destroy() end

---@param obj any
---@return boolean
function UIPanel:Equals(obj) end

---@return string
function UIPanel:ToString() end

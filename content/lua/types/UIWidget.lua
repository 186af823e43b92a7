---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIWidget : Behaviour
---@field Width number
---@field Height number
---@field Pivot integer
---@field Depth integer
---@field Color table
---@field Alpha number
---@field AcceptsEvents boolean
---@field AnchorTarget Node
---@field LeftAnchor table
---@field RightAnchor table
---@field TopAnchor table
---@field BottomAnchor table
---@field PivotOffset table
---@field Size table
---@field LocalRect table
---@field WorldMatrix table
---@field WorldCorners table[]
---@field Panel UIPanel
---@field FinalAlpha number
---@field FinalColor table
---@field Rendering LuaEvent
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIWidget = {}

---@param target Node
---@param left? number
---@param top? number
---@param right? number
---@param bottom? number
function UIWidget:SetAnchor(target, left, top, right, bottom) end

---@param p integer
---@return table
function UIWidget.PivotOf(p) end

---@param screen table
---@return boolean
function UIWidget:HitTest(screen) end

---@param list userdata
function UIWidget:Fill(list) end

function UIWidget:UpdateAnchors() end

---@return UIWidget
function UIWidget.New() end

---@param routine userdata
---@return userdata
function UIWidget:StartTask(routine) end

function UIWidget:StopAllTasks() end

function UIWidget:Destroy() end

---@param obj any
---@return boolean
function UIWidget:Equals(obj) end

---@return string
function UIWidget:ToString() end

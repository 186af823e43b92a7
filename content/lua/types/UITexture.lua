---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UITexture : UIWidget
---@field MainTexture Texture2D
---@field UvRect table
---@field Material userdata
---@field ExistingMaterial userdata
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
UITexture = {}

---@param list userdata
function UITexture:Fill(list) end

---@return UITexture
function UITexture.New() end

---@param target Node
---@param left? number
---@param top? number
---@param right? number
---@param bottom? number
function UITexture:SetAnchor(target, left, top, right, bottom) end

---@param p integer
---@return table
function UITexture.PivotOf(p) end

---@param screen table
---@return boolean
function UITexture:HitTest(screen) end

function UITexture:UpdateAnchors() end

---@param routine userdata
---@return userdata
function UITexture:StartTask(routine) end

function UITexture:StopAllTasks() end

function UITexture:Destroy() end

---@param obj any
---@return boolean
function UITexture:Equals(obj) end

---@return string
function UITexture:ToString() end

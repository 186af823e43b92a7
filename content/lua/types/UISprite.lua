---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UISprite : UIWidget
---@field Atlas UIAtlas
---@field SpriteName string
---@field Texture Texture2D
---@field Type integer
---@field FillDirection integer
---@field FillAmount number
---@field InvertFill boolean
---@field SpriteData userdata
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
UISprite = {}

function UISprite:MakePixelPerfect() end

---@param list userdata
function UISprite:Fill(list) end

---@return UISprite
function UISprite.New() end

---@param target Node
---@param left? number
---@param top? number
---@param right? number
---@param bottom? number
function UISprite:SetAnchor(target, left, top, right, bottom) end

---@param p integer
---@return table
function UISprite.PivotOf(p) end

---@param screen table
---@return boolean
function UISprite:HitTest(screen) end

function UISprite:UpdateAnchors() end

---@param routine userdata
---@return userdata
function UISprite:StartTask(routine) end

function UISprite:StopAllTasks() end

function UISprite:Destroy() end

---@param obj any
---@return boolean
function UISprite:Equals(obj) end

---@return string
function UISprite:ToString() end

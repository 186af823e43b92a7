---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UILabel : UIWidget
---@field Text string
---@field SupportEncoding boolean
---@field FontSize integer
---@field Alignment integer
---@field Overflow integer
---@field MaxLineCount integer
---@field SpacingX number
---@field SpacingY number
---@field EffectStyle integer
---@field EffectColor table
---@field EffectDistance table
---@field ApplyGradient boolean
---@field GradientTop table
---@field GradientBottom table
---@field CaretIndex integer
---@field CaretColor table
---@field ProcessedText string
---@field Lines userdata
---@field FinalFontSize number
---@field PrintedSize table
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
UILabel = {}

---@return table
function UILabel:Arrange() end

---@param list userdata
function UILabel:Fill(list) end

---@return UILabel
function UILabel.New() end

---@param target Node
---@param left? number
---@param top? number
---@param right? number
---@param bottom? number
function UILabel:SetAnchor(target, left, top, right, bottom) end

---@param p integer
---@return table
function UILabel.PivotOf(p) end

---@param screen table
---@return boolean
function UILabel:HitTest(screen) end

function UILabel:UpdateAnchors() end

---@param routine userdata
---@return userdata
function UILabel:StartTask(routine) end

function UILabel:StopAllTasks() end

function UILabel:Destroy() end

---@param obj any
---@return boolean
function UILabel:Equals(obj) end

---@return string
function UILabel:ToString() end

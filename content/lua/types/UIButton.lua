---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIButton : Behaviour
---@field TweenTarget Node
---@field HoverColor table
---@field PressedColor table
---@field DisabledColor table
---@field DefaultColor table
---@field Duration number
---@field NormalSprite string
---@field HoverSprite string
---@field PressedSprite string
---@field DisabledSprite string
---@field onClick userdata
---@field State integer
---@field IsEnabled boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIButton = {}

---@param state integer
---@return table
function UIButton:ColorOf(state) end

---@return UIButton
function UIButton.New() end

---@param routine userdata
---@return userdata
function UIButton:StartTask(routine) end

function UIButton:StopAllTasks() end

function UIButton:Destroy() end

---@param obj any
---@return boolean
function UIButton:Equals(obj) end

---@return string
function UIButton:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UICamera : Behaviour
---@field EventReceiverMask integer
---@field DragThreshold number
---@field ClickThreshold number
---@field DoubleClickTime number
---@field UseKeyboard boolean
---@field TooltipDelay number
---@field Hovered Node
---@field Pressed Node
---@field Selected Node
---@field IsDragging boolean
---@field LastEventPosition table
---@field IsPointerOverUi boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UICamera = {}

---@param screen table
---@return UIWidget
function UICamera:Raycast(screen) end

---@param node Node
function UICamera:Select(node) end

---@param kind integer
---@return string
function UICamera.MessageName(kind) end

---@param engine userdata
---@return UICamera
function UICamera.Find(engine) end

---@return UICamera
function UICamera.New() end

---@param routine userdata
---@return userdata
function UICamera:StartTask(routine) end

function UICamera:StopAllTasks() end

function UICamera:Destroy() end

---@param obj any
---@return boolean
function UICamera:Equals(obj) end

---@return string
function UICamera:ToString() end

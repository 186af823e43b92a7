---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIScrollView : Behaviour
---@field Movement integer
---@field DragEffect integer
---@field RestrictWithinPanel boolean
---@field Deceleration number
---@field ScrollWheelFactor number
---@field SpringStrength number
---@field onDragStarted userdata
---@field onDragFinished userdata
---@field onStoppedMoving userdata
---@field onMomentumMove userdata
---@field IsDragging boolean
---@field Velocity table
---@field Panel UIPanel
---@field Bounds table?
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIScrollView = {}

---@param delta table
function UIScrollView:MoveRelative(delta) end

---@param pressed boolean
function UIScrollView:Press(pressed) end

---@param screenDelta table
function UIScrollView:Drag(screenDelta) end

---@param wheel number
function UIScrollView:Scroll(wheel) end

---@return table
function UIScrollView:OutOfBounds() end

function UIScrollView:StopMomentum() end

function UIScrollView:ResetPosition() end

---@return UIScrollView
function UIScrollView.New() end

---@param routine userdata
---@return userdata
function UIScrollView:StartTask(routine) end

function UIScrollView:StopAllTasks() end

function UIScrollView:Destroy() end

---@param obj any
---@return boolean
function UIScrollView:Equals(obj) end

---@return string
function UIScrollView:ToString() end

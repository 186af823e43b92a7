---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIScrollViewForLargeList : UIScrollView
---@field Bounds table?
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
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIScrollViewForLargeList = {}

---@return UIScrollViewForLargeList
function UIScrollViewForLargeList.New() end

---@param delta table
function UIScrollViewForLargeList:MoveRelative(delta) end

---@param pressed boolean
function UIScrollViewForLargeList:Press(pressed) end

---@param screenDelta table
function UIScrollViewForLargeList:Drag(screenDelta) end

---@param wheel number
function UIScrollViewForLargeList:Scroll(wheel) end

---@return table
function UIScrollViewForLargeList:OutOfBounds() end

function UIScrollViewForLargeList:StopMomentum() end

function UIScrollViewForLargeList:ResetPosition() end

---@param routine userdata
---@return userdata
function UIScrollViewForLargeList:StartTask(routine) end

function UIScrollViewForLargeList:StopAllTasks() end

function UIScrollViewForLargeList:Destroy() end

---@param obj any
---@return boolean
function UIScrollViewForLargeList:Equals(obj) end

---@return string
function UIScrollViewForLargeList:ToString() end

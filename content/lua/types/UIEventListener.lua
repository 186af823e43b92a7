---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIEventListener : Behaviour
---@field onClick function
---@field onDoubleClick function
---@field onDragStart function
---@field onDragEnd function
---@field onHover function
---@field onPress function
---@field onSelect function
---@field onTooltip function
---@field onScroll function
---@field onDrag function
---@field onDragOver function
---@field onDragOut function
---@field onDrop function
---@field onKey function
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIEventListener = {}

---@param node Node
---@return UIEventListener
function UIEventListener.Get(node) end

---@return UIEventListener
function UIEventListener.New() end

---@param routine userdata
---@return userdata
function UIEventListener:StartTask(routine) end

function UIEventListener:StopAllTasks() end

function UIEventListener:Destroy() end

---@param obj any
---@return boolean
function UIEventListener:Equals(obj) end

---@return string
function UIEventListener:ToString() end

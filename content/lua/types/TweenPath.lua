---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TweenPath : Behaviour
---@field Duration number
---@field Delay number
---@field Ease integer
---@field IsLocal boolean
---@field OnFinished userdata
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
TweenPath = {}

---@param node Node
---@param points userdata
---@param duration number
---@param delay number
---@param ease integer
---@param isLocal boolean
---@return TweenPath
function TweenPath.Begin(node, points, duration, delay, ease, isLocal) end

---@return TweenPath
function TweenPath.New() end

---@param routine userdata
---@return userdata
function TweenPath:StartTask(routine) end

function TweenPath:StopAllTasks() end

function TweenPath:Destroy() end

---@param obj any
---@return boolean
function TweenPath:Equals(obj) end

---@return string
function TweenPath:ToString() end

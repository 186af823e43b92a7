---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Builds a path point by point and moves a node along a smooth curve through it (ease types by number, see PathEase).
---@class iTweenUtil : System.Object
iTweenUtil = {}

---@param point table
function iTweenUtil.AddITweenPathPoint(point) end

function iTweenUtil.ClearITweenPathPoint() end

---Starts the move; the path is kept for the caller to clear. Nothing moves without a node or with fewer than two points.
---@param moveObject any
---@param duration number
---@param delayTime number
---@param isLocal boolean
---@param itEaseType integer
---@return TweenPath
function iTweenUtil.AddITweenMove(moveObject, duration, delayTime, isLocal, itEaseType) end

---@param obj any
---@return boolean
function iTweenUtil:Equals(obj) end

---@return string
function iTweenUtil:ToString() end

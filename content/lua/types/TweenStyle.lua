---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TweenStyle
---@field Once integer
---@field Loop integer
---@field PingPong integer
TweenStyle = {}

---@param obj any
---@return boolean
function TweenStyle:Equals(obj) end

---@return string
---@overload fun(format: string): string
function TweenStyle:ToString() end

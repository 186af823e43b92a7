---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TweenStyle
---@field Once integer
---@field Loop integer
---@field PingPong integer
TweenStyle = {}

---@return integer
function TweenStyle.New() end

---@param obj any
---@return boolean
function TweenStyle:Equals(obj) end

---@return string
---@overload fun(provider: userdata): string
---@overload fun(format: string): string
function TweenStyle:ToString() end

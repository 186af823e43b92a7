---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TweenMethod
---@field Linear integer
---@field EaseIn integer
---@field EaseOut integer
---@field EaseInOut integer
---@field BounceIn integer
---@field BounceOut integer
TweenMethod = {}

---@param obj any
---@return boolean
function TweenMethod:Equals(obj) end

---@return string
---@overload fun(format: string): string
function TweenMethod:ToString() end

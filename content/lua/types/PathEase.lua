---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class PathEase
---@field InQuad integer
---@field OutQuad integer
---@field InOutQuad integer
---@field InCubic integer
---@field OutCubic integer
---@field InOutCubic integer
---@field InQuart integer
---@field OutQuart integer
---@field InOutQuart integer
---@field InQuint integer
---@field OutQuint integer
---@field InOutQuint integer
---@field InSine integer
---@field OutSine integer
---@field InOutSine integer
---@field InExpo integer
---@field OutExpo integer
---@field InOutExpo integer
---@field InCirc integer
---@field OutCirc integer
---@field InOutCirc integer
---@field Linear integer
---@field Spring integer
---@field Bounce integer
---@field InBounce integer
---@field OutBounce integer
---@field InOutBounce integer
---@field InBack integer
---@field OutBack integer
---@field InOutBack integer
---@field Elastic integer
---@field InElastic integer
---@field OutElastic integer
---@field InOutElastic integer
PathEase = {}

---@param obj any
---@return boolean
function PathEase:Equals(obj) end

---@return string
---@overload fun(format: string): string
function PathEase:ToString() end

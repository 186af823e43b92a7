---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Space
---@field Self integer
---@field World integer
Space = {}

---@param obj any
---@return boolean
function Space:Equals(obj) end

---@return string
---@overload fun(format: string): string
function Space:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Space
---@field Self integer
---@field World integer
Space = {}

---@return integer
function Space.New() end

---@param obj any
---@return boolean
function Space:Equals(obj) end

---@return string
---@overload fun(provider: userdata): string
---@overload fun(format: string): string
function Space:ToString() end

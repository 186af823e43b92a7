---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class AsyncOperation : System.Object
---@field IsDone boolean
---@field Progress number
---@field Completed LuaEvent
AsyncOperation = {}

---@return AsyncOperation
function AsyncOperation.New() end

---@param obj any
---@return boolean
function AsyncOperation:Equals(obj) end

---@return string
function AsyncOperation:ToString() end

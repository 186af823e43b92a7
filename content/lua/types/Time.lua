---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The running engine's frame clock.
---@class Time : System.Object
---@field DeltaTime number
---@field UnscaledDeltaTime number
---@field TimeScale number
---@field FrameCount integer
---@field Time number
---@field UnscaledTime number
---@field RealtimeSinceStartup number
---@field FixedDeltaTime number
Time = {}

---@param obj any
---@return boolean
function Time:Equals(obj) end

---@return string
function Time:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The size of the window (or of the headless screen) the scripts lay out for.
---@class Screen : System.Object
---@field Width integer
---@field Height integer
Screen = {}

---@param obj any
---@return boolean
function Screen:Equals(obj) end

---@return string
function Screen:ToString() end

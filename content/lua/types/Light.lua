---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Light : Component
---@field Enabled boolean
---@field Type integer
---@field Color table
---@field Intensity number
---@field Direction table
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
Light = {}

---@return Light
function Light.New() end

function Light:Destroy() end

---@param obj any
---@return boolean
function Light:Equals(obj) end

---@return string
function Light:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Keeps its node on another node, optionally at an offset in the coordinates of that node's parent.
---@class TestFollow : Behaviour
---@field offset table
---@field aim Transform
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
TestFollow = {}

---@return TestFollow
function TestFollow.New() end

---@param routine userdata
---@return userdata
function TestFollow:StartTask(routine) end

function TestFollow:StopAllTasks() end

function TestFollow:Destroy() end

---@param obj any
---@return boolean
function TestFollow:Equals(obj) end

---@return string
function TestFollow:ToString() end

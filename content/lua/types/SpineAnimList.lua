---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Plays a list of skeletal animations in order on track 0 of its node when it starts.
---@class SpineAnimList : Behaviour
---@field list userdata
---@field Animation userdata Where the animations play; the client's when there is one.
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
SpineAnimList = {}

---@return SpineAnimList
function SpineAnimList.New() end

---@param routine userdata
---@return userdata
function SpineAnimList:StartTask(routine) end

function SpineAnimList:StopAllTasks() end

function SpineAnimList:Destroy() end

---@param obj any
---@return boolean
function SpineAnimList:Equals(obj) end

---@return string
function SpineAnimList:ToString() end

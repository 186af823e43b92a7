---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class AudioSource : Behaviour
---@field Clip AudioClip
---@field Volume number
---@field Loop boolean
---@field IsPlaying boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
AudioSource = {}

---@return AudioSource
---@overload fun(backend: userdata): AudioSource
function AudioSource.New() end

function AudioSource:Play() end

function AudioSource:Stop() end

---@param routine userdata
---@return userdata
function AudioSource:StartTask(routine) end

function AudioSource:StopAllTasks() end

function AudioSource:Destroy() end

---@param obj any
---@return boolean
function AudioSource:Equals(obj) end

---@return string
function AudioSource:ToString() end

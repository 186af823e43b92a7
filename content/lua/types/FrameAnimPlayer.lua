---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Plays a flip-book on the sprite of its node: the frames of its configuration text, each for its own time, from the atlas template "FrameEffect/" + AnimationName, with a start delay, passes, pauses between passes and a callback at the end.
---@class FrameAnimPlayer : Behaviour
---@field Idle integer
---@field Waiting integer
---@field Playing integer
---@field Finished integer
---@field AnimationName string
---@field StartDelay number
---@field ConfigText TextAsset
---@field onFinish function
---@field IsAutoPlay boolean
---@field state integer
---@field IsLoopInterval boolean
---@field anim userdata
---@field sprite UISprite
---@field passTime number
---@field frameIndex integer
---@field isInited boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
FrameAnimPlayer = {}

function FrameAnimPlayer:Play() end

---One frame's worth of play, t seconds long.
---@param t number
function FrameAnimPlayer:Step(t) end

---@return FrameAnimPlayer
function FrameAnimPlayer.New() end

---@param routine userdata
---@return userdata
function FrameAnimPlayer:StartTask(routine) end

function FrameAnimPlayer:StopAllTasks() end

function FrameAnimPlayer:Destroy() end

---@param obj any
---@return boolean
function FrameAnimPlayer:Equals(obj) end

---@return string
function FrameAnimPlayer:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TweenScale
---@field Value table
---@field From table
---@field To table
---@field Duration number
---@field Delay number
---@field Style integer
---@field Method integer
---@field Curve function
---@field IgnoreTimeScale boolean
---@field TweenGroup integer
---@field OnFinished userdata
---@field Factor number
---@field IsForward boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
TweenScale = {}

---@return TweenScale
function TweenScale.New() end

---@param node Node
---@param duration number
---@param to table
---@return TweenScale
function TweenScale.Begin(node, duration, to) end

---@param forward? boolean
function TweenScale:Play(forward) end

function TweenScale:PlayForward() end

function TweenScale:PlayReverse() end

function TweenScale:ResetToBeginning() end

function TweenScale:Toggle() end

---@param progress number
---@param isFinished boolean
function TweenScale:Sample(progress, isFinished) end

---@param routine userdata
---@return userdata
function TweenScale:StartTask(routine) end

function TweenScale:StopAllTasks() end

function TweenScale:Destroy() end

---@param obj any
---@return boolean
function TweenScale:Equals(obj) end

---@return string
function TweenScale:ToString() end

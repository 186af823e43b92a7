---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TweenAlpha
---@field Value number
---@field From number
---@field To number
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
TweenAlpha = {}

---@return TweenAlpha
function TweenAlpha.New() end

---@param node Node
---@param duration number
---@param to number
---@return TweenAlpha
function TweenAlpha.Begin(node, duration, to) end

---@param forward? boolean
function TweenAlpha:Play(forward) end

function TweenAlpha:PlayForward() end

function TweenAlpha:PlayReverse() end

function TweenAlpha:ResetToBeginning() end

function TweenAlpha:Toggle() end

---@param progress number
---@param isFinished boolean
function TweenAlpha:Sample(progress, isFinished) end

---@param routine userdata
---@return userdata
function TweenAlpha:StartTask(routine) end

function TweenAlpha:StopAllTasks() end

function TweenAlpha:Destroy() end

---@param obj any
---@return boolean
function TweenAlpha:Equals(obj) end

---@return string
function TweenAlpha:ToString() end

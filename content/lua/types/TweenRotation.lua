---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TweenRotation
---@field EulerLerp boolean
---@field FromEuler table
---@field ToEuler table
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
TweenRotation = {}

---@return TweenRotation
function TweenRotation.New() end

---@param node Node
---@param duration number
---@param to table
---@return TweenRotation
function TweenRotation.Begin(node, duration, to) end

---@param forward? boolean
function TweenRotation:Play(forward) end

function TweenRotation:PlayForward() end

function TweenRotation:PlayReverse() end

function TweenRotation:ResetToBeginning() end

function TweenRotation:Toggle() end

---@param progress number
---@param isFinished boolean
function TweenRotation:Sample(progress, isFinished) end

---@param routine userdata
---@return userdata
function TweenRotation:StartTask(routine) end

function TweenRotation:StopAllTasks() end

function TweenRotation:Destroy() end

---@param obj any
---@return boolean
function TweenRotation:Equals(obj) end

---@return string
function TweenRotation:ToString() end

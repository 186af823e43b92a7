---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TweenPosition
---@field WorldSpace boolean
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
TweenPosition = {}

---@param node Node
---@param duration number
---@param to table
---@param worldSpace? boolean
---@return TweenPosition
function TweenPosition.Begin(node, duration, to, worldSpace) end

---@return TweenPosition
function TweenPosition.New() end

---@param forward? boolean
function TweenPosition:Play(forward) end

function TweenPosition:PlayForward() end

function TweenPosition:PlayReverse() end

function TweenPosition:ResetToBeginning() end

function TweenPosition:Toggle() end

---@param progress number
---@param isFinished boolean
function TweenPosition:Sample(progress, isFinished) end

---@param routine userdata
---@return userdata
function TweenPosition:StartTask(routine) end

function TweenPosition:StopAllTasks() end

function TweenPosition:Destroy() end

---@param obj any
---@return boolean
function TweenPosition:Equals(obj) end

---@return string
function TweenPosition:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TweenColor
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
TweenColor = {}

---@return TweenColor
function TweenColor.New() end

---@param node Node
---@param duration number
---@param to table
---@return TweenColor
function TweenColor.Begin(node, duration, to) end

---@param forward? boolean
function TweenColor:Play(forward) end

function TweenColor:PlayForward() end

function TweenColor:PlayReverse() end

function TweenColor:ResetToBeginning() end

function TweenColor:Toggle() end

---@param progress number
---@param isFinished boolean
function TweenColor:Sample(progress, isFinished) end

---@param routine userdata
---@return userdata
function TweenColor:StartTask(routine) end

function TweenColor:StopAllTasks() end

function TweenColor:Destroy() end

---@param obj any
---@return boolean
function TweenColor:Equals(obj) end

---@return string
function TweenColor:ToString() end

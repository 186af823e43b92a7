---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UITweener : Behaviour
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
UITweener = {}

---@param forward? boolean
function UITweener:Play(forward) end

function UITweener:PlayForward() end

function UITweener:PlayReverse() end

function UITweener:ResetToBeginning() end

function UITweener:Toggle() end

---@param progress number
---@param isFinished boolean
function UITweener:Sample(progress, isFinished) end

---@param routine userdata
---@return userdata
function UITweener:StartTask(routine) end

function UITweener:StopAllTasks() end

function UITweener:Destroy() end

---@param obj any
---@return boolean
function UITweener:Equals(obj) end

---@return string
function UITweener:ToString() end

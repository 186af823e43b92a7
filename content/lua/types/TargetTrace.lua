---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Flies its node from a start to a target along a curved path that bends less as it closes in, speeding up every physics step; reports 1 once near the target and 0 when the flight ends (arrived, or an end point was destroyed).
---@class TargetTrace : Behaviour
---@field startSpeed number
---@field aSpeed number
---@field minNotifyDis number
---@field minDestroyDis number
---@field minAngleFactor number
---@field heightFactor number
---@field onFinish function
---@field startTF Transform
---@field animTF Transform
---@field mPointDis number
---@field mStartSpeed number
---@field mShadowDis number
---@field t number
---@field a number
---@field mTargetGO Node
---@field mTargetPos table
---@field mDisVec table
---@field mTarget table
---@field mDirect integer
---@field mIsCallBack boolean
---@field mIsAutoDestroy boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
TargetTrace = {}

---@param _startTF Transform
---@param _animTF Transform
---@param isAutoDestroy boolean
function TargetTrace:Trace(_startTF, _animTF, isAutoDestroy) end

---One flight step of delta seconds.
---@param delta number
function TargetTrace:Step(delta) end

---@return TargetTrace
function TargetTrace.New() end

---@param routine userdata
---@return userdata
function TargetTrace:StartTask(routine) end

function TargetTrace:StopAllTasks() end

function TargetTrace:Destroy() end

---@param obj any
---@return boolean
function TargetTrace:Equals(obj) end

---@return string
function TargetTrace:ToString() end

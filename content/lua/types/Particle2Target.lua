---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Pulls the particles of the particle system on its node into a target: the system simulates in the target's space, and every frame each particle moves the fraction speed of its remaining way to the target.
---@class Particle2Target : Behaviour
---@field par userdata
---@field arrPar table[]
---@field arrCount integer
---@field speed number
---@field target Transform
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
Particle2Target = {}

---@param transform Transform
function Particle2Target:SetTarget(transform) end

---@overload fun(transform: Transform)
function Particle2Target:Play() end

---@return Particle2Target
function Particle2Target.New() end

---@param routine userdata
---@return userdata
function Particle2Target:StartTask(routine) end

function Particle2Target:StopAllTasks() end

function Particle2Target:Destroy() end

---@param obj any
---@return boolean
function Particle2Target:Equals(obj) end

---@return string
function Particle2Target:ToString() end

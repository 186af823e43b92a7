---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Rigidbody : Behaviour
---@field Type integer
---@field IsKinematic boolean
---@field Mass number
---@field Drag number
---@field AngularDrag number
---@field UseGravity boolean
---@field Velocity table
---@field AngularVelocity table
---@field Position table
---@field Rotation table
---@field IsSleeping boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
Rigidbody = {}

function Rigidbody:Sleep() end

function Rigidbody:WakeUp() end

---@param force table
---@param mode? integer
function Rigidbody:AddForce(force, mode) end

---@param force table
---@param position table
---@param mode? integer
function Rigidbody:AddForceAtPosition(force, position, mode) end

---@param torque table
---@param mode? integer
function Rigidbody:AddTorque(torque, mode) end

---@return Rigidbody
function Rigidbody.New() end

---@param routine userdata
---@return userdata
function Rigidbody:StartTask(routine) end

function Rigidbody:StopAllTasks() end

function Rigidbody:Destroy() end

---@param obj any
---@return boolean
function Rigidbody:Equals(obj) end

---@return string
function Rigidbody:ToString() end

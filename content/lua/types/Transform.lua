---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Transform : System.Object
---@field Node Node
---@field Parent Transform
---@field LocalPosition table
---@field LocalRotation table
---@field LocalScale table
---@field LocalEulerAngles table
---@field LocalMatrix table
---@field LocalToWorld table
---@field WorldToLocal table
---@field Position table
---@field Rotation table
---@field EulerAngles table
---@field LossyScale table
---@field Forward table
---@field Up table
---@field Right table
Transform = {}

---@param local_ table
---@return table
function Transform:TransformPoint(local_) end

---@param world table
---@return table
function Transform:InverseTransformPoint(world) end

---@param local_ table
---@return table
function Transform:TransformDirection(local_) end

---@param world table
---@return table
function Transform:InverseTransformDirection(world) end

---@param delta table
function Transform:Translate(delta) end

---@param eulerDegrees table
---@param relativeTo? integer
function Transform:Rotate(eulerDegrees, relativeTo) end

---@param target table
---@param worldUp? table?
function Transform:LookAt(target, worldUp) end

---@param obj any
---@return boolean
function Transform:Equals(obj) end

---@return string
function Transform:ToString() end

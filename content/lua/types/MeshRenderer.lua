---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class MeshRenderer : Component
---@field Enabled boolean
---@field Color table
---@field Texture Texture2D
---@field Lit boolean
---@field Mesh userdata
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
MeshRenderer = {}

---@return MeshRenderer
function MeshRenderer.New() end

function MeshRenderer:Destroy() end

---@param obj any
---@return boolean
function MeshRenderer:Equals(obj) end

---@return string
function MeshRenderer:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class SpriteRenderer : Component
---@field Enabled boolean
---@field Texture Texture2D
---@field SourceRect table?
---@field Color table
---@field Size table
---@field FlipX boolean
---@field FlipY boolean
---@field SortingOrder integer
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
SpriteRenderer = {}

---@return SpriteRenderer
function SpriteRenderer.New() end

function SpriteRenderer:Destroy() end

---@param obj any
---@return boolean
function SpriteRenderer:Equals(obj) end

---@return string
function SpriteRenderer:ToString() end

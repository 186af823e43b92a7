---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIAtlasGrid : Component
---@field Texture Texture2D
---@field Columns integer
---@field Rows integer
---@field Names string[]
---@field Atlas UIAtlas
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIAtlasGrid = {}

---@return UIAtlasGrid
function UIAtlasGrid.New() end

function UIAtlasGrid:Destroy() end

---@param obj any
---@return boolean
function UIAtlasGrid:Equals(obj) end

---@return string
function UIAtlasGrid:ToString() end

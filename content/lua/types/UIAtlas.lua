---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIAtlas : System.Object
---@field Texture Texture2D
---@field Name string
---@field Sprites userdata
UIAtlas = {}

---@param texture Texture2D
---@return UIAtlas
function UIAtlas.New(texture) end

---@param sprite userdata
---@return UIAtlas
function UIAtlas:Add(sprite) end

---@param name string
---@return userdata
function UIAtlas:GetSprite(name) end

---@param obj any
---@return boolean
function UIAtlas:Equals(obj) end

---@return string
function UIAtlas:ToString() end

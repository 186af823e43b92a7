---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Texture2D : System.Object
---@field Name string
---@field Width integer
---@field Height integer
---@field Pixels string
---@field Version integer
---@field HostHandle any
Texture2D = {}

---@param width integer
---@param height integer
---@param rgba? string
---@return Texture2D
function Texture2D.New(width, height, rgba) end

---@param encoded string
---@param name? string
---@return Texture2D
function Texture2D.Decode(encoded, name) end

---@param encoded string
function Texture2D:LoadImage(encoded) end

---@param x integer
---@param y integer
---@return table
function Texture2D:GetPixel(x, y) end

---@param x integer
---@param y integer
---@param c table
function Texture2D:SetPixel(x, y, c) end

---@param rgba string
function Texture2D:SetPixels(rgba) end

---@param width integer
---@param height integer
---@param rgba string
function Texture2D:Reinitialize(width, height, rgba) end

function Texture2D:Apply() end

---@return string
function Texture2D:EncodeToPNG() end

---@param quality? integer
---@return string
function Texture2D:EncodeToJPG(quality) end

---@param obj any
---@return boolean
function Texture2D:Equals(obj) end

---@return string
function Texture2D:ToString() end

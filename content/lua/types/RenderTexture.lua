---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class RenderTexture : System.Object
---@field Width integer
---@field Height integer
---@field DepthBits integer
---@field Name string
---@field HostHandle any
---@field IsReleased boolean
RenderTexture = {}

---@param width integer
---@param height integer
---@param depthBits? integer
---@return RenderTexture
function RenderTexture.New(width, height, depthBits) end

---@param engine userdata
---@return Texture2D
function RenderTexture:ReadPixels(engine) end

---@param engine userdata
function RenderTexture:Release(engine) end

---@param obj any
---@return boolean
function RenderTexture:Equals(obj) end

---@return string
function RenderTexture:ToString() end

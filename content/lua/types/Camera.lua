---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Camera : Component
---@field Enabled boolean
---@field Orthographic boolean
---@field OrthographicSize number
---@field FieldOfView number
---@field NearClipPlane number
---@field FarClipPlane number
---@field ClearFlags integer
---@field BackgroundColor table
---@field Depth number
---@field CullingMask integer
---@field Viewport table
---@field DrawsUi boolean
---@field TargetTexture RenderTexture
---@field Position table
---@field Forward table
---@field Up table
---@field Aspect number
---@field ViewMatrix table
---@field ProjectionMatrix table
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
Camera = {}

---@param node Node
---@return boolean
function Camera:Draws(node) end

---@param world table
---@return table
function Camera:WorldToScreenPoint(world) end

---@param pixel table
---@return table
function Camera:ScreenPointToRay(pixel) end

function Camera:Render() end

---@param engine userdata
---@return Camera
function Camera.Main(engine) end

---@return Camera
function Camera.New() end

function Camera:Destroy() end

---@param obj any
---@return boolean
function Camera:Equals(obj) end

---@return string
function Camera:ToString() end

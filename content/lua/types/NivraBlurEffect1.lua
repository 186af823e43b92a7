---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The full-screen blur of its camera's picture, faded in over aniDuration seconds when switched on; the last blurred picture stays in cacheBuffer. The switch and the fade are shared by every instance; the window host does the drawing through the camera's ImageBlur.
---@class NivraBlurEffect1 : Behaviour
---@field _mBlurSpread number
---@field _time number
---@field instance NivraBlurEffect1
---@field m_Material userdata
---@field aniDuration number
---@field iterations integer
---@field blurSpread number
---@field blurShader userdata
---@field blurIndex integer
---@field cacheBuffer RenderTexture The last blurred picture, held until the next picture or the next switch.
---@field SwitchBlur boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
NivraBlurEffect1 = {}

---One blur pass from source into dest, taps spread by the current spread × iteration.
---@param source RenderTexture
---@param dest RenderTexture
---@param iteration integer
function NivraBlurEffect1:FourTapCone(source, dest, iteration) end

---@return NivraBlurEffect1
function NivraBlurEffect1.New() end

---@param routine userdata
---@return userdata
function NivraBlurEffect1:StartTask(routine) end

function NivraBlurEffect1:StopAllTasks() end

function NivraBlurEffect1:Destroy() end

---@param obj any
---@return boolean
function NivraBlurEffect1:Equals(obj) end

---@return string
function NivraBlurEffect1:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIProgressBar : Behaviour
---@field ForegroundWidget UIWidget
---@field BackgroundWidget UIWidget
---@field Thumb Node
---@field FillDirection integer
---@field NumberOfSteps integer
---@field onChange userdata
---@field onDragFinished userdata
---@field Value number
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIProgressBar = {}

function UIProgressBar:ForceUpdate() end

---@param screen table
---@return number
function UIProgressBar:ValueAt(screen) end

---@return UIProgressBar
function UIProgressBar.New() end

---@param routine userdata
---@return userdata
function UIProgressBar:StartTask(routine) end

function UIProgressBar:StopAllTasks() end

function UIProgressBar:Destroy() end

---@param obj any
---@return boolean
function UIProgressBar:Equals(obj) end

---@return string
function UIProgressBar:ToString() end

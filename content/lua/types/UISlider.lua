---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UISlider : UIProgressBar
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
UISlider = {}

---@return UISlider
function UISlider.New() end

function UISlider:ForceUpdate() end

---@param screen table
---@return number
function UISlider:ValueAt(screen) end

---@param routine userdata
---@return userdata
function UISlider:StartTask(routine) end

function UISlider:StopAllTasks() end

function UISlider:Destroy() end

---@param obj any
---@return boolean
function UISlider:Equals(obj) end

---@return string
function UISlider:ToString() end

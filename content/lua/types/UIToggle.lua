---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIToggle : Behaviour
---@field Group integer
---@field StartsActive boolean
---@field OptionCanBeNone boolean
---@field ActiveSprite UIWidget
---@field onChange userdata
---@field Value boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIToggle = {}

---@param engine userdata
---@param group integer
---@return UIToggle
function UIToggle.GetActiveToggle(engine, group) end

---@return UIToggle
function UIToggle.New() end

---@param routine userdata
---@return userdata
function UIToggle:StartTask(routine) end

function UIToggle:StopAllTasks() end

function UIToggle:Destroy() end

---@param obj any
---@return boolean
function UIToggle:Equals(obj) end

---@return string
function UIToggle:ToString() end

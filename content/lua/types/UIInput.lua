---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIInput : Behaviour
---@field DefaultText string
---@field CharacterLimit integer
---@field InputType integer
---@field SingleLine boolean
---@field IsSelected boolean
---@field onSubmit userdata
---@field onChange userdata
---@field CaretPosition integer
---@field Value string
---@field Label UILabel
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIInput = {}

function UIInput:Submit() end

---@return UIInput
function UIInput.New() end

---@param routine userdata
---@return userdata
function UIInput:StartTask(routine) end

function UIInput:StopAllTasks() end

function UIInput:Destroy() end

---@param obj any
---@return boolean
function UIInput:Equals(obj) end

---@return string
function UIInput:ToString() end

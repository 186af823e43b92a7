---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Reports presses and drags on any widget to the scripts, as "GuestureEvent.…" notifications.
---@class GuestureCheck
---@field PressEvent string
---@field DragStartEvent string
---@field DragEndEvent string
---@field pressNotify function
---@field dragNotify function
---@field Instance GuestureCheck
---@field IsValid boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
GuestureCheck = {}

---Scripts call it to create the singleton; there is nothing else to do.
function GuestureCheck:Initialize() end

---@return GuestureCheck
function GuestureCheck.New() end

---@param routine userdata
---@return userdata
function GuestureCheck:StartTask(routine) end

function GuestureCheck:StopAllTasks() end

function GuestureCheck:Destroy() end

---@param obj any
---@return boolean
function GuestureCheck:Equals(obj) end

---@return string
function GuestureCheck:ToString() end

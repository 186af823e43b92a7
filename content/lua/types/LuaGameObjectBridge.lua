---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Tells the script object bound to this node when the node's behaviour is created ("Start") and destroyed ("Destroy").
---@class LuaGameObjectBridge : Behaviour
---@field Unbound integer
---@field gameobjectNotify function
---@field LuaObjectID integer The script object's id, or -1 when none is bound; set by the scripts or stored with a template.
---@field luaModule userdata
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
LuaGameObjectBridge = {}

---@return LuaGameObjectBridge
function LuaGameObjectBridge.New() end

---@param routine userdata
---@return userdata
function LuaGameObjectBridge:StartTask(routine) end

function LuaGameObjectBridge:StopAllTasks() end

function LuaGameObjectBridge:Destroy() end

---@param obj any
---@return boolean
function LuaGameObjectBridge:Equals(obj) end

---@return string
function LuaGameObjectBridge:ToString() end

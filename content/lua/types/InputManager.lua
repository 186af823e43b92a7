---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' way to the input module, found by name on every call.
---@class InputManager
---@field inputModule userdata
---@field Instance InputManager
---@field IsValid boolean
InputManager = {}

---@param key string
---@param luaEvtID string
function InputManager:RegisterKey(key, luaEvtID) end

---@param key string
---@param luaEvtID string
function InputManager:RemoveKey(key, luaEvtID) end

---@param key string
---@param luaEvtID string
function InputManager:RegisterInputAxis(key, luaEvtID) end

---@param key string
---@param luaEvtID string
function InputManager:RemoveInputAxis(key, luaEvtID) end

---@return InputManager
function InputManager.New() end

function InputManager.Create() end

function InputManager.Destroy() end

---@param obj any
---@return boolean
function InputManager:Equals(obj) end

---@return string
function InputManager:ToString() end

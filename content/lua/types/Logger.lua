---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The shell's leveled log; safe from any thread, it keeps no state but the level.
---@class Logger : System.Object
---@field Level integer
Logger = {}

---@param message string
function Logger.Trace(message) end

---@param message string
function Logger.Log(message) end

---@param message string
function Logger.Infor(message) end

---@param message string
function Logger.Warning(message) end

---@param message string
function Logger.Error(message) end

---@param message string
function Logger.Fatal(message) end

---@param obj any
---@return boolean
function Logger:Equals(obj) end

---@return string
function Logger:ToString() end

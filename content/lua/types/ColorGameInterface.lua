---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' driver of the live-physics table: throws real physics from a stored start setting.
---@class ColorGameInterface : System.Object
ColorGameInterface = {}

---@param result string
function ColorGameInterface:DoRestartGame(result) end

function ColorGameInterface:DelayStart() end

---@return boolean
function ColorGameInterface:IsCubeMoveEnd() end

---@return ColorGameInterface
function ColorGameInterface.New() end

---@param obj any
---@return boolean
function ColorGameInterface:Equals(obj) end

---@return string
function ColorGameInterface:ToString() end

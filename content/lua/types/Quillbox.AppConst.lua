---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Global build switches and the values offered to scripts; scripts may create it, so it is not a static class.
---@class Quillbox.AppConst : System.Object
---@field DebugMode boolean Development loading paths, plain script files and no hot update; set from the build settings.
---@field AppName string
---@field LuaTempDir string
---@field ExtName string
---@field AppPrefix string
---@field WebUrl string Local development address; a build setting.
---@field UserId string
---@field SocketPort integer
---@field SocketAddress string
---@field FrameworkRoot string
Quillbox.AppConst = {}

---@return Quillbox.AppConst
function Quillbox.AppConst.New() end

---@param obj any
---@return boolean
function Quillbox.AppConst:Equals(obj) end

---@return string
function Quillbox.AppConst:ToString() end

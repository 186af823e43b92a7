---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---A finished voice message as the scripts receive it.
---@class VoiceData : System.Object
---@field length integer Recording time in whole seconds.
---@field byteData string The message: packets laid out by VoiceMessage.
VoiceData = {}

---@return VoiceData
function VoiceData.New() end

---@param obj any
---@return boolean
function VoiceData:Equals(obj) end

---@return string
function VoiceData:ToString() end

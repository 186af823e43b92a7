---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The audio source received messages are decoded into, with the clip's write position.
---@class VoicePlayer
---@field ClipName string
---@field Source userdata
---@field Clip userdata
local VoicePlayer = {}

---@param source userdata
---@return VoicePlayer
function VoicePlayer.New(source) end

---Replaces the clip with a silent single-channel one, stopped, not looping, written from its start.
---@param frequency integer
---@param samples integer
---@return userdata
function VoicePlayer:Prepare(frequency, samples) end

function VoicePlayer:Play() end

---@param obj any
---@return boolean
function VoicePlayer:Equals(obj) end

---@return string
function VoicePlayer:ToString() end

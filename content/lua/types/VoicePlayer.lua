---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The audio source received messages are decoded into.
---@class VoicePlayer : System.Object
---@field ClipName string
---@field Source AudioSource
---@field Clip AudioClip
local VoicePlayer = {}

---@param source AudioSource
---@return VoicePlayer
function VoicePlayer.New(source) end

---Replaces the clip with a silent single-channel one, stopped, not looping, for the decoder to fill.
---@param frequency integer
---@param samples integer
---@return AudioClip
function VoicePlayer:Prepare(frequency, samples) end

function VoicePlayer:Play() end

---@param obj any
---@return boolean
function VoicePlayer:Equals(obj) end

---@return string
function VoicePlayer:ToString() end

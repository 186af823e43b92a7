---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class AudioClip : System.Object
---@field Name string
---@field Channels integer
---@field Frequency integer
---@field Samples integer
---@field LengthSeconds number
AudioClip = {}

---@param name string
---@param lengthSamples integer
---@param channels integer
---@param frequency integer
---@return AudioClip
function AudioClip.New(name, lengthSamples, channels, frequency) end

---@param obj any
---@return boolean
function AudioClip:Equals(obj) end

---@return string
function AudioClip:ToString() end

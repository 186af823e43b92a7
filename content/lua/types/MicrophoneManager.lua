---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Records voice messages from the local microphone, encodes them with Speex and decodes received ones into a playable clip. It sits on a node after that node's MicrophoneInput and AudioSource, and runs on the main thread.
---@class MicrophoneManager : Behaviour
---@field NodeName string
---@field CaptureChunkSamples integer
---@field DefaultMaxRecordingTime integer
---@field RecordingStartEvent string
---@field RecordingFinishEvent string
---@field voiceArr userdata Frames kept from the current recording, in order.
---@field needFinishCallBack boolean A finished recording is to be reported.
---@field PacketLoss number Share of encoded frames dropped while recording, 0..1. Dropping only loses speech the listener then never hears, so nothing is dropped unless a script asks for it.
---@field IsLocal boolean
---@field Player VoicePlayer The player received messages are decoded into; the scripts play the clip through it.
---@field IsRecording boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
MicrophoneManager = {}

---@return MicrophoneManager
function MicrophoneManager.New() end

---The single manager, on its own node kept across scene loads, created on first use.
---@return MicrophoneManager
function MicrophoneManager.Instance() end

---@param level integer
function MicrophoneManager:SetMicphoneRecordingMode(level) end

---@param recordingTime integer
function MicrophoneManager:SetMaxRecordingTime(recordingTime) end

function MicrophoneManager:TryStartRecording() end

function MicrophoneManager:FinishRecording() end

function MicrophoneManager:CancelRecording() end

---Decodes a message into the player's clip. Repeated packets are skipped; decoding stops at the first damaged packet (layout, or a frame index that goes back or leaps ahead) and keeps what came before. The clip holds the frames the message carries, at most the recording limit: the declared length only draws a warning, so a message that lies about it cannot size an allocation.
---@param seconds integer
---@param allData string
---@return AudioClip
function MicrophoneManager:Decode(seconds, allData) end

---@param routine userdata
---@return userdata
function MicrophoneManager:StartTask(routine) end

function MicrophoneManager:StopAllTasks() end

function MicrophoneManager:Destroy() end

---@param obj any
---@return boolean
function MicrophoneManager:Equals(obj) end

---@return string
function MicrophoneManager:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The node the phone side sends its messages to, and the scripts' way to ask for native callbacks of a kind: both go to the running client's native module. It also hears the install-attribution callbacks, which are only logged.
---@class SDKMgr : Behaviour
---@field NodeName string
---@field Instance SDKMgr The manager on its own node kept across scene loads, created on first use.
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
SDKMgr = {}

---Native callbacks whose "Method" is type go to the script event id.
---@param type string
---@param id string
function SDKMgr:RegisterOperateType(type, id) end

---@param type string
---@param id string
function SDKMgr:RemoveOperateType(type, id) end

---A message of the phone side: a JSON object whose "Method" names the event.
---@param jsonStr string
function SDKMgr:AndroidNotifyHandle(jsonStr) end

---A picture for the scripts registered under eventId; nothing happens without one.
---@param eventId string
---@param texture Texture2D
function SDKMgr:TextureNotifyHandle(eventId, texture) end

---@param data string
function SDKMgr:didReceiveConversionData(data) end

---@param error string
function SDKMgr:didReceiveConversionDataWithError(error) end

---@param result string
function SDKMgr:onAppOpenAttribution(result) end

---@param error string
function SDKMgr:onAppOpenAttributionFailure(error) end

---@param level integer
function SDKMgr:SetDebugLevel(level) end

---@return SDKMgr
function SDKMgr.New() end

---@param routine userdata
---@return userdata
function SDKMgr:StartTask(routine) end

function SDKMgr:StopAllTasks() end

function SDKMgr:Destroy() end

---@param obj any
---@return boolean
function SDKMgr:Equals(obj) end

---@return string
function SDKMgr:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' channel SDK calls, forwarded with their JSON to the platform's bridge.
---@class SDKUtils : System.Object
SDKUtils = {}

---@param json string
---@return integer
function SDKUtils.InitSDK(json) end

---@param json string
function SDKUtils.Login(json) end

---@param json string
function SDKUtils.Logout(json) end

---@param level integer
function SDKUtils.SetDebugLevel(level) end

---@param json string
function SDKUtils.Pay(json) end

---@param json string
function SDKUtils.SubmitExtendData(json) end

---@param json string
function SDKUtils.CreateFloatButton(json) end

---@param json string
function SDKUtils.DestoryFloatButton(json) end

---Only the phone-side bridge can end the game; elsewhere this does nothing.
---@param json string
function SDKUtils.ExitGame(json) end

---@param json string
function SDKUtils.ShareBySystem(json) end

---@param json string
function SDKUtils.ShareToApp(json) end

---@param text string
function SDKUtils.CustomShare(text) end

---@param json string
function SDKUtils.Contact(json) end

---@param appId string
function SDKUtils.GotoScorePage(appId) end

---@param productNos string
function SDKUtils.GetProductDetail(productNos) end

---@return string
function SDKUtils.GetSystemLanguage() end

---@param packageName string
---@return boolean
function SDKUtils.IsInstalled(packageName) end

---@return SDKUtils
function SDKUtils.New() end

---@param obj any
---@return boolean
function SDKUtils:Equals(obj) end

---@return string
function SDKUtils:ToString() end

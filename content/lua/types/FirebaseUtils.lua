---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' Firebase entry: analytics events, the user id, topic subscription and short dynamic links.
---@class FirebaseUtils : System.Object
---@field Instance FirebaseUtils
FirebaseUtils = {}

---@param eventGroup string
---@param eventValue string
function FirebaseUtils.FirebaseLoginEvent(eventGroup, eventValue) end

---@param eventGroup string
---@param eventValue string
function FirebaseUtils.FirebaseSignUpEvent(eventGroup, eventValue) end

---@param eventName string
---@param eventGroup string
---@param eventValue string
---@overload fun(eventName: string, eventGroup: string, eventValue: integer)
---@overload fun(eventName: string, eventGroup: string, eventValue: number)
function FirebaseUtils.FirebaseLogEvent(eventName, eventGroup, eventValue) end

---@param eventName string
---@param jsonStr string
function FirebaseUtils.LogEvent(eventName, jsonStr) end

---@param price number
---@param currency string
function FirebaseUtils.FirebaseCharge(price, currency) end

---@param userId string
function FirebaseUtils.SetUserId(userId) end

---@param account string
function FirebaseUtils.FirebaseSubrise(account) end

---@param jsonData string
function FirebaseUtils:CreateAndDisplayShortLinkAsync(jsonData) end

---The long dynamic link the description makes.
---@param jsonData string
---@return string
function FirebaseUtils.CreateDynamicLinkComponents(jsonData) end

---@param obj any
---@return boolean
function FirebaseUtils:Equals(obj) end

---@return string
function FirebaseUtils:ToString() end

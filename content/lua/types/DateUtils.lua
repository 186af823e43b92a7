---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class DateUtils : System.Object
DateUtils = {}

---The local date-time of a Unix time in whole seconds.
---@param timeStamp integer
---@return System.DateTime
function DateUtils.GetDateTime(timeStamp) end

---@return DateUtils
function DateUtils.New() end

---@param obj any
---@return boolean
function DateUtils:Equals(obj) end

---@return string
function DateUtils:ToString() end

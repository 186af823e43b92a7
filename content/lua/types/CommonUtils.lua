---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Small JSON key files under the running client's data folder, version comparison and the transfer-speed text.
---@class CommonUtils : System.Object
---@field FileRootPath string
CommonUtils = {}

---The whole text; a missing file is created empty first.
---@param fileName string
---@return string
function CommonUtils.GetFileContent(fileName) end

---@param fileName string
---@param content string
function CommonUtils.SaveFileContent(fileName, content) end

---@param fileName string
---@param key string
---@param val string
function CommonUtils.SaveToFile(fileName, key, val) end

---@param fileName string
---@param key string
---@param val string
function CommonUtils.SaveKeyFile(fileName, key, val) end

---@param fileName string
---@param key string
---@param delVal string
---@return string
function CommonUtils.GetByFile(fileName, key, delVal) end

---@param fileName string
---@param key string
function CommonUtils.DelByFile(fileName, key) end

---@param fileName string
---@param id string
---@param key string
---@param delVal string
---@return string
function CommonUtils.GetPlayerInfo(fileName, id, key, delVal) end

---@param fileName string
---@param id string
---@param key string
---@param value string
function CommonUtils.SavePlayerInfo(fileName, id, key, value) end

---@param key integer
---@return integer
function CommonUtils.GetKeyCodeNum(key) end

---Form encoding as web requests send it: UTF-8, space as "+".
---@param url string
---@return string
function CommonUtils.EscapeURL(url) end

---1, -1 or 0 comparing dotted decimal versions part by part; missing parts count as 0.
---@param versionA string
---@param versionB string
---@return integer
function CommonUtils.CompareVersion(versionA, versionB) end

---The speed of distance megabytes in time seconds as "1.5MB/s", "512KB/s" or "0B/s".
---@param distance number
---@param time number
---@return string
function CommonUtils.TransformNetSpeedStr(distance, time) end

---@return CommonUtils
function CommonUtils.New() end

---@param obj any
---@return boolean
function CommonUtils:Equals(obj) end

---@return string
function CommonUtils:ToString() end

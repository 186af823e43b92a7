---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The player settings of the running client, every key prefixed with the store's version.
---@class PersistentDataMgr : System.Object
---@field autoTypeKey string
---@field accountKey string
---@field passwordKey string
PersistentDataMgr = {}

---@param key string
---@return integer
---@overload fun(key: string, defaultValue: integer): integer
function PersistentDataMgr.GetInt(key) end

---@param key string
---@return number
---@overload fun(key: string, defaultValue: number): number
function PersistentDataMgr.GetFloat(key) end

---@param key string
---@return string
---@overload fun(key: string, defaultValue: string): string
function PersistentDataMgr.GetString(key) end

---@param key string
---@param value integer
function PersistentDataMgr.SetInt(key, value) end

---@param key string
---@param value number
function PersistentDataMgr.SetFloat(key, value) end

---@param key string
---@param value string
function PersistentDataMgr.SetString(key, value) end

---@param key string
---@return boolean
function PersistentDataMgr.HasKey(key) end

---@param key string
function PersistentDataMgr.DeleteKey(key) end

---Clears the whole store, prefixed or not.
function PersistentDataMgr.DeleteAll() end

function PersistentDataMgr.Save() end

---@return PersistentDataMgr
function PersistentDataMgr.New() end

---@param obj any
---@return boolean
function PersistentDataMgr:Equals(obj) end

---@return string
function PersistentDataMgr:ToString() end

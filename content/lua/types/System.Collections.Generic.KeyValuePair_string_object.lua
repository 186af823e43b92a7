---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.Collections.Generic.KeyValuePair_string_object
---@field Key string
---@field Value any
System.Collections.Generic.KeyValuePair_string_object = {}

---@return System.Collections.Generic.KeyValuePair_string_object
---@overload fun(key: string, value: any): System.Collections.Generic.KeyValuePair_string_object
function System.Collections.Generic.KeyValuePair_string_object.New() end

---@return string
---@return any
function System.Collections.Generic.KeyValuePair_string_object:Deconstruct() end

---@return string
function System.Collections.Generic.KeyValuePair_string_object:ToString() end

---@param obj any
---@return boolean
function System.Collections.Generic.KeyValuePair_string_object:Equals(obj) end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.Collections.Generic.KeyValuePair_string_string
---@field Key string
---@field Value string
System.Collections.Generic.KeyValuePair_string_string = {}

---@return System.Collections.Generic.KeyValuePair_string_string
---@overload fun(key: string, value: string): System.Collections.Generic.KeyValuePair_string_string
function System.Collections.Generic.KeyValuePair_string_string.New() end

---@return string
---@return string
function System.Collections.Generic.KeyValuePair_string_string:Deconstruct() end

---@return string
function System.Collections.Generic.KeyValuePair_string_string:ToString() end

---@param obj any
---@return boolean
function System.Collections.Generic.KeyValuePair_string_string:Equals(obj) end

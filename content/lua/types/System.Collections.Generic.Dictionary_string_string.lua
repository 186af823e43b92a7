---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.Collections.Generic.Dictionary_string_string : System.Object
---@field Comparer userdata
---@field Count integer
---@field Capacity integer
---@field Keys userdata
---@field Values userdata
System.Collections.Generic.Dictionary_string_string = {}

---@return System.Collections.Generic.Dictionary_string_string
---@overload fun(dictionary: userdata): System.Collections.Generic.Dictionary_string_string
---@overload fun(dictionary: userdata, comparer: userdata): System.Collections.Generic.Dictionary_string_string
---@overload fun(collection: userdata): System.Collections.Generic.Dictionary_string_string
---@overload fun(collection: userdata, comparer: userdata): System.Collections.Generic.Dictionary_string_string
---@overload fun(comparer: userdata): System.Collections.Generic.Dictionary_string_string
---@overload fun(capacity: integer): System.Collections.Generic.Dictionary_string_string
---@overload fun(capacity: integer, comparer: userdata): System.Collections.Generic.Dictionary_string_string
function System.Collections.Generic.Dictionary_string_string.New() end

---@param key string
---@param value string
function System.Collections.Generic.Dictionary_string_string:Add(key, value) end

function System.Collections.Generic.Dictionary_string_string:Clear() end

---@param key string
---@return boolean
function System.Collections.Generic.Dictionary_string_string:ContainsKey(key) end

---@param value string
---@return boolean
function System.Collections.Generic.Dictionary_string_string:ContainsValue(value) end

---@param capacity integer
---@return integer
function System.Collections.Generic.Dictionary_string_string:EnsureCapacity(capacity) end

---@return table
function System.Collections.Generic.Dictionary_string_string:GetEnumerator() end

---@param sender any
function System.Collections.Generic.Dictionary_string_string:OnDeserialization(sender) end

---@param key string
---@return boolean
---@overload fun(key: string): boolean, string
function System.Collections.Generic.Dictionary_string_string:Remove(key) end

---@overload fun(capacity: integer)
function System.Collections.Generic.Dictionary_string_string:TrimExcess() end

---@param key string
---@param value string
---@return boolean
function System.Collections.Generic.Dictionary_string_string:TryAdd(key, value) end

---@param key string
---@return boolean
---@return string
function System.Collections.Generic.Dictionary_string_string:TryGetValue(key) end

---@param obj any
---@return boolean
function System.Collections.Generic.Dictionary_string_string:Equals(obj) end

---@return string
function System.Collections.Generic.Dictionary_string_string:ToString() end

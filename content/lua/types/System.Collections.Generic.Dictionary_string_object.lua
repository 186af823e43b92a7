---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.Collections.Generic.Dictionary_string_object : System.Object
---@field Comparer userdata
---@field Count integer
---@field Capacity integer
---@field Keys userdata
---@field Values userdata
System.Collections.Generic.Dictionary_string_object = {}

---@return System.Collections.Generic.Dictionary_string_object
---@overload fun(dictionary: userdata): System.Collections.Generic.Dictionary_string_object
---@overload fun(dictionary: userdata, comparer: userdata): System.Collections.Generic.Dictionary_string_object
---@overload fun(collection: userdata): System.Collections.Generic.Dictionary_string_object
---@overload fun(collection: userdata, comparer: userdata): System.Collections.Generic.Dictionary_string_object
---@overload fun(comparer: userdata): System.Collections.Generic.Dictionary_string_object
---@overload fun(capacity: integer): System.Collections.Generic.Dictionary_string_object
---@overload fun(capacity: integer, comparer: userdata): System.Collections.Generic.Dictionary_string_object
function System.Collections.Generic.Dictionary_string_object.New() end

---@param key string
---@param value any
function System.Collections.Generic.Dictionary_string_object:Add(key, value) end

function System.Collections.Generic.Dictionary_string_object:Clear() end

---@param key string
---@return boolean
function System.Collections.Generic.Dictionary_string_object:ContainsKey(key) end

---@param value any
---@return boolean
function System.Collections.Generic.Dictionary_string_object:ContainsValue(value) end

---@param capacity integer
---@return integer
function System.Collections.Generic.Dictionary_string_object:EnsureCapacity(capacity) end

---@return table
function System.Collections.Generic.Dictionary_string_object:GetEnumerator() end

---@param sender any
function System.Collections.Generic.Dictionary_string_object:OnDeserialization(sender) end

---@param key string
---@return boolean
---@overload fun(key: string): boolean, any
function System.Collections.Generic.Dictionary_string_object:Remove(key) end

---@overload fun(capacity: integer)
function System.Collections.Generic.Dictionary_string_object:TrimExcess() end

---@param key string
---@param value any
---@return boolean
function System.Collections.Generic.Dictionary_string_object:TryAdd(key, value) end

---@param key string
---@return boolean
---@return any
function System.Collections.Generic.Dictionary_string_object:TryGetValue(key) end

---@param obj any
---@return boolean
function System.Collections.Generic.Dictionary_string_object:Equals(obj) end

---@return string
function System.Collections.Generic.Dictionary_string_object:ToString() end

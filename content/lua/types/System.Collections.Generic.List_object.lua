---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.Collections.Generic.List_object : System.Object
---@field Capacity integer
---@field Count integer
System.Collections.Generic.List_object = {}

---@return System.Collections.Generic.List_object
---@overload fun(collection: userdata): System.Collections.Generic.List_object
---@overload fun(capacity: integer): System.Collections.Generic.List_object
function System.Collections.Generic.List_object.New() end

---@param item any
function System.Collections.Generic.List_object:Add(item) end

---@param collection userdata
function System.Collections.Generic.List_object:AddRange(collection) end

---@return userdata
function System.Collections.Generic.List_object:AsReadOnly() end

---@param index integer
---@param count integer
---@param item any
---@param comparer userdata
---@return integer
---@overload fun(item: any): integer
---@overload fun(item: any, comparer: userdata): integer
function System.Collections.Generic.List_object:BinarySearch(index, count, item, comparer) end

function System.Collections.Generic.List_object:Clear() end

---@param item any
---@return boolean
function System.Collections.Generic.List_object:Contains(item) end

---@param index integer
---@param array any[]
---@param arrayIndex integer
---@param count integer
---@overload fun(array: any[])
---@overload fun(array: any[], arrayIndex: integer)
function System.Collections.Generic.List_object:CopyTo(index, array, arrayIndex, count) end

---@param capacity integer
---@return integer
function System.Collections.Generic.List_object:EnsureCapacity(capacity) end

---@param match function
---@return boolean
function System.Collections.Generic.List_object:Exists(match) end

---@param match function
---@return any
function System.Collections.Generic.List_object:Find(match) end

---@param match function
---@return System.Collections.Generic.List_object
function System.Collections.Generic.List_object:FindAll(match) end

---@param startIndex integer
---@param count integer
---@param match function
---@return integer
---@overload fun(startIndex: integer, match: function): integer
---@overload fun(match: function): integer
function System.Collections.Generic.List_object:FindIndex(startIndex, count, match) end

---@param match function
---@return any
function System.Collections.Generic.List_object:FindLast(match) end

---@param startIndex integer
---@param count integer
---@param match function
---@return integer
---@overload fun(startIndex: integer, match: function): integer
---@overload fun(match: function): integer
function System.Collections.Generic.List_object:FindLastIndex(startIndex, count, match) end

---@param action function
function System.Collections.Generic.List_object:ForEach(action) end

---@return table
function System.Collections.Generic.List_object:GetEnumerator() end

---@param index integer
---@param count integer
---@return System.Collections.Generic.List_object
function System.Collections.Generic.List_object:GetRange(index, count) end

---@param item any
---@return integer
---@overload fun(item: any, index: integer): integer
---@overload fun(item: any, index: integer, count: integer): integer
function System.Collections.Generic.List_object:IndexOf(item) end

---@param index integer
---@param item any
function System.Collections.Generic.List_object:Insert(index, item) end

---@param index integer
---@param collection userdata
function System.Collections.Generic.List_object:InsertRange(index, collection) end

---@param item any
---@return integer
---@overload fun(item: any, index: integer): integer
---@overload fun(item: any, index: integer, count: integer): integer
function System.Collections.Generic.List_object:LastIndexOf(item) end

---@param item any
---@return boolean
function System.Collections.Generic.List_object:Remove(item) end

---@param match function
---@return integer
function System.Collections.Generic.List_object:RemoveAll(match) end

---@param index integer
function System.Collections.Generic.List_object:RemoveAt(index) end

---@param index integer
---@param count integer
function System.Collections.Generic.List_object:RemoveRange(index, count) end

---@overload fun(index: integer, count: integer)
function System.Collections.Generic.List_object:Reverse() end

---@param start integer
---@param length integer
---@return System.Collections.Generic.List_object
function System.Collections.Generic.List_object:Slice(start, length) end

---@overload fun(comparer: userdata)
---@overload fun(comparison: function)
---@overload fun(index: integer, count: integer, comparer: userdata)
function System.Collections.Generic.List_object:Sort() end

---@return any[]
function System.Collections.Generic.List_object:ToArray() end

function System.Collections.Generic.List_object:TrimExcess() end

---@param match function
---@return boolean
function System.Collections.Generic.List_object:TrueForAll(match) end

---@param obj any
---@return boolean
function System.Collections.Generic.List_object:Equals(obj) end

---@return string
function System.Collections.Generic.List_object:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.Collections.Generic.List_string : System.Object
---@field Capacity integer
---@field Count integer
System.Collections.Generic.List_string = {}

---@return System.Collections.Generic.List_string
---@overload fun(collection: userdata): System.Collections.Generic.List_string
---@overload fun(capacity: integer): System.Collections.Generic.List_string
function System.Collections.Generic.List_string.New() end

---@param item string
function System.Collections.Generic.List_string:Add(item) end

---@param collection userdata
function System.Collections.Generic.List_string:AddRange(collection) end

---@return userdata
function System.Collections.Generic.List_string:AsReadOnly() end

---@param index integer
---@param count integer
---@param item string
---@param comparer userdata
---@return integer
---@overload fun(item: string): integer
---@overload fun(item: string, comparer: userdata): integer
function System.Collections.Generic.List_string:BinarySearch(index, count, item, comparer) end

function System.Collections.Generic.List_string:Clear() end

---@param item string
---@return boolean
function System.Collections.Generic.List_string:Contains(item) end

---@param index integer
---@param array string[]
---@param arrayIndex integer
---@param count integer
---@overload fun(array: string[])
---@overload fun(array: string[], arrayIndex: integer)
function System.Collections.Generic.List_string:CopyTo(index, array, arrayIndex, count) end

---@param capacity integer
---@return integer
function System.Collections.Generic.List_string:EnsureCapacity(capacity) end

---@param match function
---@return boolean
function System.Collections.Generic.List_string:Exists(match) end

---@param match function
---@return string
function System.Collections.Generic.List_string:Find(match) end

---@param match function
---@return System.Collections.Generic.List_string
function System.Collections.Generic.List_string:FindAll(match) end

---@param startIndex integer
---@param count integer
---@param match function
---@return integer
---@overload fun(startIndex: integer, match: function): integer
---@overload fun(match: function): integer
function System.Collections.Generic.List_string:FindIndex(startIndex, count, match) end

---@param match function
---@return string
function System.Collections.Generic.List_string:FindLast(match) end

---@param startIndex integer
---@param count integer
---@param match function
---@return integer
---@overload fun(startIndex: integer, match: function): integer
---@overload fun(match: function): integer
function System.Collections.Generic.List_string:FindLastIndex(startIndex, count, match) end

---@param action function
function System.Collections.Generic.List_string:ForEach(action) end

---@return table
function System.Collections.Generic.List_string:GetEnumerator() end

---@param index integer
---@param count integer
---@return System.Collections.Generic.List_string
function System.Collections.Generic.List_string:GetRange(index, count) end

---@param item string
---@return integer
---@overload fun(item: string, index: integer): integer
---@overload fun(item: string, index: integer, count: integer): integer
function System.Collections.Generic.List_string:IndexOf(item) end

---@param index integer
---@param item string
function System.Collections.Generic.List_string:Insert(index, item) end

---@param index integer
---@param collection userdata
function System.Collections.Generic.List_string:InsertRange(index, collection) end

---@param item string
---@return integer
---@overload fun(item: string, index: integer): integer
---@overload fun(item: string, index: integer, count: integer): integer
function System.Collections.Generic.List_string:LastIndexOf(item) end

---@param item string
---@return boolean
function System.Collections.Generic.List_string:Remove(item) end

---@param match function
---@return integer
function System.Collections.Generic.List_string:RemoveAll(match) end

---@param index integer
function System.Collections.Generic.List_string:RemoveAt(index) end

---@param index integer
---@param count integer
function System.Collections.Generic.List_string:RemoveRange(index, count) end

---@overload fun(index: integer, count: integer)
function System.Collections.Generic.List_string:Reverse() end

---@param start integer
---@param length integer
---@return System.Collections.Generic.List_string
function System.Collections.Generic.List_string:Slice(start, length) end

---@overload fun(comparer: userdata)
---@overload fun(comparison: function)
---@overload fun(index: integer, count: integer, comparer: userdata)
function System.Collections.Generic.List_string:Sort() end

---@return string[]
function System.Collections.Generic.List_string:ToArray() end

function System.Collections.Generic.List_string:TrimExcess() end

---@param match function
---@return boolean
function System.Collections.Generic.List_string:TrueForAll(match) end

---@param obj any
---@return boolean
function System.Collections.Generic.List_string:Equals(obj) end

---@return string
function System.Collections.Generic.List_string:ToString() end

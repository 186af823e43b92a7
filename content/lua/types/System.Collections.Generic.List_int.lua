---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.Collections.Generic.List_int : System.Object
---@field Capacity integer
---@field Count integer
System.Collections.Generic.List_int = {}

---@return System.Collections.Generic.List_int
---@overload fun(collection: userdata): System.Collections.Generic.List_int
---@overload fun(capacity: integer): System.Collections.Generic.List_int
function System.Collections.Generic.List_int.New() end

---@param item integer
function System.Collections.Generic.List_int:Add(item) end

---@param collection userdata
function System.Collections.Generic.List_int:AddRange(collection) end

---@return userdata
function System.Collections.Generic.List_int:AsReadOnly() end

---@param index integer
---@param count integer
---@param item integer
---@param comparer userdata
---@return integer
---@overload fun(item: integer): integer
---@overload fun(item: integer, comparer: userdata): integer
function System.Collections.Generic.List_int:BinarySearch(index, count, item, comparer) end

function System.Collections.Generic.List_int:Clear() end

---@param item integer
---@return boolean
function System.Collections.Generic.List_int:Contains(item) end

---@param index integer
---@param array integer[]
---@param arrayIndex integer
---@param count integer
---@overload fun(array: integer[])
---@overload fun(array: integer[], arrayIndex: integer)
function System.Collections.Generic.List_int:CopyTo(index, array, arrayIndex, count) end

---@param capacity integer
---@return integer
function System.Collections.Generic.List_int:EnsureCapacity(capacity) end

---@param match function
---@return boolean
function System.Collections.Generic.List_int:Exists(match) end

---@param match function
---@return integer
function System.Collections.Generic.List_int:Find(match) end

---@param match function
---@return System.Collections.Generic.List_int
function System.Collections.Generic.List_int:FindAll(match) end

---@param startIndex integer
---@param count integer
---@param match function
---@return integer
---@overload fun(startIndex: integer, match: function): integer
---@overload fun(match: function): integer
function System.Collections.Generic.List_int:FindIndex(startIndex, count, match) end

---@param match function
---@return integer
function System.Collections.Generic.List_int:FindLast(match) end

---@param startIndex integer
---@param count integer
---@param match function
---@return integer
---@overload fun(startIndex: integer, match: function): integer
---@overload fun(match: function): integer
function System.Collections.Generic.List_int:FindLastIndex(startIndex, count, match) end

---@param action function
function System.Collections.Generic.List_int:ForEach(action) end

---@return table
function System.Collections.Generic.List_int:GetEnumerator() end

---@param index integer
---@param count integer
---@return System.Collections.Generic.List_int
function System.Collections.Generic.List_int:GetRange(index, count) end

---@param item integer
---@return integer
---@overload fun(item: integer, index: integer): integer
---@overload fun(item: integer, index: integer, count: integer): integer
function System.Collections.Generic.List_int:IndexOf(item) end

---@param index integer
---@param item integer
function System.Collections.Generic.List_int:Insert(index, item) end

---@param index integer
---@param collection userdata
function System.Collections.Generic.List_int:InsertRange(index, collection) end

---@param item integer
---@return integer
---@overload fun(item: integer, index: integer): integer
---@overload fun(item: integer, index: integer, count: integer): integer
function System.Collections.Generic.List_int:LastIndexOf(item) end

---@param item integer
---@return boolean
function System.Collections.Generic.List_int:Remove(item) end

---@param match function
---@return integer
function System.Collections.Generic.List_int:RemoveAll(match) end

---@param index integer
function System.Collections.Generic.List_int:RemoveAt(index) end

---@param index integer
---@param count integer
function System.Collections.Generic.List_int:RemoveRange(index, count) end

---@overload fun(index: integer, count: integer)
function System.Collections.Generic.List_int:Reverse() end

---@param start integer
---@param length integer
---@return System.Collections.Generic.List_int
function System.Collections.Generic.List_int:Slice(start, length) end

---@overload fun(comparer: userdata)
---@overload fun(comparison: function)
---@overload fun(index: integer, count: integer, comparer: userdata)
function System.Collections.Generic.List_int:Sort() end

---@return integer[]
function System.Collections.Generic.List_int:ToArray() end

function System.Collections.Generic.List_int:TrimExcess() end

---@param match function
---@return boolean
function System.Collections.Generic.List_int:TrueForAll(match) end

---@param obj any
---@return boolean
function System.Collections.Generic.List_int:Equals(obj) end

---@return string
function System.Collections.Generic.List_int:ToString() end

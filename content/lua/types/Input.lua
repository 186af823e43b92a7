---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Keys, pointer and axes of the running engine, by key code or by name ("space", "Horizontal").
---@class Input : System.Object
---@field AnyKey boolean
---@field AnyKeyDown boolean
---@field MousePosition table
---@field MouseScrollDelta table
---@field InputString string
Input = {}

---@param key integer
---@return boolean
---@overload fun(name: string): boolean
function Input.GetKey(key) end

---@param key integer
---@return boolean
---@overload fun(name: string): boolean
function Input.GetKeyDown(key) end

---@param key integer
---@return boolean
---@overload fun(name: string): boolean
function Input.GetKeyUp(key) end

---@param button integer
---@return boolean
function Input.GetMouseButton(button) end

---@param button integer
---@return boolean
function Input.GetMouseButtonDown(button) end

---@param button integer
---@return boolean
function Input.GetMouseButtonUp(button) end

---@param name string
---@return number
function Input.GetAxis(name) end

---@param name string
---@return number
function Input.GetAxisRaw(name) end

---@param name string
---@return boolean
function Input.GetButton(name) end

---@param name string
---@return boolean
function Input.GetButtonDown(name) end

---@param name string
---@return boolean
function Input.GetButtonUp(name) end

---@param obj any
---@return boolean
function Input:Equals(obj) end

---@return string
function Input:ToString() end

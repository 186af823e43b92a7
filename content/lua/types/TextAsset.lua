---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class TextAsset : System.Object
---@field Name string
---@field Bytes string
---@field Text string
TextAsset = {}

---@param name string
---@param bytes string
---@return TextAsset
function TextAsset.New(name, bytes) end

---@return string
function TextAsset:ToString() end

---@param obj any
---@return boolean
function TextAsset:Equals(obj) end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The built-in resources of the package folder, loaded by path without extension.
---@class Resources : System.Object
Resources = {}

---@param path string
---@return any
function Resources.Load(path) end

---@param path string
---@return boolean
function Resources.Exists(path) end

---@param path string
---@return ResourceRequest
function Resources.LoadAsync(path) end

---@param obj any
---@return boolean
function Resources:Equals(obj) end

---@return string
function Resources:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The push bridge addressed by alias and tags. On the desktop the alias is the id the push service polls for (instead of the signed-in user id); tags are user properties of the analytics collector.
---@class Corvane.IPush.IPush : System.Object
Corvane.IPush.IPush = {}

---@param alias string
function Corvane.IPush.IPush.SetAlias(alias) end

---@param tags string
function Corvane.IPush.IPush.SetTags(tags) end

---@param tag string
function Corvane.IPush.IPush.DeleteTag(tag) end

---@return Corvane.IPush.IPush
function Corvane.IPush.IPush.New() end

---@param obj any
---@return boolean
function Corvane.IPush.IPush:Equals(obj) end

---@return string
function Corvane.IPush.IPush:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' paths, digests, small conversions and node helpers; the paths are the running client's folders.
---@class Quillbox.Util : System.Object
---@field DataPath string
---@field TempCachePath string
---@field BundleDirectory string
---@field LuaDirectory string
---@field LanguageDirectory string
---@field CacheFilePath string
---@field HotUpdateInfoUrl string
Quillbox.Util = {}

---@param isCommon boolean
---@return string
---@overload fun(): string
function Quillbox.Util.AppContentPath(isCommon) end

---@param name string
---@return string
function Quillbox.Util.GetBundleLocalPathByName(name) end

---@param name string
---@return string
function Quillbox.Util.GetUnityBundleLocalPath(name) end

---@param source string
---@return string
function Quillbox.Util.md5(source) end

---@param file string
---@return string
function Quillbox.Util.md5file(file) end

---@param o any
---@return integer
function Quillbox.Util.Int(o) end

---@param o any
---@return integer
function Quillbox.Util.Long(o) end

---@param o any
---@return number
function Quillbox.Util.Float(o) end

---An integer from min up to, not including, max.
---@param min integer
---@param max integer
---@return integer
---@overload fun(min: number, max: number): number
function Quillbox.Util.Random(min, max) end

---The part after the last "_".
---@param uid string
---@return string
function Quillbox.Util.Uid(uid) end

---Milliseconds since 1970-01-01 UTC.
---@return integer
function Quillbox.Util.GetTime() end

---The descendant of go at the path subnode, or none.
---@param go Node
---@param subnode string
---@return Node
function Quillbox.Util.Child(go, subnode) end

---The node at the path subnode under go's parent, or none.
---@param go Node
---@param subnode string
---@return Node
function Quillbox.Util.Peer(go, subnode) end

---Destroys all children, last first.
---@param go Node
function Quillbox.Util.ClearChild(go) end

---Adds the component class classname from assembly; none with an error log when there is no such component class.
---@param go Node
---@param assembly string
---@param classname string
---@return Component
function Quillbox.Util.AddComponent(go, assembly, classname) end

---The node template at name in the built-in resources, or none with a warning.
---@param name string
---@return NodeTemplate
function Quillbox.Util.LoadPrefab(name) end

---Calls the script function module.func; none while no script host is registered.
---@param module string
---@param func string
---@param ... any
---@return any[]
function Quillbox.Util.CallMethod(module, func, ...) end

---@param str string
function Quillbox.Util.Log(str) end

---@param str string
function Quillbox.Util.LogWarning(str) end

---@param str string
function Quillbox.Util.LogError(str) end

---@return boolean
function Quillbox.Util.CheckEnvironment() end

---Calls luafuc with the node whenever it is clicked; a second call replaces the first.
---@param go Node
---@param luafuc function
function Quillbox.Util.AddClick(go, luafuc) end

---Frees what is no longer used: managed memory, the bundles queued for closing, then the script VM's garbage.
function Quillbox.Util.ClearMemory() end

---@return Quillbox.Util
function Quillbox.Util.New() end

---@param obj any
---@return boolean
function Quillbox.Util:Equals(obj) end

---@return string
function Quillbox.Util:ToString() end

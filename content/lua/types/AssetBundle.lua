---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class AssetBundle : System.Object
---@field File string
---@field Name string
---@field Dependencies userdata
---@field IsUnloaded boolean
---@field AssetsUnloaded LuaEvent
AssetBundle = {}

---@return userdata
function AssetBundle.GetAllLoadedAssetBundles() end

---@param path string
---@param loaders? userdata
---@return AssetBundle
function AssetBundle.OpenFile(path, loaders) end

---@param path string
---@param loaders? userdata
---@return AssetBundle
function AssetBundle.LoadFromFile(path, loaders) end

---@param path string
---@param engine? userdata
---@param loaders? userdata
---@return AssetBundleCreateRequest
function AssetBundle.LoadFromFileAsync(path, engine, loaders) end

---@return string[]
function AssetBundle:GetAllAssetNames() end

---@param name string
---@return boolean
function AssetBundle:Contains(name) end

---@param name string
---@param type? userdata
---@return any
function AssetBundle:LoadAsset(name, type) end

---@param name string
---@param type? userdata
---@return any[]
function AssetBundle:LoadAssetWithSubAssets(name, type) end

---@param type? userdata
---@return any[]
function AssetBundle:LoadAllAssets(type) end

---@param name string
---@param type? userdata
---@param engine? userdata
---@return AssetBundleRequest
function AssetBundle:LoadAssetAsync(name, type, engine) end

---@param unloadAllLoadedObjects boolean
function AssetBundle:Unload(unloadAllLoadedObjects) end

---@return string
function AssetBundle:ToString() end

---@param obj any
---@return boolean
function AssetBundle:Equals(obj) end

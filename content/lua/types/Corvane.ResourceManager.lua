---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Loads the shell's and the scripts' assets: from the built-in resources in debug builds, otherwise from the installed bundles with their dependencies. Base bundles stay open; any other bundle closes at the next frame, its assets staying usable. Every asset passed through the finishing step is reported on InitCallBack.
---@class Corvane.ResourceManager : System.Object
---@field m_pInstance Corvane.ResourceManager
---@field InitCallBack function
---@field appName string
---@field loadedAssets System.Collections.Generic.Dictionary_string_object
---@field loadedAssetbundles userdata
---@field unloadAssetbundles userdata
Corvane.ResourceManager = {}

---@return Corvane.ResourceManager
function Corvane.ResourceManager.getInstance() end

---In debug builds the per-app variant "Name@@app" of a built-in asset when one exists; otherwise the path.
---@param path string
---@return string
function Corvane.ResourceManager.GetRealAssetPath(path) end

---@param path string
---@return NodeTemplate
function Corvane.ResourceManager:Load(path) end

---@param path string
---@return Node
---@overload fun(path: string, name: string, parentTransform: Transform): Node
---@overload fun(path: string, name: string, parentObject: Node): Node
function Corvane.ResourceManager.LoadAndInstance(path) end

---@param path string
---@return string
function Corvane.ResourceManager.LoadTextAsset(path) end

---The built-in texture as JPEG bytes at quality 100, or none.
---@param path string
---@return string
function Corvane.ResourceManager:LoadTexture2D(path) end

---@param path string
---@param isAB boolean
---@return AudioClip
function Corvane.ResourceManager:LoadAudio(path, isAB) end

---@param template NodeTemplate
---@param name string
---@param parentTransform Transform
---@return Node
function Corvane.ResourceManager.InstanceGameObject(template, name, parentTransform) end

---@param name string
---@param typeStr? string
---@return any
function Corvane.ResourceManager.LoadAsync(name, typeStr) end

---@param path string
---@return Node
---@overload fun(path: string, name: string): Node
---@overload fun(path: string, name: string, parentTransform: Transform): Node
function Corvane.ResourceManager.LoadAndInstanceInBundle(path) end

---@param path string
---@return Texture2D
function Corvane.ResourceManager.LoadTexture(path) end

---@param path string
---@return userdata
function Corvane.ResourceManager.LoadAnimation(path) end

---Plays the clip at animationPath on the node under animationKey, adding the player and the clip when missing.
---@param obj Node
---@param animationKey string
---@param animationPath string
function Corvane.ResourceManager.PlayAnimation(obj, animationKey, animationPath) end

---Opens the bundle (its dependencies as base bundles first) and indexes its assets. A bundle that is not a base bundle is queued to close at the next frame. When the bundle cannot be opened, the dependencies this call opened are closed again.
---@param assetbundleName string
function Corvane.ResourceManager.AsyncLoadCoroutine(assetbundleName) end

---Opens a base bundle with its dependencies and loads all its assets; base bundles stay open until release.
---@param assetbundleName string
function Corvane.ResourceManager.LoadBase(assetbundleName) end

---Indexes the listed assets of a bundle under their full paths (an asset already known keeps its first copy).
---@param assetbundleName string
---@param assetBundle AssetBundle
function Corvane.ResourceManager.LoadABAssets(assetbundleName, assetBundle) end

---A template becomes a new active instance in the player's language; then the scripts hear of it.
---@param path string
---@param obj any
---@return any
function Corvane.ResourceManager.LoadAssetFinish(path, obj) end

---Opens a bundle file, returns the text of one of its text assets and closes it with all its objects; the empty text when the asset is missing or anything fails.
---@param filePath string
---@param textassetName string
---@return string
function Corvane.ResourceManager.LoadTextAssetBundle(filePath, textassetName) end

---At the end of the frame: a garbage collection (assets nothing references go with it).
---@overload fun(name: string)
function Corvane.ResourceManager.GCPrefab() end

---Closes the bundles queued for closing; once per frame.
function Corvane.ResourceManager.Update() end

function Corvane.ResourceManager.OnRelease() end

---@return Corvane.ResourceManager
function Corvane.ResourceManager.New() end

---@param obj any
---@return boolean
function Corvane.ResourceManager:Equals(obj) end

---@return string
function Corvane.ResourceManager:ToString() end

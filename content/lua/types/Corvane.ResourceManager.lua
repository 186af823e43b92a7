---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' asset loading, over the running client's asset manager; the instance only groups a few calls.
---@class Corvane.ResourceManager : System.Object
---@field InitCallBack function Reported for every asset passed through the finishing step.
Corvane.ResourceManager = {}

---The one instance; its operations act on the running client.
---@return Corvane.ResourceManager
function Corvane.ResourceManager.getInstance() end

---In debug builds the per-app variant "Name@@app" of a built-in asset when one exists; otherwise the path.
---@param path string
---@return string
function Corvane.ResourceManager.GetRealAssetPath(path) end

---The built-in template at the path, or none.
---@param path string
---@return NodeTemplate
function Corvane.ResourceManager:Load(path) end

---The built-in texture as JPEG bytes at quality 100, or none.
---@param path string
---@return string
function Corvane.ResourceManager:LoadTexture2D(path) end

---An audio clip from a bundle (isAB) or the built-in resources, through the finishing step.
---@param path string
---@param isAB boolean
---@return AudioClip
function Corvane.ResourceManager:LoadAudio(path, isAB) end

---The text of a built-in text asset, "" when missing.
---@param path string
---@return string
function Corvane.ResourceManager.LoadTextAsset(path) end

---The text of one text asset of a bundle file, which is closed again; "" when missing.
---@param filePath string
---@param textassetName string
---@return string
function Corvane.ResourceManager.LoadTextAssetBundle(filePath, textassetName) end

---A new instance of the built-in template in the player's language, named and parented when asked; none with an error.
---@param path string
---@return Node
---@overload fun(path: string, name: string, parentTransform: Transform): Node
---@overload fun(path: string, name: string, parentObject: Node): Node
function Corvane.ResourceManager.LoadAndInstance(path) end

---An asset loaded through LoadAsync as a new instance, named and parented when asked.
---@param path string
---@return Node
---@overload fun(path: string, name: string): Node
---@overload fun(path: string, name: string, parentTransform: Transform): Node
function Corvane.ResourceManager.LoadAndInstanceInBundle(path) end

---A new active instance of the template, named and parented.
---@param template NodeTemplate
---@param name string
---@param parentTransform Transform
---@return Node
function Corvane.ResourceManager.InstanceGameObject(template, name, parentTransform) end

---The asset at the path from the bundles (built-in resources in debug builds), through the finishing step; none with an error.
---@param name string
---@param typeStr? string
---@return any
function Corvane.ResourceManager.LoadAsync(name, typeStr) end

---LoadAsync as a texture.
---@param path string
---@return Texture2D
function Corvane.ResourceManager.LoadTexture(path) end

---LoadAsync as an animation clip.
---@param path string
---@return userdata
function Corvane.ResourceManager.LoadAnimation(path) end

---Plays the clip at animationPath on the node under animationKey, adding player and clip as needed.
---@param obj Node
---@param animationKey string
---@param animationPath string
function Corvane.ResourceManager.PlayAnimation(obj, animationKey, animationPath) end

---A garbage collection at the end of the frame; with a name, that asset is forgotten 2 seconds later.
---@overload fun(name: string)
function Corvane.ResourceManager.GCPrefab() end

---Closes every bundle and forgets the loaded assets.
function Corvane.ResourceManager.OnRelease() end

---@return Corvane.ResourceManager
function Corvane.ResourceManager.New() end

---@param obj any
---@return boolean
function Corvane.ResourceManager:Equals(obj) end

---@return string
function Corvane.ResourceManager:ToString() end

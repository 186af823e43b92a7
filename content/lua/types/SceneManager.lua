---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Scene loading of the running engine.
---@class SceneManager : System.Object
SceneManager = {}

---@param name string
---@return userdata
function SceneManager.LoadScene(name) end

---@param name string
---@return userdata
function SceneManager.LoadSceneAsync(name) end

---@return Scene
function SceneManager.GetActiveScene() end

---@param name string
---@return boolean
function SceneManager.IsRegistered(name) end

---@param obj any
---@return boolean
function SceneManager:Equals(obj) end

---@return string
function SceneManager:ToString() end

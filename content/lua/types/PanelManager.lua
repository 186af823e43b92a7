---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The panels the shell and the scripts open, one per template path, under the UI root. A scene panel asked to close stays on screen until the next scene panel is recorded, so there is never a moment without a screen.
---@class PanelManager : System.Object
---@field parent Node
---@field panelDic userdata
---@field waitDestroyPanel userdata
PanelManager = {}

---The panels the shell and the scripts open, one per template path, under the UI root. A scene panel asked to close stays on screen until the next scene panel is recorded, so there is never a moment without a screen.
---@param services userdata
---@return PanelManager
function PanelManager.New(services) end

---The running client's panel manager.
---@return PanelManager
function PanelManager.getInstance() end

---@param prefabPath string
---@param prefabName string
---@param isScene boolean
---@return Node
function PanelManager:CreatePanel(prefabPath, prefabName, isScene) end

---@param path string
---@param panel Node
---@param isScene boolean
function PanelManager:AddPanel(path, panel, isScene) end

---@param prefabPath string
function PanelManager:OnDestroy(prefabPath) end

---The next getInstance starts with no panels.
function PanelManager:OnRelease() end

---@param type string
---@param bundle string
---@param text string
function PanelManager:OnRequestResource(type, bundle, text) end

---@param obj any
---@return boolean
function PanelManager:Equals(obj) end

---@return string
function PanelManager:ToString() end

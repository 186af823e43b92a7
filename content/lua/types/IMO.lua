---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---One place to reach the resource manager, the panel manager, the UI root and its cameras of the running client.
---@class IMO : System.Object
---@field UIRootPath string
---@field ResourcesManager Corvane.ResourceManager The resource manager.
---@field PanelManager PanelManager The running client's panel manager.
---@field UIRoot Node The UI root of the scene, made from the built-in template "UI/UIRoot" on first use.
---@field pixelSize number The UI root's pixel size adjustment.
---@field guiCamera Node The node "UICamera" below the UI root.
---@field ChildCamera Node The node "ChildCamera" below the UI root.
---@field EFCamera Node The node "EFCamera" below the UI root.
---@field SceneCamera Node The node "3DCamera", or the one scripts named.
---@field _3dCamera Node The 3D scene's camera node; scripts may name another.
---@field GlobalGenerateGameObject Node The client host's node.
IMO = {}

---Forgets the UI root and camera, and releases the panel manager and the resource manager.
function IMO.OnRelease() end

---@return IMO
function IMO.New() end

---@param obj any
---@return boolean
function IMO:Equals(obj) end

---@return string
function IMO:ToString() end

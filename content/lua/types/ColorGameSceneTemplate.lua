---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Builds the color game scene: a table with the rail, three dice "leftObj", "midObj", "rightObj" under "cubeParent", the floor "Floor" and the two room lights. A hidden copy is built into an engine of its own (see BuildHidden), runs its throws on worker threads and carries nothing to draw.
---@class ColorGameSceneTemplate : System.Object
---@field Path string The object template path the generator instantiates.
---@field PosLeft table
---@field PosMid table
---@field PosRight table
ColorGameSceneTemplate = {}

---A hidden copy in a new engine of its own, leaving the calling thread's current engine as it was.
---@return ColorGameScene
function ColorGameSceneTemplate.BuildHidden() end

---@param parent Node
---@param hidden boolean
---@param engine? userdata
---@return ColorGameScene
function ColorGameSceneTemplate.Build(parent, hidden, engine) end

---Narrows where the scene's table is drawn to a part of the screen (normalized, Y from the top), so panels over the rest never hide a die; the camera refits the whole tray into it.
---@param scene ColorGameScene
---@param x number
---@param y number
---@param width number
---@param height number
function ColorGameSceneTemplate.SetViewArea(scene, x, y, width, height) end

---@param obj any
---@return boolean
function ColorGameSceneTemplate:Equals(obj) end

---@return string
function ColorGameSceneTemplate:ToString() end

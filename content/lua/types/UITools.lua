---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' toolbox for the nodes of their screens. Object arguments may be a node or a component on one; anything else, or a destroyed node, is logged and the call does nothing (or yields nothing, "" or 0).
---@class UITools : System.Object
UITools = {}

---@param name string
---@param widget any
---@return Node
function UITools.GetChildObject(name, widget) end

---@param cascadePath string
---@param fromRoot any
---@return Node
---@overload fun(obj: any): Node
function UITools.GetGameObject(cascadePath, fromRoot) end

---@param obj any
---@param includeUIRoot boolean
---@return string
function UITools.GetGameObjectPath(obj, includeUIRoot) end

---@param root any
---@param path string
---@param id string
---@param evtStr string
---@return integer
---@overload fun(go: any, id: string, evtStr: string): integer
function UITools.AddEvtArg(root, path, id, evtStr) end

---@param id integer
function UITools.DelEvtArg(id) end

---@param go any
function UITools.DelGameEvtArg(go) end

---@param obj any
---@param state boolean
function UITools.ShowHide(obj, state) end

---@param parentObj any
---@param subObj any
---@return Node
function UITools.SetParent(parentObj, subObj) end

---@param parentObj any
---@param subObj any
---@return Node
function UITools.SetParentNoReset(parentObj, subObj) end

---@param srcObj any
---@param rootObj any
---@param name string
---@return Node
function UITools.CloneGameObject(srcObj, rootObj, name) end

---@param obj any
---@param name string
function UITools.SetGameObjectName(obj, name) end

---@param obj any
---@param layer any
function UITools.SetGameObjectLayer(obj, layer) end

---@param obj any
---@param value boolean
function UITools.SetComponentEnable(obj, value) end

---@param _root any
---@param alpha number
function UITools.SetAlphaVal(_root, alpha) end

---@param obj any
---@param depth integer
function UITools.SetWidgetDepth(obj, depth) end

---@param obj any
---@param value integer
function UITools.AddNGUIDepth(obj, value) end

---@param obj any
---@param width number
---@param height number
function UITools.SetUIWidgetSize(obj, width, height) end

---@param go any
---@return UIPanel[]
function UITools.GetPanelList(go) end

---@param go any
---@param depth integer
---@return integer
function UITools.ChangePanelDepth(go, depth) end

---@param obj any
---@param x number
---@param y number
function UITools.SetPosition2(obj, x, y) end

---@param obj any
---@param pos table
function UITools.SetPosition(obj, pos) end

---@param obj any
---@param to any
function UITools.SetPositionByObject(obj, to) end

---@param obj any
---@param x number
---@param y number
function UITools.SetLocalPosition2(obj, x, y) end

---@param obj any
---@param pos table
function UITools.SetLocalPosition(obj, pos) end

---@param obj any
---@param to any
function UITools.SetLocalPositionByObject(obj, to) end

---@param obj any
---@param x number
---@param y number
function UITools.SetScale2(obj, x, y) end

---@param obj any
---@param scale table
function UITools.SetScale(obj, scale) end

---@param obj any
---@param to any
function UITools.SetScaleByObject(obj, to) end

---@param obj any
---@param x number
---@param y number
---@param z number
function UITools.SetRotation3(obj, x, y, z) end

---@param obj any
---@param euler table
function UITools.SetRotation(obj, euler) end

---@param root any
function UITools.SetRootGrey(root) end

---@param root any
function UITools.SetRootNorFromGrey(root) end

---@param root any
function UITools.SetRootDark(root) end

---@param root any
function UITools.SetRootNormal(root) end

---@param root any
function UITools.SetRootNorFixed(root) end

---@param root any
function UITools.SetRootDarkFixed(root) end

---@param obj any
---@param trackIndex integer
---@param animationName string
---@param loop boolean
---@return SpineTrackEntry
function UITools.PlaySpineAnim(obj, trackIndex, animationName, loop) end

---@param obj any
---@param trackIndex integer
---@param animName string
---@param loop boolean
---@param delay number
---@return SpineTrackEntry
function UITools.AddSpineAnim(obj, trackIndex, animName, loop, delay) end

---@param entry SpineTrackEntry
---@return number
function UITools.SpineAnimTime(entry) end

---@param obj any
---@return string
function UITools.GetSpineAnimName(obj) end

---@param obj any
---@return boolean
function UITools:Equals(obj) end

---@return string
function UITools:ToString() end

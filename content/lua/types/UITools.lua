---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' subscriptions to widget events: a UIEventHandle on the node, connected to the node's pointer listener, reports the event under its id.
---@class UITools
---@field UIEventHandleMap userdata
UITools = {}

---Attaches a subscription to the node at path below root (the root itself for an empty path); 0 when there is no such node.
---@param root Node
---@param path string
---@param id string
---@param evtStr string
---@return integer
---@overload fun(go: Node, id: string, evtStr: string): integer
function UITools.AddEvtArg(root, path, id, evtStr) end

---@param id integer
function UITools.DelEvtArg(id) end

---Detaches the subscriptions of every enabled bridge on the node.
---@param go Node
function UITools.DelGameEvtArg(go) end

---@param obj any
---@return boolean
function UITools:Equals(obj) end

---@return string
function UITools:ToString() end

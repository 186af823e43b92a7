---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Node : System.Object
---@field Engine userdata
---@field Name string
---@field Tag string
---@field Layer integer
---@field Transform Transform
---@field Scene Scene
---@field Parent Node
---@field Children userdata
---@field Components userdata
---@field IsDestroyed boolean
---@field ActiveSelf boolean
---@field ActiveInHierarchy boolean
---@field SiblingIndex integer
---@field Path string
Node = {}

---@param name string
---@return Node
---@overload fun(name: string, parent: Node, engine?: userdata): Node
function Node.New(name) end

---@param value boolean
function Node:SetActive(value) end

---@param newParent Node
---@param keepWorldPosition? boolean
function Node:SetParent(newParent, keepWorldPosition) end

function Node:DontDestroyOnLoad() end

---@param path string
---@return Node
function Node:Find(path) end

---@param name string
---@return Node
function Node:FindDeep(name) end

---@return userdata
function Node:SelfAndDescendants() end

---@param type userdata
---@return Component
---@overload fun(component: Component): Component
---@overload fun(typeName: string): Component
function Node:AddComponent(type) end

---@param type userdata
---@return Component
---@overload fun(typeName: string): Component
function Node:GetComponent(type) end

function Node:Destroy() end

---@param method string
---@param argument? any
---@return boolean
function Node:SendMessage(method, argument) end

---@param method string
---@param argument? any
---@return boolean
function Node:BroadcastMessage(method, argument) end

---@return string
function Node:ToString() end

---@param obj any
---@return boolean
function Node:Equals(obj) end

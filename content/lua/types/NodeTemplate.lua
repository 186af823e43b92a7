---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class NodeTemplate : System.Object
---@field File string
---@field Name string
---@field Active boolean
---@field NodeCount integer
NodeTemplate = {}

---@param type userdata
---@return boolean
function NodeTemplate:HasComponent(type) end

---@param json string
---@param file string
---@param resources? userdata
---@return NodeTemplate
---@overload fun(json: string, file: string, resources?: userdata): NodeTemplate
function NodeTemplate.Parse(json, file, resources) end

---@param parent? Node
---@param engine? userdata
---@return Node
function NodeTemplate:Instantiate(parent, engine) end

---@param obj any
---@return boolean
function NodeTemplate:Equals(obj) end

---@return string
function NodeTemplate:ToString() end

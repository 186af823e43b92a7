---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---A request described by its parts: protocol, host, port, API path, the request id that comes back with the response, and key-value arguments in the order they were added.
---@class Corvane.Net.TablemateHttpArgument : System.Object
---@field m_iCmdId string
---@field m_pArgs userdata
---@field Protocol string
---@field Host string
---@field Port integer
---@field API string
---@field CommandID string
---@field Args userdata
---@field Url string Protocol://Host:Port/API, the port written also when it is 80.
---@field Query string key=value&key=value… in order; nothing is escaped (scripts escape what needs it themselves).
Corvane.Net.TablemateHttpArgument = {}

---@param cmdId string
---@param host string
---@param api string
---@return Corvane.Net.TablemateHttpArgument
---@overload fun(cmdId: string, host: string, port: integer, api: string): Corvane.Net.TablemateHttpArgument
---@overload fun(cmdid: string, protocol: string, host: string, port: integer, api: string): Corvane.Net.TablemateHttpArgument
function Corvane.Net.TablemateHttpArgument.New(cmdId, host, api) end

---Adds one argument; a key given twice is the caller's mistake and is refused.
---@param key string
---@param value string
---@overload fun(key: string, value: integer)
---@overload fun(key: string, value: number)
function Corvane.Net.TablemateHttpArgument:addArgument(key, value) end

---@param obj any
---@return boolean
function Corvane.Net.TablemateHttpArgument:Equals(obj) end

---@return string
function Corvane.Net.TablemateHttpArgument:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Round-trip times per command id, measured by matching sampled requests with replies that carry their index id. Requests overtaken by a later reply wait aside and count as 5000 ms after 5 s.
---@class Corvane.TCP.NetRTT : System.Object
---@field List_Size integer
---@field Instance Corvane.TCP.NetRTT The running client's monitor.
Corvane.TCP.NetRTT = {}

---@return Corvane.TCP.NetRTT
function Corvane.TCP.NetRTT.New() end

function Corvane.TCP.NetRTT:Enable() end

function Corvane.TCP.NetRTT:Disable() end

---Samples rate percent of the requests with command id cmd.
---@param cmd integer
---@param rate integer
function Corvane.TCP.NetRTT:_Register(cmd, rate) end

---@param cmd integer
function Corvane.TCP.NetRTT:Unregister(cmd) end

---Command id, average milliseconds and sample count for each measured command.
---@return integer[]
function Corvane.TCP.NetRTT:GetRttList() end

---"cmd:ms," for each measured command, e.g. "1001:35,1002:120,".
---@return string
function Corvane.TCP.NetRTT:GetRTTListString() end

function Corvane.TCP.NetRTT:ClearRTTList() end

---Counts overtaken requests waiting 5 seconds or more as 5000 ms and forgets them.
function Corvane.TCP.NetRTT:CheckDiscardList() end

function Corvane.TCP.NetRTT:Reset() end

function Corvane.TCP.NetRTT:OnDestroy() end

---@param obj any
---@return boolean
function Corvane.TCP.NetRTT:Equals(obj) end

---@return string
function Corvane.TCP.NetRTT:ToString() end

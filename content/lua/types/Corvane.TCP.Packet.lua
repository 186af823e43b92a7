---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The fields every game packet has. On the wire: a 4-byte length (header + body), then command id, index id, mark code and error code, all little-endian, then the body.
---@class Corvane.TCP.Packet : System.Object
---@field BYTE_LENGTH integer
---@field SHORT_LENGTH integer
---@field INT_LENGTH integer
---@field LONG_LENGTH integer
---@field PACK_LENGTH integer
---@field HEAD_LENGTH integer
---@field PacketLength integer The whole frame: length field, header and body.
---@field BodyLength integer
---@field CommandID integer
---@field IndexID integer
---@field MarkCode integer
---@field Body string The body buffer itself, not a copy; a received packet moves its body out of the shared read chunk first.
---@field ErrorCode integer
Corvane.TCP.Packet = {}

---An empty packet (command id 0, no body); scripts may create one.
---@return Corvane.TCP.Packet
function Corvane.TCP.Packet.New() end

---@param obj any
---@return boolean
function Corvane.TCP.Packet:Equals(obj) end

---@return string
function Corvane.TCP.Packet:ToString() end

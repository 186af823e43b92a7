---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---A received packet with a read cursor over its body. Multi-byte reads are little-endian.
---@class Corvane.TCP.InputPacket : Corvane.TCP.Packet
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
Corvane.TCP.InputPacket = {}

---Parses a message as the transport delivers it: the frame without its length field.
---@param message string
---@param length integer
---@return Corvane.TCP.InputPacket
function Corvane.TCP.InputPacket.New(message, length) end

---@return integer
function Corvane.TCP.InputPacket:ReadByte() end

---@return integer
function Corvane.TCP.InputPacket:ReadShort() end

---@return integer
function Corvane.TCP.InputPacket:ReadInt() end

---@return integer
function Corvane.TCP.InputPacket:ReadLong() end

---@param size integer
---@return string
function Corvane.TCP.InputPacket:ReadByteBuffer(size) end

---An int32 byte count, then that many UTF-8 bytes; the cursor stays put when either part is missing.
---@return string
function Corvane.TCP.InputPacket:ReadString() end

---@param obj any
---@return boolean
function Corvane.TCP.InputPacket:Equals(obj) end

---@return string
function Corvane.TCP.InputPacket:ToString() end

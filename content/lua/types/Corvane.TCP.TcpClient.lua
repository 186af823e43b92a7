---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The game connection as scripts see it: queues packets on the main thread and, once per frame in TickClient, delivers the transport's events to the callback lists and hands the queue over.
---@class Corvane.TCP.TcpClient : System.Object
---@field PacketTooLargeErrorCode integer Error code of the answer the client makes up for a packet too large to send; it never left.
---@field UndecryptableBodyErrorCode integer Error code of a received packet whose encrypted body could not be decrypted; its body is then empty.
---@field MaxPacketsPerTick integer At most this many received packets reach the scripts in one frame; the rest wait for the next frames.
---@field TickBudget System.TimeSpan About this much of a frame goes to handing received packets to the scripts.
---@field IsEncrypt boolean
---@field EncryptKey string The body key (a setting; empty by default). Scripts replace it through SetEncrypt.
---@field SendTcpHanler function Called after a packet has been handed to the transport.
---@field ReceiveTcpHanler function Called for each received packet.
---@field TcpErrorHandler function Called with "Disconnect: " and the reason when the connection ends ("refused", "timed out", "closed by the server", ...).
---@field TcpConnectHandler function Called with an empty text when the connection is established.
---@field ip string Last server address or host name.
---@field port integer Last server port; -1 before the first connect.
Corvane.TCP.TcpClient = {}

---The running client's connection.
---@return Corvane.TCP.TcpClient
function Corvane.TCP.TcpClient.getInstance() end

---@param encrypt boolean
---@param key string
function Corvane.TCP.TcpClient.SetEncrypt(encrypt, key) end

---Turns body encryption on or off for this connection and sets its key.
---@param encrypt boolean
---@param key string
function Corvane.TCP.TcpClient:UseEncryption(encrypt, key) end

---Starts connecting; packets queued before this call are dropped, and encryption is off until the script sets it again.
---@param serverIP string
---@param serverPort integer
function Corvane.TCP.TcpClient:connectWithIP(serverIP, serverPort) end

---@param serverName string
---@param serverPort integer
function Corvane.TCP.TcpClient:connectWithName(serverName, serverPort) end

function Corvane.TCP.TcpClient:disConnect() end

---@return boolean
function Corvane.TCP.TcpClient:isConnected() end

---@param id integer
---@overload fun(pack: userdata)
function Corvane.TCP.TcpClient.send(id) end

---Queues a packet with the script's body, encrypted (mark 1) while encryption is on.
---@param id integer
---@param mes string
function Corvane.TCP.TcpClient.sendPbf(id, mes) end

---@param bytes string
---@param key string
---@return string
function Corvane.TCP.TcpClient.Encrypt(bytes, key) end

---The per-frame pump; every callback runs here, on the calling (main) thread.
function Corvane.TCP.TcpClient:TickClient() end

---@return Corvane.TCP.TcpClient
function Corvane.TCP.TcpClient.New() end

---@param obj any
---@return boolean
function Corvane.TCP.TcpClient:Equals(obj) end

---@return string
function Corvane.TCP.TcpClient:ToString() end

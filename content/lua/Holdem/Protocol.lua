-- The Hold'em table messages: protocol buffers of content/proto/Holdem, whose descriptor set the packer builds into
-- Holdem.Schema. Requests go out through the shell's TCP client; replies and pushes come back by command id.
local pb = require "pb"

local Protocol = {
  JOIN = 2001, LEAVE = 2002, ACTION = 2003, CHAT = 2004, HISTORY = 2005, VOICE = 2006,
  STATE = 2101, RESULT = 2102, CHAT_PUSH = 2103, VOICE_PUSH = 2104,
}

-- The message type of each command's body: requests, replies (when not refused) and pushes.
local REQUESTS = {
  [Protocol.JOIN] = "holdem.JoinTable", [Protocol.LEAVE] = "holdem.LeaveTable", [Protocol.ACTION] = "holdem.PlayerAction",
  [Protocol.CHAT] = "holdem.TableChat", [Protocol.HISTORY] = "holdem.HistoryRequest",
  [Protocol.VOICE] = "holdem.TableVoice",
}
local REPLIES = {
  [Protocol.JOIN] = "holdem.JoinReply", [Protocol.HISTORY] = "holdem.HandHistory",
  [Protocol.STATE] = "holdem.TableState", [Protocol.RESULT] = "holdem.HandResult", [Protocol.CHAT_PUSH] = "holdem.ChatNotice",
  [Protocol.VOICE_PUSH] = "holdem.VoiceNotice",
}

local loaded = false

function Protocol.Load()
  if loaded then return true end
  local ok, schema = pcall(require, "Holdem.Schema")
  if not ok then return false, "no schema: " .. tostring(schema) end
  local done, err = pb.load(schema)
  loaded = done
  return done, err
end

function Protocol.Send(command, message)
  Corvane.TCP.TcpClient.sendPbf(command, pb.encode(REQUESTS[command], message))
end

-- Calls f(message, refusal) for each frame of the command: the decoded body, or nil and the server's reason.
function Protocol.On(command, f)
  LuaAPI.OnSocket(command, function(err, body)
    if err ~= 0 then
      local ok, refusal = pcall(pb.decode, "holdem.ErrorReply", body)
      f(nil, ok and refusal.message or ("error " .. tostring(err)))
      return
    end
    local type = REPLIES[command]
    if type == nil then f({}) return end
    local ok, message = pcall(pb.decode, type, body)
    if ok then f(message) else Logger.Warning("[holdem] cannot read " .. type .. ": " .. tostring(message)) end
  end)
end

return Protocol

-- The demo app's entry: the shell runs this file, then calls Main().
require "LuaAPI"
local NetDemo = require "Demo.NetDemo"

-- Where the demo's servers are: DemoConfig.lua when present (tests write one), else the app settings.
local function Config()
  local ok, config = pcall(require, "DemoConfig")
  if ok and type(config) == "table" then return config end
  local AppConst = Quillbox.AppConst
  return {
    host = AppConst.SocketAddress ~= "" and AppConst.SocketAddress or "127.0.0.1",
    port = AppConst.SocketPort ~= 0 and AppConst.SocketPort or 7100,
    web = AppConst.WebUrl,
  }
end

function Main()
  Logger.Log("[demo] Main")
  -- The release tool writes this note into each data version, so the log shows which one runs.
  local hasNote, note = pcall(require, "Demo.UpdateNote")
  Logger.Log(hasNote and ("[demo] data version " .. tostring(note.svn) .. " (" .. note.origin .. ")") or "[demo] no update note")
  NetDemo.Start(Config())
end

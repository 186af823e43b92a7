-- The demo's entry script: the shell runs Main once the run state has built the script host.
LuaAPI = LuaAPI or { Tcp = {}, Native = {} }

function LuaAPI.GameUpdate() end
function LuaAPI.Tcp.OnStart() end
function LuaAPI.Tcp.OnSocket(code, err, body) end
function LuaAPI.Native.OnNotify(json) end

function Main()
    local ok, note = pcall(require, "Demo.UpdateNote")
    if ok then
        print("Tablemate demo: data version " .. tostring(note.svn) .. " (" .. note.origin .. ")")
    else
        print("Tablemate demo: no update note")
    end
end

-- Two buttons: a TCP login to the dev server's game server, and an HTTP request to its /demo/hello.
local cjson = require "cjson.safe"

local NetDemo = {}
local LOGIN = 1001
local PLAYER = "Alice"

local function Place(node, x, y)
  node.Transform.LocalPosition = { x = x, y = y, z = 0 }
end

local function Label(parent, name, text, x, y, size)
  local node = Node.New(name, parent)
  Place(node, x, y)
  local label = node:AddComponent(UILabel.New())
  label.Pivot = "TopLeft"
  label.Size = { x = 380, y = size + 8 }
  label.FontSize = size
  label.Depth = 2
  label.Text = text
  return label
end

local function Button(parent, name, text, x, y, onClick)
  local node = Node.New(name, parent)
  Place(node, x, y)
  local sprite = node:AddComponent(UISprite.New())
  sprite.Pivot = "TopLeft"
  sprite.Size = { x = 200, y = 48 }
  sprite.Depth = 1
  Label(node, "Label", text, 16, 12, 22)
  LuaAPI.OnClick(node, name, onClick)
  return node
end

function NetDemo.BuildUi()
  local root = Node.New("DemoUI")
  local uiRoot = root:AddComponent(UIRoot.New())
  uiRoot.Scaling = "Flexible"
  root:AddComponent(UICamera.New())
  local panel = Node.New("NetDemo", root)
  Place(panel, 20, 20)
  local back = panel:AddComponent(UISprite.New())
  back.Pivot = "TopLeft"
  back.Size = { x = 420, y = 260 }
  Label(panel, "Title", "Network · 网络", 20, 8, 24)
  return panel
end

function NetDemo.Start(config)
  local panel = NetDemo.BuildUi()
  local tcpStatus = Label(panel, "TcpStatus", "Not connected", 20, 116, 18)
  local httpStatus = Label(panel, "HttpStatus", "No request yet", 20, 216, 18)
  local tcp = Corvane.TCP.TcpClient.getInstance()
  local connecting = false

  Button(panel, "LoginButton", "TCP login", 20, 60, function()
    if not connecting then
      connecting = true
      tcp:connectWithIP(config.host, config.port)
    end
    tcpStatus.Text = "Logging in as " .. PLAYER .. "…"
    Corvane.TCP.TcpClient.sendPbf(LOGIN, cjson.encode({ name = PLAYER }))
  end)

  LuaAPI.OnSocket(LOGIN, function(err, body)
    local answer = cjson.decode(body) or {}
    if err == 0 and answer.ok then
      tcpStatus.Text = "Logged in as " .. tostring(answer.name) .. " (player " .. tostring(answer.playerId) .. ")"
    else
      tcpStatus.Text = "Login refused: " .. tostring(answer.error or err)
    end
  end)

  LuaAPI.OnSocket(LuaAPI.TcpClosed, function(_, reason)
    connecting = false
    tcpStatus.Text = "Disconnected (" .. tostring(reason) .. ")"
  end)

  Button(panel, "HelloButton", "HTTP hello", 20, 160, function()
    httpStatus.Text = "Requesting…"
    LuaAPI.HttpGet("hello", config.web .. "demo/hello?name=" .. PLAYER, function(text, failed)
      if failed then
        httpStatus.Text = text
        return
      end
      local answer = cjson.decode(text) or {}
      httpStatus.Text = tostring(answer.message) .. ", " .. tostring(answer.name)
    end)
  end)
end

return NetDemo

-- Two buttons: a TCP login to the dev server's game server, and an HTTP request to its /demo/hello.
local cjson = require "cjson.safe"

local NetDemo = {}
local LOGIN = 1001
local PLAYER = "Alice"

-- A new node at (x, y) under parent with a widget of the given class, anchored at its top left.
local function Widget(parent, name, class, x, y, width, height, depth)
  local node = Node.New(name, parent)
  node.Transform.LocalPosition = { x = x, y = y, z = 0 }
  local widget = node:AddComponent(class.New())
  widget.Pivot = "TopLeft"
  widget.Size = { x = width, y = height }
  widget.Depth = depth
  return widget, node
end

local function Label(parent, name, text, x, y, size)
  local label = Widget(parent, name, UILabel, x, y, 380, size + 8, 2)
  label.FontSize = size
  label.Text = text
  return label
end

local function Button(parent, name, text, x, y, onClick)
  local _, node = Widget(parent, name, UISprite, x, y, 200, 48, 1)
  Label(node, "Label", text, 16, 12, 22)
  LuaAPI.OnClick(node, name, onClick)
  return node
end

function NetDemo.BuildUi()
  local root = Node.New("DemoUI")
  local uiRoot = root:AddComponent(UIRoot.New())
  uiRoot.Scaling = "Flexible"
  root:AddComponent(UICamera.New())
  local _, panel = Widget(root, "NetDemo", UISprite, 20, 20, 420, 260, 0)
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

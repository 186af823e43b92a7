-- Effects: a coin flip-book, coins flying into the balance with a stream of sparks (the balance pops with an
-- animation clip at each landing), a blurred screen behind a dialog, and the player's avatar through the web file
-- cache (loading it again comes from the cached file).
local Ui = require "Demo.Ui"

local Effects = {}
local PATH = "UI/Demo/EffectsPanel"
local COIN = "UI/Demo/EffectsCoin"
local COINS, EVERY = 5, 0.15

local panel, config, ids = nil, nil, {}
local balance, avatarKey = 0, nil
local launches = {}

local function ShowBalance() Ui.SetText(panel, "Balance", Ui.Text(panel, "Balance", balance)) end

local function ShowAvatar(key)
  avatarKey = key
  Ui.SetText(panel, "AvatarStatus", Ui.Text(panel, key))
end

local function AvatarFile() return Quillbox.Util.CacheFilePath .. "demo-avatar.png" end

local function Exists(path)
  local f = io.open(path, "rb")
  if f then f:close() end
  return f ~= nil
end

local function LoadAvatar()
  local cached = Exists(AvatarFile())
  ShowAvatar("AvatarLoading")
  LuaAPI.DownloadTexture(config.web .. "demo/avatar.png", AvatarFile(), function(result, value)
    if panel == nil then return end
    if result == 2 then
      Ui.Component(panel:Find("Avatar"), "UITexture").MainTexture = value
      ShowAvatar(cached and "AvatarCached" or "AvatarDownloaded")
    else
      Logger.Warning("[demo] avatar: " .. tostring(value))
      ShowAvatar("AvatarFailed")
    end
  end)
end

-- One coin: an invisible carrier flies the curved path, the spinning coin follows its position.
local function Launch()
  local coin = Corvane.ResourceManager.LoadAndInstance(COIN, "FlyingCoin", panel.Transform)
  if coin == nil then return end
  local trace = Ui.Component(coin:Find("Carrier"), "TargetTrace")
  trace.onFinish = function(code)
    if code ~= 0 then return end
    coin:Destroy()
    balance = balance + 10
    if panel == nil then return end
    ShowBalance()
    Corvane.ResourceManager.PlayAnimation(panel:Find("Balance"), "pop", "Anim/BalancePop")
  end
  trace:Trace(panel:Find("Flip").Transform, panel:Find("Balance").Transform, false)
end

LuaAPI.OnUpdate(function(deltaTime)
  if panel == nil then return end
  for i = #launches, 1, -1 do
    launches[i] = launches[i] - deltaTime
    if launches[i] <= 0 then
      table.remove(launches, i)
      Launch()
    end
  end
end)

local function FlyCoins()
  Ui.Component(panel:Find("Sparks"), "Particle2Target"):Play(panel:Find("Balance").Transform)
  for i = 1, COINS do launches[#launches + 1] = (i - 1) * EVERY end
end

local function ShowDialog(open)
  panel:Find("BlurCamera"):SetActive(open)
  NivraBlurEffect1.SwitchBlur = open
  panel:Find("Dialog"):SetActive(open)
end

function Effects.Open(demoConfig)
  config = demoConfig
  panel = Ui.Open(PATH)
  if panel == nil then return end
  ids = {
    LuaAPI.OnClick(panel:Find("Fly"), "EffectsFly", FlyCoins),
    LuaAPI.OnClick(panel:Find("Blur"), "EffectsBlur", function() ShowDialog(true) end),
    LuaAPI.OnClick(panel:Find("Dialog/Close"), "EffectsClose", function() ShowDialog(false) end),
    LuaAPI.OnClick(panel:Find("Reload"), "EffectsReload", LoadAvatar),
  }
  ShowBalance()
  LoadAvatar()
end

function Effects.Close()
  if panel then ShowDialog(false) end
  launches = {}
  Ui.Close(PATH, ids)
  panel = nil
end

function Effects.Relabel()
  if Ui.Relabel(PATH, panel) then
    ShowBalance()
    if avatarKey then ShowAvatar(avatarKey) end
  end
end

return Effects

-- Online: sign-in through the dev provider (the profile goes to the lobby), a shop of three coin packs bought from
-- the dev store (receipt checked by the shell, then consumed), a rewarded ad placeholder that grants coins, the
-- analytics collector's latest events, and pushes from the command line shown in the lobby.
local cjson = require "cjson.safe"
local Ui = require "Demo.Ui"

local Online = {}
local PATH = "UI/Demo/OnlinePanel"
local PACKS = { Pack1 = "coins_small", Pack2 = "coins_medium", Pack3 = "coins_large" }
local AD_REWARD = 100

local panel, ids, lobby, config = nil, {}, nil, nil
local status, statusArgs = "Ready", {}
local prices, events = {}, nil

local function Decode(args) return cjson.decode(args[0]) or {} end

local function Render()
  if panel == nil then return end
  Ui.SetText(panel, "Status", Ui.Text(panel, status, unpack(statusArgs)))
  Ui.SetText(panel, "Coins", Ui.Text(panel, "Coins", IAPManager.Instance:GetCoins()))
  for button, id in pairs(PACKS) do
    if prices[id] then Ui.SetText(panel, button .. "/Label", Ui.Text(panel, "Pack", prices[id].coins, prices[id].price)) end
  end
  if events then Ui.SetText(panel, "EventList", events) end
end

local function Show(key, ...)
  status, statusArgs = key, { ... }
  Render()
end

local function SignedIn(userId, name)
  Show("SignedIn", userId)
  if lobby then lobby.ShowAccount(name, IAPManager.Instance:GetCoins()) end
  IAPManager.Instance:IAPInit(cjson.encode({ "coins_small", "coins_medium", "coins_large" }))
end

LuaAPI.OnNative("OnGoogleLogin", "OnlineGoogle", function(args)
  local answer = Decode(args)
  if answer.res then SignedIn(answer.userId, answer.profile.name) else Show("SignInFailed", answer.error) end
end)
LuaAPI.OnNative("OnFBLogin", "OnlineFacebook", function(args)
  local info = cjson.decode(Decode(args).info or "") or {}
  if info.user_id then SignedIn(info.user_id, info.profile.name) else Show("SignInFailed", info.error) end
end)
LuaAPI.OnNative("ProductList", "OnlineProducts", function(args)
  local answer = Decode(args)
  local coins = { coins_small = 1000, coins_medium = 6000, coins_large = 15000 }
  for _, p in ipairs(answer.dataList or {}) do prices[p.id] = { price = p.price, coins = coins[p.id] or "?" } end
  Render()
end)
LuaAPI.OnNative("IAP", "OnlineBought", function(args)
  local answer = Decode(args)
  if answer.stateCode ~= "0" then return Show("BuyFailed", answer.result) end
  Show("Bought", answer.productId)
  IAPManager.Instance:ConsumeProduct(cjson.encode({ orderId = answer.orderId }))
end)
LuaAPI.OnNative("OnConsumeProduct", "OnlineConsumed", function(args)
  local answer = Decode(args)
  if answer.stateCode == "0" then Show("Consumed", answer.productId, answer.coins) else Show("ConsumeFailed", answer.result) end
end)
LuaAPI.OnNative("OnCoinsChanged", "OnlineCoins", function(args)
  if lobby then lobby.ShowCoins(Decode(args).coins) end
  Render()
end)
LuaAPI.OnNative("FBRAdDidLoad", "OnlineAdLoaded", function() FBToolKit.Instance:ShowRewardedVideoAD() end)
LuaAPI.OnNative("FBAdDidFailWithError", "OnlineAdFailed", function(args) Show("AdFailed", Decode(args).info) end)
LuaAPI.OnNative("FBAdComplete", "OnlineAdReward", function()
  if IAPManager.Instance:AddCoins(AD_REWARD, "rewarded ad") then Show("AdReward", AD_REWARD) end
end)
LuaAPI.OnNative("OnPushReceived", "OnlinePush", function(args)
  if lobby then lobby.ShowNotice(Decode(args).message) end
end)

local function LoadEvents()
  LuaAPI.HttpGet("online-events", config.web .. "services/events?limit=8", function(text, failed)
    local answer = not failed and cjson.decode(text)
    if type(answer) ~= "table" or type(answer.events) ~= "table" then return Show("EventsFailed", tostring(text)) end
    local lines = { Ui.Text(panel, "Events") }
    for _, e in ipairs(answer.events) do
      lines[#lines + 1] = string.format("%s  %s · %s  %s", (e.received or ""):sub(12, 19), e.source or "", e.name or "", e.userId or "")
    end
    events = table.concat(lines, "\n")
    Render()
  end)
end

local actions = {
  SignIn = function()
    Show("SigningIn")
    GoogleLoginUtil.GoogleLogin()
  end,
  SignInFacebook = function()
    Show("SigningIn")
    FBToolKit.Instance:FacebookLogin()
  end,
  Ad = function()
    Show("AdLoading")
    FBToolKit.Instance:RewardedVideoAd("demo_reward", Quillbox.AppConst.UserId, "coins")
  end,
  Events = function()
    FirebaseUtils.LogEvent("demo_events_opened", "")
    LoadEvents()
  end,
}
for button, id in pairs(PACKS) do
  actions[button] = function()
    Show("Buying", id)
    IAPManager.Instance:IAPPay(cjson.encode({ productId = id }))
  end
end

function Online.Open(demoConfig, theLobby)
  config, lobby = demoConfig, theLobby
  panel = Ui.Open(PATH)
  if panel == nil then return end
  ids = {}
  for name, action in pairs(actions) do
    ids[#ids + 1] = LuaAPI.OnClick(panel:Find(name), "Online" .. name, action)
  end
  Render()
end

function Online.Close()
  Ui.Close(PATH, ids)
  panel = nil
end

function Online.Relabel()
  if Ui.Relabel(PATH, panel) then Render() end
end

return Online

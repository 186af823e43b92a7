-- The lobby: the player's profile from the HTTP server, the language switch, and the buttons to the sections.
local cjson = require "cjson.safe"
local Ui = require "Demo.Ui"

local Lobby = {}
local PATH = "UI/Demo/LobbyPanel"
local LANGUAGES = { English = "en", Chinese = "zh" }

local panel, config, current
local profile, profileError
local sections = {
  CardTable = require "Demo.CardTable",
  Voice = require "Demo.Voice",
  ColorGame = require "Demo.ColorGame",
  Device = require "Demo.Device",
  UiTools = require "Demo.UiTools",
  Support = require "Demo.Support",
  Effects = require "Demo.Effects",
  Online = require "Demo.Online",
}
-- Hold'em arrives by hot update: without it the lobby keeps its other sections.
local hasHoldem, holdem = pcall(require, "Holdem.Game")
sections.Holdem = hasHoldem and holdem or nil

-- The first character of a UTF-8 text.
local function Initial(text)
  return text:match("^[%z\1-\127\194-\244][\128-\191]*") or "?"
end

local function ShowProfile()
  if profile then
    Ui.SetText(panel, "PlayerName", profile.nickname)
    Ui.SetText(panel, "Avatar/Initial", Initial(profile.nickname))
    Ui.SetText(panel, "PlayerInfo", Ui.Text(panel, "Info", profile.level, profile.coins))
  elseif profileError then
    Ui.SetText(panel, "PlayerInfo", Ui.Text(panel, "ProfileFailed", profileError))
  end
end

function Lobby.UserId()
  return Quillbox.AppConst.UserId ~= "" and Quillbox.AppConst.UserId or "1001"
end

local function LoadProfile()
  LuaAPI.HttpGet("profile", config.web .. "demo/profile?uid=" .. Lobby.UserId(), function(text, failed)
    local answer = not failed and cjson.decode(text)
    if type(answer) == "table" and type(answer.nickname) == "string" then
      profile = answer
    else
      profileError = failed and text or "unexpected answer"
      Logger.Warning("[demo] profile: " .. tostring(text))
    end
    ShowProfile()
  end)
end

-- The signed-in account of the Online section, its coins, and the latest push, shown in the top bar.
function Lobby.ShowAccount(name, coins)
  profile = { nickname = name, level = profile and profile.level or 1, coins = coins }
  ShowProfile()
end

function Lobby.ShowCoins(coins)
  if profile then profile.coins = coins end
  ShowProfile()
end

function Lobby.ShowNotice(text) Ui.SetText(panel, "Notice", text) end

-- The name the card table logs in with.
function Lobby.PlayerName()
  return profile and profile.nickname or "guest"
end

local function Open(name)
  if current == sections[name] then return end
  if current then current.Close() end
  ADLocalLog.AddLog("[demo] open " .. name)
  current = sections[name]
  current.Open(config, Lobby)
end

-- A section sends the player to another one (the Hold'em table to the shop).
function Lobby.OpenSection(name) if sections[name] then Open(name) end end

local cjson = require "cjson.safe"
local quitAsked = false

-- Esc: back to the lobby from a section; in the lobby, asks whether to quit.
local function Escape()
  if quitAsked then return end
  if current then
    current.Close()
    current = nil
    return
  end
  quitAsked = true
  NativeToolkit.ShowConfirm(Ui.Text(panel, "QuitTitle"), Ui.Text(panel, "QuitBody"), nil, Ui.Text(panel, "QuitYes"), Ui.Text(panel, "QuitNo"))
end

LuaAPI.OnNative("OnDialogPress", "LobbyQuit", function(args)
  if not quitAsked then return end
  quitAsked = false
  local answer = cjson.decode(args[0]) or {}
  if answer.res then Application.Quit() end
end)
LuaAPI.OnNative("escape", "LobbyEscape", Escape)

-- Stores the choice, then every open panel takes its labels from the new language's label file.
local function SwitchLanguage(language)
  PersistentDataMgr.SetString(MultiLanguageUtil.SELECT_LANGUAGE_KEY, language)
  PersistentDataMgr.Save()
  Ui.Relabel(PATH, panel)
  ShowProfile()
  if current then current.Relabel() end
end

function Lobby.Start(demoConfig)
  config = demoConfig
  InputManager.Instance:RegisterKey("escape", "LobbyEscape")
  panel = Ui.Open(PATH, true)
  if panel == nil then return end
  for button, language in pairs(LANGUAGES) do
    LuaAPI.OnClick(panel:Find(button), button, function() SwitchLanguage(language) end)
  end
  for name in pairs(sections) do
    LuaAPI.OnClick(panel:Find(name), name, function() Open(name) end)
  end
  UITools.ShowHide(panel:Find("Holdem"), sections.Holdem ~= nil)
  LoadProfile()
  if config.holdem and config.holdem.autoplay and sections.Holdem then Open("Holdem") end
end

return Lobby

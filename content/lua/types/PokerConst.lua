---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Store keys, file and bundle names and default endpoints of the start-up and update flow, as scripts see them: writable, and what a script writes it reads back, while the shell keeps its own names and build settings.
---@class PokerConst : System.Object
---@field SvnVersionKey string
---@field ModuleControlKey string
---@field UseLuaHotUpdateKey string
---@field HotUpdateStringKey string
---@field LuaInfoFileName string
---@field LuaVersionFileName string
---@field ServerInfoBundleName string
---@field LocalInfoBundleName string
---@field LocalFileVersionName string
---@field LanguageBundleName string
---@field CSLanguageZipName string
---@field SupportLanguage string
---@field SupportLanguageFileName string
---@field CSLanguageVersionFileName string
---@field SupportLanguageBundleName string
---@field PrefabLabelLanguage string
---@field PrefabLabelLanguageBundleName string
---@field DeviceTimeStampKey string
---@field RunningKey string
---@field LoadingViewPath string
---@field TipsViewPath string
---@field CSLanguageVersionKey string
---@field HotUpdateURLProtocolKey string
---@field HotUpdateURLHostKey string
---@field HotUpdateURLPathKey string
---@field IsSkipHotUpdateKey string
---@field HotUpdateURLProtocol string
---@field HotUpdateURLHost string
---@field HotUpdateURLPath string
---@field CDNHotUpdateURL string
PokerConst = {}

---@return PokerConst
function PokerConst.New() end

---@param obj any
---@return boolean
function PokerConst:Equals(obj) end

---@return string
function PokerConst:ToString() end

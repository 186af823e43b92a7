---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The update server's offer, from the hot-update information.
---@class HotUpdateData
---@field MinVersion string
---@field Version string
---@field MinSvnVersion integer
---@field SvnVersion integer
---@field DownLoadURL string
---@field ServerURL string
---@field BDicPath string
---@field SDicPath string
---@field LanguageVersion integer
---@field LanguageFilePath string
---@field LanguageMd5 string
HotUpdateData = {}

---@param json string
---@param source? string
---@return HotUpdateData
function HotUpdateData.FromJson(json, source) end

---@return string
function HotUpdateData:GetBundlePath() end

---@return string
function HotUpdateData:GetLuaPath() end

---@return string
function HotUpdateData:GetLanguagePath() end

---@return string
function HotUpdateData:ToString() end

---@return HotUpdateData
function HotUpdateData.New() end

---@param obj any
---@return boolean
function HotUpdateData:Equals(obj) end

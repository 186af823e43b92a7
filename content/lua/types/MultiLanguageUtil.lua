---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The player's language, the languages the app offers, and the two per-language text files: the label texts of every UI template (applied to each new instance) and the shell's own built-in texts.
---@class MultiLanguageUtil : System.Object
---@field DEFAULT_LANGUAGE string
---@field SELECT_LANGUAGE_KEY string
---@field supportLanguage System.Collections.Generic.List_string
---@field labelLanguageDataMap userdata
---@field csLocalizableMap userdata
---@field SystemLanguage function The device's language code before mapping; the desktop's locale unless replaced.
MultiLanguageUtil = {}

---The stored choice; on the first run the device's language when offered, else English, then stored. Until the language folder is released the offer is unknown: English is used but nothing is stored.
---@return string
function MultiLanguageUtil.GetPlayerLanguageShort() end

---@return string
function MultiLanguageUtil.GetSystemLanguageShort() end

---The device's language with the two codes the app names differently mapped ("fil" → "ph", "in" → "id").
---@return string
function MultiLanguageUtil.FindLanguageShort() end

---The offered languages from "SupportLanguage.txt": the app's own list, else "common"; empty (with a warning) when unreadable.
---@return System.Collections.Generic.List_string
function MultiLanguageUtil.GetSupportLanguage() end

---The label texts of a language, from the cache when allowed; a malformed file is an error to the caller and is not cached.
---@param language string
---@param usedCash boolean
---@return userdata
function MultiLanguageUtil.ReadLanguageLabelInfo(language, usedCash) end

---@param path string
---@param language string
---@return System.Collections.Generic.Dictionary_string_string
function MultiLanguageUtil.FindLableInfoByPath(path, language) end

---Sets every label below node (inactive ones too) that the language's label file names for the template at path. A malformed label file is logged and leaves the template's texts.
---@param path string
---@param node Node
---@param language string
---@return Node
function MultiLanguageUtil.ChangeGameObjectLanuage(path, node, language) end

---One built-in text of a language, "" when missing. Outside debug builds a missing file gives empty texts, kept only until the file is there (before the first release it is not yet).
---@param language string
---@param key string
---@param usedCash boolean
---@return string
function MultiLanguageUtil.GetCSLocalizableText(language, key, usedCash) end

---@return MultiLanguageUtil
function MultiLanguageUtil.New() end

---@param obj any
---@return boolean
function MultiLanguageUtil:Equals(obj) end

---@return string
function MultiLanguageUtil:ToString() end

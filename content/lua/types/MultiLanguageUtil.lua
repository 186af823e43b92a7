---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The player's language and the label and built-in texts of the running client, as scripts reach them.
---@class MultiLanguageUtil : System.Object
---@field DEFAULT_LANGUAGE string
---@field SELECT_LANGUAGE_KEY string
MultiLanguageUtil = {}

---The stored choice; on the first run the device's language when offered, else English, then stored.
---@return string
function MultiLanguageUtil.GetPlayerLanguageShort() end

---The device's language code, mapped as FindLanguageShort does.
---@return string
function MultiLanguageUtil.GetSystemLanguageShort() end

---The device's language with the two codes the app names differently mapped ("fil" to "ph", "in" to "id").
---@return string
function MultiLanguageUtil.FindLanguageShort() end

---The offered languages from "SupportLanguage.txt": the app's own list, else "common"; empty when unreadable.
---@return System.Collections.Generic.List_string
function MultiLanguageUtil.GetSupportLanguage() end

---The label texts of a language, from the cache when allowed.
---@param language string
---@param usedCash boolean
---@return userdata
function MultiLanguageUtil.ReadLanguageLabelInfo(language, usedCash) end

---The label texts of the template at the path in the language.
---@param path string
---@param language string
---@return System.Collections.Generic.Dictionary_string_string
function MultiLanguageUtil.FindLableInfoByPath(path, language) end

---Sets every label below the node that the language's label file names for the template at the path.
---@param path string
---@param node Node
---@param language string
---@return Node
function MultiLanguageUtil.ChangeGameObjectLanuage(path, node, language) end

---One built-in text of a language, "" when missing.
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

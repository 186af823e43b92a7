---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The app as a whole: its platform, folders, frame rate and quitting.
---@class Application : System.Object
---@field Platform string Scripts branch on it for phone-only paths; the desktop shell is neither phone.
---@field IsMobilePlatform boolean
---@field PersistentDataPath string
---@field StreamingAssetsPath string
---@field TargetFrameRate integer
---@field IsFocused boolean
---@field IsPaused boolean
Application = {}

function Application.Quit() end

---@param obj any
---@return boolean
function Application:Equals(obj) end

---@return string
function Application:ToString() end

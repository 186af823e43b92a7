---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Google sign-in; the reply arrives as "OnGoogleLogin" (res, userId, idToken, profile, or error).
---@class GoogleLoginUtil : System.Object
GoogleLoginUtil = {}

function GoogleLoginUtil.GoogleLogin() end

function GoogleLoginUtil.GoogleLogout() end

---@return GoogleLoginUtil
function GoogleLoginUtil.New() end

---@param obj any
---@return boolean
function GoogleLoginUtil:Equals(obj) end

---@return string
function GoogleLoginUtil:ToString() end

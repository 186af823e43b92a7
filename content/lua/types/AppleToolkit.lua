---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' entry to Sign in with Apple; a completed login arrives as "OnAppleLogin".
---@class AppleToolkit : System.Object
---@field Instance AppleToolkit
AppleToolkit = {}

---@return boolean
function AppleToolkit:IsSupportSignIn() end

function AppleToolkit:Login() end

function AppleToolkit:ToLogin() end

---@return AppleToolkit
function AppleToolkit.New() end

---@param obj any
---@return boolean
function AppleToolkit:Equals(obj) end

---@return string
function AppleToolkit:ToString() end

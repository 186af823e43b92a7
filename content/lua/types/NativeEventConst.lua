---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The operation types of native callbacks; EVENT_ID_KEY is the member that names one.
---@class NativeEventConst : System.Object
---@field EVENT_ID_KEY string
---@field PRODUCT_LIST string
---@field PAY string
---@field IAP string
---@field SCREEN_SHOT string
---@field IMAGE_SAVE string
---@field IMAGE_PICKED string
---@field PICK_CONTACT string
---@field DIALOG_PRESS string
---@field RATE_PRESS string
---@field FB_INIT string
---@field FB_HIDE_UNITY string
---@field FB_LOGIN string
---@field FB_REFRESH_ACCESS_TOKEN string
---@field FB_POST_TO_WALL string
---@field FB_FEED_SHARE string
---@field FB_UPLOAD_IMAGE string
---@field FB_SHARE_WITH_FRIENDS string
---@field FB_GET_PROFILE_PIC string
---@field FB_GET_USER_DETAILS string
---@field FB_APP_INVITE string
---@field FB_APP_LINK string
---@field FB_DEFERRED_APP_LINK string
---@field FB_DEL_APP_REQUEST string
---@field SHARE_FINISH string
---@field IOS_CONTACT string
---@field RECEIVE_MESSAGE string
---@field GOOGLESCORE_REPLY string
---@field SDK_LOGIN string
---@field GET_PRODUCT_DETAILS string
---@field FB_AD_DID_LOAD string
---@field FB_AD_COMPLETE string
---@field FB_AD_DID_CLICK string
---@field FB_AD_DID_CLOSE string
---@field FB_AD_Did_FAIL_WITH_ERROR string
---@field IMAGE_SAVE_ERROR string
---@field Apple_LOGIN string
---@field CREATE_DEEP_LINK string
---@field RECEIVED_DEEP_LINK string
---@field RECORDING_FINISH string Reported by the voice recorder.
NativeEventConst = {}

---@param obj any
---@return boolean
function NativeEventConst:Equals(obj) end

---@return string
function NativeEventConst:ToString() end

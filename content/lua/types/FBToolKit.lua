---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' Facebook entry: login, details, app events, ads; every result comes back as a native callback.
---@class FBToolKit : System.Object
---@field adDidClose boolean
---@field isLoaded boolean
---@field Instance FBToolKit
FBToolKit = {}

---@return FBToolKit
function FBToolKit.New() end

function FBToolKit.FacebookInit() end

function FBToolKit.FacebookActivateApp() end

---@overload fun(json: string)
function FBToolKit:FacebookLogin() end

function FBToolKit:FacebookRefreshAccessToken() end

---@param toId string
---@param link string
---@param linkName string
---@param linkCaption string
---@param linkDescription string
---@param picture string
---@param mediaSource string
function FBToolKit:FacebookFeedShare(toId, link, linkName, linkCaption, linkDescription, picture, mediaSource) end

---@param title string
---@param caption string
---@param description string
---@param image string
---@param link string
function FBToolKit:FacebookPostToWall(title, caption, description, image, link) end

---@param image Texture2D
---@param message string
function FBToolKit:FacebookUploadImage(image, message) end

---@param title string
---@param message string
---@param data string
---@param toListJson string
---@param filtersStr string
---@param maxRecipients integer
function FBToolKit:FacebookShareWithFriends(title, message, data, toListJson, filtersStr, maxRecipients) end

function FBToolKit:FacebookGetProfilePic() end

function FBToolKit:FacebookGetUserDetails() end

function FBToolKit:FacebookLogout() end

---@param priceCurrency string
---@param priceAmount number
---@param packageName string
function FBToolKit:FacebookLogPurchase(priceCurrency, priceAmount, packageName) end

---@param numGold integer
---@param storeItem string
---@overload fun(evtName: string, valToSum: number, paramsMapJson: string)
function FBToolKit:FacebookLogAppEvent(numGold, storeItem) end

---@param registrationMethod string
function FBToolKit:LogCompleteRegistrationEvent(registrationMethod) end

---@param applinkurl string
---@param previewImageUrl string
function FBToolKit:FacebookInviteApp(applinkurl, previewImageUrl) end

function FBToolKit:FacebookAppLink() end

function FBToolKit:FacebookDeferredAppLinkData() end

---@param requestID string
function FBToolKit:FacebookDelAppRequest(requestID) end

function FBToolKit.InitFacebookShare() end

---@param url string
function FBToolKit:FacebookImageShare(url) end

---@param localUrl string
function FBToolKit:FacebookLocalImageShare(localUrl) end

---@param url string
function FBToolKit:FacebookVideoShare(url) end

---@param text string
---@param url string
function FBToolKit:FacebookTextShare(text, url) end

---@param placementID string
---@param adSize string
---@param adPos string
---@param xPos number
---@param yPos number
function FBToolKit:BannerAd(placementID, adSize, adPos, xPos, yPos) end

---@param placementID string
function FBToolKit:InterstitialAd(placementID) end

---@param placementID string
---@param userID string
---@param rewardID string
function FBToolKit:RewardedVideoAd(placementID, userID, rewardID) end

function FBToolKit:ShowRewardedVideoAD() end

---@param obj any
---@return boolean
function FBToolKit:Equals(obj) end

---@return string
function FBToolKit:ToString() end

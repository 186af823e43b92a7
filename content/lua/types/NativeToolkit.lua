---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The phone features around the games, on its own node "NativeToolkit", where the phone side also posts its replies; the replies reach the scripts as native callbacks.
---@class NativeToolkit : Behaviour
---@field NodeName string
---@field Instance NativeToolkit The toolkit on its own node kept across scene loads, created on first use.
---@field OnDownload function Listeners of the download progress text.
---@field OnWebLoadComplete function Listeners of a finished in-app web page load (the desktop opens pages in the browser, so it is never raised).
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
NativeToolkit = {}

---@param texture Texture2D
---@param fileName string
---@param fileType string
function NativeToolkit.SaveImage(texture, fileName, fileType) end

---@param fileName string
---@param albumName string
---@param fileType string
---@param screenArea table
function NativeToolkit.SaveScreenshot(fileName, albumName, fileType, screenArea) end

function NativeToolkit.CreateScreenShotCamera() end

---@param fileName string
---@param albumName string
---@param fileType string
---@param screenArea table
function NativeToolkit.ScreenShotCameraSaveImage(fileName, albumName, fileType, screenArea) end

---@param path string
---@return Texture2D
function NativeToolkit.LoadImageFromFile(path) end

---@param json string
function NativeToolkit.PickImage(json) end

---@param json string
function NativeToolkit.TakeCameraShot(json) end

---@param path string
function NativeToolkit:OnPickImage(path) end

---@param path string
function NativeToolkit:OnCameraFinished(path) end

function NativeToolkit.PickContact() end

---@param data string
function NativeToolkit:OnPickContactFinished(data) end

---@param JsonStr string
function NativeToolkit.OnIOSContact(JsonStr) end

---@param subject string
---@param body string
---@param pathToImageAttachment string
---@param to string
---@param cc string
---@param bcc string
function NativeToolkit.SendEmail(subject, body, pathToImageAttachment, to, cc, bcc) end

---@param title string
---@param message string
---@param callback any
---@param positiveBtnText string
---@param negativeBtnText string
function NativeToolkit.ShowConfirm(title, message, callback, positiveBtnText, negativeBtnText) end

---@param title string
---@param message string
---@param callback any
---@param btnText string
function NativeToolkit.ShowAlert(title, message, callback, btnText) end

---@param result string
function NativeToolkit:OnDialogPress(result) end

---@param title string
---@param message string
---@param positiveBtnText string
---@param neutralBtnText string
---@param negativeBtnText string
---@param appleId string
---@param callback any
function NativeToolkit.RateApp(title, message, positiveBtnText, neutralBtnText, negativeBtnText, appleId, callback) end

---@param result string
function NativeToolkit:OnRatePress(result) end

---@return boolean
function NativeToolkit.StartLocation() end

---@return number
function NativeToolkit.GetLongitude() end

---@return number
function NativeToolkit.GetLatitude() end

function NativeToolkit.StopLocation() end

---@return string
function NativeToolkit.GetCountryCode() end

---@return string
function NativeToolkit.GetLanguageCode() end

function NativeToolkit.LineLogin() end

function NativeToolkit.LineLogout() end

---Fractional minutes are kept, so a script can ask for seconds.
---@param title string
---@param message string
---@param id integer
---@param delayInMinutes number
---@param sound string
---@param vibrate boolean
---@param smallIcon string
---@param largeIcon string
function NativeToolkit.ScheduleLocalNotification(title, message, id, delayInMinutes, sound, vibrate, smallIcon, largeIcon) end

---@param id integer
function NativeToolkit.ClearLocalNotification(id) end

function NativeToolkit.ClearAllLocalNotifications() end

---@return boolean
function NativeToolkit.WasLaunchedFromNotification() end

---@param url string
---@param savePath string
function NativeToolkit.DownloadApp(url, savePath) end

---@param apkPath string
function NativeToolkit.InstallApk(apkPath) end

---@param progress string
function NativeToolkit:OnDownloadChange(progress) end

---@return integer
function NativeToolkit.GetAPILevel() end

---@return boolean
function NativeToolkit.CheckVersion() end

---@param url string
function NativeToolkit.OpenURL(url) end

---@param url string
---@param top integer
---@param left integer
---@param bottom integer
---@param right integer
function NativeToolkit.LoadUrl(url, top, left, bottom, right) end

---@return boolean
function NativeToolkit.FixAndroidOCrash() end

---@param userid string
---@param username string
---@param usertype integer
function NativeToolkit.talkingDataInit(userid, username, usertype) end

---@param userid string
---@param username string
---@param channel string
---@param userType integer
---@param version string
function NativeToolkit.GameInfoInit(userid, username, channel, userType, version) end

---@param userid string
---@param username string
---@param sex integer
function NativeToolkit.talkingDataPlayerInfo(userid, username, sex) end

---@param amount number
---@param reason string
function NativeToolkit.onReward(amount, reason) end

---@param id string
function NativeToolkit.onBeginMission(id) end

---@param id string
function NativeToolkit.onCompletedMission(id) end

---@param item string
---@param itemNumber integer
---@param priceInVirtualCurrency number
function NativeToolkit.onPurchase(item, itemNumber, priceInVirtualCurrency) end

---@param item string
---@param itemNumber integer
function NativeToolkit.OnUse(item, itemNumber) end

---@param actionId string
---@param parameters string
function NativeToolkit.OnEvent(actionId, parameters) end

---@param orderid string
---@param name string
---@param money number
---@param gold number
---@param paytype string
function NativeToolkit.talkingDataPay(orderid, name, money, gold, paytype) end

---@param orderid string
function NativeToolkit.talkingDataPayDone(orderid) end

function NativeToolkit.TalkingDataAppCpaRegister() end

function NativeToolkit.TalkingDataAppCpaLogin() end

function NativeToolkit.TalkingDataAppCpaOnPay() end

---@param tags string
---@param tagValue string
function NativeToolkit.SendAndroidPushTag(tags, tagValue) end

---@return NativeToolkit
function NativeToolkit.New() end

---@param routine userdata
---@return userdata
function NativeToolkit:StartTask(routine) end

function NativeToolkit:StopAllTasks() end

function NativeToolkit:Destroy() end

---@param obj any
---@return boolean
function NativeToolkit:Equals(obj) end

---@return string
function NativeToolkit:ToString() end

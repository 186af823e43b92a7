---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' web file cache: downloads of texts, images and video files, results through the Lua entry points.
---@class WWWFileUtil : System.Object
---@field Instance WWWFileUtil
---@field downloadingMap userdata
WWWFileUtil = {}

---@param url string
function WWWFileUtil.DownloadText(url) end

---@param url string
---@overload fun(url: string, nativePath: string)
function WWWFileUtil.DownloadTexture(url) end

---@param url string
---@param localUrl string
function WWWFileUtil.DownloadMP4(url, localUrl) end

---@param comp UITexture
---@param nativePath string
---@return boolean
function WWWFileUtil.SetTextureFromCache(comp, nativePath) end

---@param url string
---@param ie userdata
function WWWFileUtil:AddDownloadCoroutine(url, ie) end

---@param url string
---@param isStopCoroutine boolean
function WWWFileUtil:RemoveDownloadCoroutine(url, isStopCoroutine) end

---@return WWWFileUtil
function WWWFileUtil.New() end

---@param obj any
---@return boolean
function WWWFileUtil:Equals(obj) end

---@return string
function WWWFileUtil:ToString() end

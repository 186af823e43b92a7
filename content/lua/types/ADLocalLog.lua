---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' view of the event journal.
---@class ADLocalLog : System.Object
---@field Instance ADLocalLog The journal's object while it runs; none before it started or after it stopped.
---@field isEnable boolean
---@field logUrl string
ADLocalLog = {}

---@return boolean
function ADLocalLog.IsCanLog() end

---@param content string
function ADLocalLog.AddLog(content) end

---@param file string
---@return integer
function ADLocalLog.GetFileLength(file) end

---@param id string
---@param url string
---@param filepath string
---@param fieldname string
---@return boolean
function ADLocalLog.SendFileToServer(id, url, filepath, fieldname) end

---@param id string
---@param url string
---@param filepath string
---@param start integer
---@param end_ integer
---@param fieldname string
---@return boolean
function ADLocalLog.SendFileSegmentToServer(id, url, filepath, start, end_, fieldname) end

---@param uid string
---@param timestamp integer
function ADLocalLog.SendSegmentLogFile(uid, timestamp) end

---@param filename string
---@param moment System.DateTime
---@return boolean
---@return integer
---@return integer
function ADLocalLog:GetTimeInterval(filename, moment) end

---@return ADLocalLog
function ADLocalLog.New() end

---@param obj any
---@return boolean
function ADLocalLog:Equals(obj) end

---@return string
function ADLocalLog:ToString() end

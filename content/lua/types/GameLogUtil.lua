---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' view of their own log files.
---@class GameLogUtil : System.Object
---@field RootPath string
GameLogUtil = {}

---@param oldP string
---@param newP string
function GameLogUtil.FileMove(oldP, newP) end

---@param path string
function GameLogUtil.FileDelete(path) end

---@param path string
---@return boolean
function GameLogUtil.FileExists(path) end

---@param path string
function GameLogUtil.DirectoryCreate(path) end

---@param path string
---@param recursive boolean
function GameLogUtil.DirectoryDelete(path, recursive) end

---@param path string
---@return boolean
function GameLogUtil.DirectoryExist(path) end

---@param path string
---@return integer
function GameLogUtil.DirectorySize(path) end

---@param file string
---@param content string
function GameLogUtil.Write(file, content) end

---@param file string
---@return integer
function GameLogUtil.GetFileLength(file) end

function GameLogUtil.CloseLogFile() end

---@param id string
---@param url string
---@param filepath string
---@param fieldname string
---@return boolean
function GameLogUtil.SendFileToServer(id, url, filepath, fieldname) end

---@param id string
---@param url string
---@param filepath string
---@param start integer
---@param end_ integer
---@param fieldname string
---@return boolean
function GameLogUtil.SendFileSegmentToServer(id, url, filepath, start, end_, fieldname) end

---@return GameLogUtil
function GameLogUtil.New() end

---@param obj any
---@return boolean
function GameLogUtil:Equals(obj) end

---@return string
function GameLogUtil:ToString() end

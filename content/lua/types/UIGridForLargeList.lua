---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class UIGridForLargeList : UIGrid
---@field mTrans Transform
---@field mScroll UIScrollView
---@field mHorizontal boolean
---@field cullContent boolean
---@field Arrangement integer
---@field CellWidth number
---@field CellHeight number
---@field MaxPerLine integer
---@field AnimateSmoothly boolean
---@field HideInactive boolean
---@field Sorting integer
---@field RepositionNow boolean
---@field onReposition userdata
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
UIGridForLargeList = {}

function UIGridForLargeList:Init() end

---@return boolean
function UIGridForLargeList:CacheScrollView() end

---@param moved UIPanel
function UIGridForLargeList:OnMove(moved) end

function UIGridForLargeList:CullContent() end

---@return UIGridForLargeList
function UIGridForLargeList.New() end

function UIGridForLargeList:Reposition() end

---@return userdata
function UIGridForLargeList:GetChildList() end

---@param routine userdata
---@return userdata
function UIGridForLargeList:StartTask(routine) end

function UIGridForLargeList:StopAllTasks() end

function UIGridForLargeList:Destroy() end

---@param obj any
---@return boolean
function UIGridForLargeList:Equals(obj) end

---@return string
function UIGridForLargeList:ToString() end

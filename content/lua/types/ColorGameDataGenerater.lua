---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---Produces throw records for the scripts: runs throws of hidden color game scenes (each in an engine and physics world of its own, on worker threads), keeps the ones that end at rest and flat, and hands each record to onColorDataGenerate on the main thread.
---@class ColorGameDataGenerater : Behaviour
---@field NodeName string
---@field DataEvent string
---@field SlotCount integer
---@field SlotSpacing number
---@field SlotOrigin number
---@field MinimumFrames integer
---@field MaxNeedDataCount integer Throws asked for at once beyond this are refused: a runaway request would keep every core busy for minutes.
---@field Instance ColorGameDataGenerater The generator of the calling thread's engine, while one lives.
---@field onColorDataGenerate function Receivers of finished records (id "OnGetColorGameData", the record); the Lua host adds its notify forwarder.
---@field NeedDataCount integer
---@field Count integer
---@field Index integer
---@field scenes userdata
---@field PoolSize integer Hidden scenes kept while many throws are wanted: one per core (at least 3, at most the 31 slots).
---@field Seed integer? Seeds the throws of new hidden scenes; null draws them from the clock.
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
ColorGameDataGenerater = {}

---@param needCount integer
function ColorGameDataGenerater.GetData(needCount) end

function ColorGameDataGenerater:CheckGenerator() end

---@return ColorGameScene
function ColorGameDataGenerater:CreateMachine() end

---@param scene ColorGameScene
function ColorGameDataGenerater:DoGenerate(scene) end

---@param data userdata
function ColorGameDataGenerater:OnGenerateAnimData(data) end

---@return ColorGameDataGenerater
function ColorGameDataGenerater.New() end

---@param routine userdata
---@return userdata
function ColorGameDataGenerater:StartTask(routine) end

function ColorGameDataGenerater:StopAllTasks() end

function ColorGameDataGenerater:Destroy() end

---@param obj any
---@return boolean
function ColorGameDataGenerater:Equals(obj) end

---@return string
function ColorGameDataGenerater:ToString() end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The color game scene: records throws step by step and replays a record frame by frame with any three colors on top. A hidden copy lives in an engine of its own, whose frames a worker thread runs until the throw is judged.
---@class ColorGameScene : Behaviour
---@field JudgeAfterSeconds number
---@field GiveUpAfterSeconds number
---@field TimeoutSeconds number
---@field ThrowDownForce number
---@field PosLeft table
---@field PosMid table
---@field PosRight table
---@field cubeParent Node
---@field topLight Node
---@field flatLight Node
---@field leftObj Node
---@field midObj Node
---@field rightObj Node
---@field handDrailObj Node
---@field Dice userdata Draws the throw forces and the idle faces; seed it to repeat a throw.
---@field PreSimulated boolean A hidden copy in an engine of its own: each throw runs to its end on a worker thread.
---@field GameState integer The state scripts see; a throw running on a worker shows as Playing until it is judged.
---@field IsDiscarded boolean
---@field Enabled boolean
---@field IsActiveAndEnabled boolean
---@field Node Node
---@field Transform Transform
---@field Engine userdata
---@field Name string
---@field IsDestroyed boolean
ColorGameScene = {}

function ColorGameScene:InitScene() end

function ColorGameScene:StartGame() end

---A force component from -1.999 to 2, never 0.
---@return number
---@overload fun(random: userdata): number
function ColorGameScene.GetRandomForceValue() end

---The force for the draw n (1 to 3999): n / 1000, folded to 2 - x above 2.
---@param n integer
---@return number
function ColorGameScene.ForceFromDraw(n) end

---@param lf table
---@param mf table
---@param rf table
function ColorGameScene:Roll(lf, mf, rf) end

---Waits for a throw running on a worker (tests and tools).
---@param timeout System.TimeSpan
---@return boolean
function ColorGameScene:WaitForThrow(timeout) end

---Ends a hidden copy: stops its throw at the next frame and frees its physics world.
function ColorGameScene:Discard() end

function ColorGameScene:RecordFrame() end

---@return boolean
function ColorGameScene:IsStopped() end

---@return boolean
function ColorGameScene:IsCorrectEnd() end

---@return boolean
function ColorGameScene:IsTimeout() end

---@return userdata
function ColorGameScene:GetAnimData() end

---@return boolean
function ColorGameScene:isGameStop() end

---@param data userdata
---@param colorList string
function ColorGameScene:DoRestar(data, colorList) end

---@param data userdata
function ColorGameScene:BeginReAni(data) end

function ColorGameScene:DoReAni() end

---@param isInRoom boolean
function ColorGameScene:SetIsGameRoom(isInRoom) end

function ColorGameScene:SetRandomCube() end

function ColorGameScene:ResetCube2Random() end

---@param data userdata
---@return string
function ColorGameScene:GetFrameData(data) end

---@return ColorGameScene
function ColorGameScene.New() end

---@param routine userdata
---@return userdata
function ColorGameScene:StartTask(routine) end

function ColorGameScene:StopAllTasks() end

function ColorGameScene:Destroy() end

---@param obj any
---@return boolean
function ColorGameScene:Equals(obj) end

---@return string
function ColorGameScene:ToString() end

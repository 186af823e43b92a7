---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---One animation set on, or queued on, a track of a node's skeleton.
---@class SpineTrackEntry : System.Object
---@field Node Node
---@field TrackIndex integer
---@field Animation string
---@field Loop boolean
---@field Delay number
---@field AnimationEnd number When the animation ends, in seconds; 0 for one that does not play.
---@field IsComplete boolean
---@field Complete function Called with the entry when its animation completes.
SpineTrackEntry = {}

---One animation set on, or queued on, a track of a node's skeleton.
---@param node Node
---@param trackIndex integer
---@param animation string
---@param loop boolean
---@param delay number
---@return SpineTrackEntry
function SpineTrackEntry.New(node, trackIndex, animation, loop, delay) end

---@param obj any
---@return boolean
function SpineTrackEntry:Equals(obj) end

---@return string
function SpineTrackEntry:ToString() end

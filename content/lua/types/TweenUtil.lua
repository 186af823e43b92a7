---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---One-call tweens of a node's position, scale, alpha and rotation. Each returns the node's tween of that kind, so a script can set its easing or listen for its end; nothing when the object is not a live node.
---@class TweenUtil : System.Object
TweenUtil = {}

---@param go any
function TweenUtil.CleanAllTween(go) end

---@param go any
---@param from table
---@param to table
---@param isWorld boolean
---@param duration number
---@param delay number
---@return TweenPosition
function TweenUtil.BeginTweenPosition(go, from, to, isWorld, duration, delay) end

---@param go any
---@param x1 number
---@param y1 number
---@param x2 number
---@param y2 number
---@param duration number
---@return TweenPosition
function TweenUtil.PositionWorld(go, x1, y1, x2, y2, duration) end

---@param go any
---@param x1 number
---@param y1 number
---@param x2 number
---@param y2 number
---@param duration number
---@param delay number
---@return TweenPosition
function TweenUtil.PositionWorldWD(go, x1, y1, x2, y2, duration, delay) end

---@param go any
---@param x1 number
---@param y1 number
---@param x2 number
---@param y2 number
---@param duration number
---@return TweenPosition
function TweenUtil.PositionLocal(go, x1, y1, x2, y2, duration) end

---@param go any
---@param x1 number
---@param y1 number
---@param x2 number
---@param y2 number
---@param duration number
---@param delay number
---@return TweenPosition
function TweenUtil.PositionLocalWD(go, x1, y1, x2, y2, duration, delay) end

---@param go any
---@param x number
---@param y number
---@param duration number
---@return TweenPosition
function TweenUtil.PositionWorldTo(go, x, y, duration) end

---@param go any
---@param x number
---@param y number
---@param duration number
---@param delay number
---@return TweenPosition
function TweenUtil.PositionWorldToWD(go, x, y, duration, delay) end

---@param go any
---@param x number
---@param y number
---@param duration number
---@return TweenPosition
function TweenUtil.PositionLocalTo(go, x, y, duration) end

---@param go any
---@param x number
---@param y number
---@param duration number
---@param delay number
---@return TweenPosition
function TweenUtil.PositionLocalToWD(go, x, y, duration, delay) end

---@param go any
---@param to any
---@param duration number
---@param delay number
---@return TweenPosition
function TweenUtil.PositionWorldToObject(go, to, duration, delay) end

---@param go any
---@param to any
---@param duration number
---@param delay number
---@return TweenPosition
function TweenUtil.PositionLocalToObject(go, to, duration, delay) end

---@param go any
---@param from table
---@param to table
---@param duration number
---@param delay number
---@return TweenScale
function TweenUtil.BeginTweenScale(go, from, to, duration, delay) end

---@param go any
---@param duration number
---@return TweenScale
function TweenUtil.ScaleToOne(go, duration) end

---@param go any
---@param duration number
---@param delay number
---@return TweenScale
function TweenUtil.ScaleToOneWD(go, duration, delay) end

---@param go any
---@param duration number
---@return TweenScale
function TweenUtil.ScaleToZero(go, duration) end

---@param go any
---@param duration number
---@param delay number
---@return TweenScale
function TweenUtil.ScaleToZeroWD(go, duration, delay) end

---@param go any
---@param x1 number
---@param y1 number
---@param x2 number
---@param y2 number
---@param duration number
---@return TweenScale
function TweenUtil.Scale(go, x1, y1, x2, y2, duration) end

---@param go any
---@param x1 number
---@param y1 number
---@param x2 number
---@param y2 number
---@param duration number
---@param delay number
---@return TweenScale
function TweenUtil.ScaleWD(go, x1, y1, x2, y2, duration, delay) end

---@param go any
---@param x number
---@param y number
---@param duration number
---@return TweenScale
function TweenUtil.ScaleTo(go, x, y, duration) end

---@param go any
---@param x number
---@param y number
---@param duration number
---@param delay number
---@return TweenScale
function TweenUtil.ScaleToWD(go, x, y, duration, delay) end

---@param go any
---@param to any
---@param duration number
---@param delay number
---@return TweenScale
function TweenUtil.ScaleToObject(go, to, duration, delay) end

---@param go any
---@param from number
---@param to number
---@param duration number
---@param delay number
---@return TweenAlpha
function TweenUtil.BeginTweenAlpha(go, from, to, duration, delay) end

---@param go any
---@param from table
---@param to table
---@param duration number
---@param delay number
---@return TweenRotation
function TweenUtil.BeginTweenRotation(go, from, to, duration, delay) end

---@param go any
---@param x1 number
---@param y1 number
---@param z1 number
---@param x2 number
---@param y2 number
---@param z2 number
---@param duration number
---@return TweenRotation
function TweenUtil.Rotation(go, x1, y1, z1, x2, y2, z2, duration) end

---@param go any
---@param x1 number
---@param y1 number
---@param z1 number
---@param x2 number
---@param y2 number
---@param z2 number
---@param duration number
---@param delay number
---@return TweenRotation
function TweenUtil.RotationWD(go, x1, y1, z1, x2, y2, z2, duration, delay) end

---@param go any
---@param x2 number
---@param y2 number
---@param z2 number
---@param duration number
---@return TweenRotation
function TweenUtil.RotatioTo(go, x2, y2, z2, duration) end

---@param go any
---@param x1 number
---@param x2 number
---@param duration number
---@param delay number
---@return TweenRotation
function TweenUtil.RotationXWD(go, x1, x2, duration, delay) end

---@param go any
---@param x2 number
---@param duration number
---@param delay number
---@return TweenRotation
function TweenUtil.RotationXToWD(go, x2, duration, delay) end

---@param go any
---@param y1 number
---@param y2 number
---@param duration number
---@param delay number
---@return TweenRotation
function TweenUtil.RotationYWD(go, y1, y2, duration, delay) end

---@param go any
---@param x2 number
---@param duration number
---@param delay number
---@return TweenRotation
function TweenUtil.RotationYToWD(go, x2, duration, delay) end

---@param go any
---@param z1 number
---@param z2 number
---@param duration number
---@param delay number
---@return TweenRotation
function TweenUtil.RotationZWD(go, z1, z2, duration, delay) end

---@param go any
---@param z2 number
---@param duration number
---@param delay number
---@return TweenRotation
function TweenUtil.RotationZToWD(go, z2, duration, delay) end

---@param obj any
---@return boolean
function TweenUtil:Equals(obj) end

---@return string
function TweenUtil:ToString() end

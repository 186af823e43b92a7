---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.TimeSpan
---@field HoursPerDay integer
---@field MaxValue System.TimeSpan
---@field MicrosecondsPerDay integer
---@field MicrosecondsPerHour integer
---@field MicrosecondsPerMillisecond integer
---@field MicrosecondsPerMinute integer
---@field MicrosecondsPerSecond integer
---@field MillisecondsPerDay integer
---@field MillisecondsPerHour integer
---@field MillisecondsPerMinute integer
---@field MillisecondsPerSecond integer
---@field MinutesPerDay integer
---@field MinutesPerHour integer
---@field MinValue System.TimeSpan
---@field NanosecondsPerTick integer
---@field SecondsPerDay integer
---@field SecondsPerHour integer
---@field SecondsPerMinute integer
---@field TicksPerDay integer
---@field TicksPerHour integer
---@field TicksPerMicrosecond integer
---@field TicksPerMillisecond integer
---@field TicksPerMinute integer
---@field TicksPerSecond integer
---@field Zero System.TimeSpan
---@field Days integer
---@field Hours integer
---@field Microseconds integer
---@field Milliseconds integer
---@field Minutes integer
---@field Nanoseconds integer
---@field Seconds integer
---@field Ticks integer
---@field TotalDays number
---@field TotalHours number
---@field TotalMicroseconds number
---@field TotalMilliseconds number
---@field TotalMinutes number
---@field TotalNanoseconds number
---@field TotalSeconds number
System.TimeSpan = {}

---@return System.TimeSpan
---@overload fun(hours: integer, minutes: integer, seconds: integer): System.TimeSpan
---@overload fun(days: integer, hours: integer, minutes: integer, seconds: integer): System.TimeSpan
---@overload fun(days: integer, hours: integer, minutes: integer, seconds: integer, milliseconds: integer): System.TimeSpan
---@overload fun(days: integer, hours: integer, minutes: integer, seconds: integer, milliseconds: integer, microseconds: integer): System.TimeSpan
---@overload fun(ticks: integer): System.TimeSpan
function System.TimeSpan.New() end

---@param ts System.TimeSpan
---@return System.TimeSpan
function System.TimeSpan:Add(ts) end

---@param t1 System.TimeSpan
---@param t2 System.TimeSpan
---@return integer
function System.TimeSpan.Compare(t1, t2) end

---@param value any
---@return integer
---@overload fun(value: System.TimeSpan): integer
function System.TimeSpan:CompareTo(value) end

---@param divisor number
---@return System.TimeSpan
---@overload fun(ts: System.TimeSpan): number
function System.TimeSpan:Divide(divisor) end

---@return System.TimeSpan
function System.TimeSpan:Duration() end

---@param value any
---@return boolean
---@overload fun(obj: System.TimeSpan): boolean
---@overload fun(t1: System.TimeSpan, t2: System.TimeSpan): boolean
function System.TimeSpan:Equals(value) end

---@param value number
---@return System.TimeSpan
---@overload fun(days: integer): System.TimeSpan
---@overload fun(days: integer, hours?: integer, minutes?: integer, seconds?: integer, milliseconds?: integer, microseconds?: integer): System.TimeSpan
function System.TimeSpan.FromDays(value) end

---@param value number
---@return System.TimeSpan
---@overload fun(hours: integer): System.TimeSpan
---@overload fun(hours: integer, minutes?: integer, seconds?: integer, milliseconds?: integer, microseconds?: integer): System.TimeSpan
function System.TimeSpan.FromHours(value) end

---@param value number
---@return System.TimeSpan
---@overload fun(microseconds: integer): System.TimeSpan
function System.TimeSpan.FromMicroseconds(value) end

---@param value number
---@return System.TimeSpan
---@overload fun(milliseconds: integer): System.TimeSpan
---@overload fun(milliseconds: integer, microseconds: integer): System.TimeSpan
function System.TimeSpan.FromMilliseconds(value) end

---@param value number
---@return System.TimeSpan
---@overload fun(minutes: integer): System.TimeSpan
---@overload fun(minutes: integer, seconds?: integer, milliseconds?: integer, microseconds?: integer): System.TimeSpan
function System.TimeSpan.FromMinutes(value) end

---@param value number
---@return System.TimeSpan
---@overload fun(seconds: integer): System.TimeSpan
---@overload fun(seconds: integer, milliseconds?: integer, microseconds?: integer): System.TimeSpan
function System.TimeSpan.FromSeconds(value) end

---@param value integer
---@return System.TimeSpan
function System.TimeSpan.FromTicks(value) end

---@return integer
function System.TimeSpan:GetHashCode() end

---@param factor number
---@return System.TimeSpan
function System.TimeSpan:Multiply(factor) end

---@return System.TimeSpan
function System.TimeSpan:Negate() end

---@param s string
---@return System.TimeSpan
---@overload fun(input: string, formatProvider: userdata): System.TimeSpan
function System.TimeSpan.Parse(s) end

---@param input string
---@param format string
---@param formatProvider userdata
---@return System.TimeSpan
---@overload fun(input: string, format: string, formatProvider: userdata, styles: integer): System.TimeSpan
---@overload fun(input: string, formats: string[], formatProvider: userdata): System.TimeSpan
---@overload fun(input: string, formats: string[], formatProvider: userdata, styles: integer): System.TimeSpan
function System.TimeSpan.ParseExact(input, format, formatProvider) end

---@param ts System.TimeSpan
---@return System.TimeSpan
function System.TimeSpan:Subtract(ts) end

---@return string
---@overload fun(format: string): string
---@overload fun(format: string, formatProvider: userdata): string
function System.TimeSpan:ToString() end

---@param input string
---@param formatProvider userdata
---@return boolean
---@return System.TimeSpan
---@overload fun(s: string): boolean, System.TimeSpan
function System.TimeSpan.TryParse(input, formatProvider) end

---@param input string
---@param format string
---@param formatProvider userdata
---@param styles integer
---@return boolean
---@return System.TimeSpan
---@overload fun(input: string, format: string, formatProvider: userdata): boolean, System.TimeSpan
---@overload fun(input: string, formats: string[], formatProvider: userdata, styles: integer): boolean, System.TimeSpan
---@overload fun(input: string, formats: string[], formatProvider: userdata): boolean, System.TimeSpan
function System.TimeSpan.TryParseExact(input, format, formatProvider, styles) end

---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.DateTime
---@field MaxValue System.DateTime
---@field MinValue System.DateTime
---@field UnixEpoch System.DateTime
---@field Date System.DateTime
---@field Day integer
---@field DayOfWeek integer
---@field DayOfYear integer
---@field Hour integer
---@field Kind integer
---@field Microsecond integer
---@field Millisecond integer
---@field Minute integer
---@field Month integer
---@field Nanosecond integer
---@field Now System.DateTime
---@field Second integer
---@field Ticks integer
---@field TimeOfDay System.TimeSpan
---@field Today System.DateTime
---@field UtcNow System.DateTime
---@field Year integer
System.DateTime = {}

---@return System.DateTime
---@overload fun(date: table, time: table): System.DateTime
---@overload fun(date: table, time: table, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, calendar: userdata): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, calendar: userdata): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, calendar: userdata): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, calendar: userdata, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, kind: integer): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, calendar: userdata): System.DateTime
---@overload fun(year: integer, month: integer, day: integer, hour: integer, minute: integer, second: integer, millisecond: integer, microsecond: integer, calendar: userdata, kind: integer): System.DateTime
---@overload fun(ticks: integer): System.DateTime
---@overload fun(ticks: integer, kind: integer): System.DateTime
function System.DateTime.New() end

---@param value System.TimeSpan
---@return System.DateTime
function System.DateTime:Add(value) end

---@param value number
---@return System.DateTime
function System.DateTime:AddDays(value) end

---@param value number
---@return System.DateTime
function System.DateTime:AddHours(value) end

---@param value number
---@return System.DateTime
function System.DateTime:AddMicroseconds(value) end

---@param value number
---@return System.DateTime
function System.DateTime:AddMilliseconds(value) end

---@param value number
---@return System.DateTime
function System.DateTime:AddMinutes(value) end

---@param months integer
---@return System.DateTime
function System.DateTime:AddMonths(months) end

---@param value number
---@return System.DateTime
function System.DateTime:AddSeconds(value) end

---@param value integer
---@return System.DateTime
function System.DateTime:AddTicks(value) end

---@param value integer
---@return System.DateTime
function System.DateTime:AddYears(value) end

---@param t1 System.DateTime
---@param t2 System.DateTime
---@return integer
function System.DateTime.Compare(t1, t2) end

---@param value System.DateTime
---@return integer
---@overload fun(value: any): integer
function System.DateTime:CompareTo(value) end

---@param year integer
---@param month integer
---@return integer
function System.DateTime.DaysInMonth(year, month) end

---@return table
---@return table
---@overload fun(): integer, integer, integer
function System.DateTime:Deconstruct() end

---@param value System.DateTime
---@return boolean
---@overload fun(t1: System.DateTime, t2: System.DateTime): boolean
---@overload fun(value: any): boolean
function System.DateTime:Equals(value) end

---@param dateData integer
---@return System.DateTime
function System.DateTime.FromBinary(dateData) end

---@param fileTime integer
---@return System.DateTime
function System.DateTime.FromFileTime(fileTime) end

---@param fileTime integer
---@return System.DateTime
function System.DateTime.FromFileTimeUtc(fileTime) end

---@param d number
---@return System.DateTime
function System.DateTime.FromOADate(d) end

---@return string[]
---@overload fun(format: integer): string[]
---@overload fun(format: integer, provider: userdata): string[]
---@overload fun(provider: userdata): string[]
function System.DateTime:GetDateTimeFormats() end

---@return integer
function System.DateTime:GetHashCode() end

---@return integer
function System.DateTime:GetTypeCode() end

---@return boolean
function System.DateTime:IsDaylightSavingTime() end

---@param year integer
---@return boolean
function System.DateTime.IsLeapYear(year) end

---@param s string
---@return System.DateTime
---@overload fun(s: string, provider: userdata): System.DateTime
---@overload fun(s: string, provider: userdata, styles: integer): System.DateTime
function System.DateTime.Parse(s) end

---@param s string
---@param format string
---@param provider userdata
---@return System.DateTime
---@overload fun(s: string, format: string, provider: userdata, style: integer): System.DateTime
---@overload fun(s: string, formats: string[], provider: userdata, style: integer): System.DateTime
function System.DateTime.ParseExact(s, format, provider) end

---@param value System.DateTime
---@param kind integer
---@return System.DateTime
function System.DateTime.SpecifyKind(value, kind) end

---@param value System.DateTime
---@return System.TimeSpan
---@overload fun(value: System.TimeSpan): System.DateTime
function System.DateTime:Subtract(value) end

---@return integer
function System.DateTime:ToBinary() end

---@return integer
function System.DateTime:ToFileTime() end

---@return integer
function System.DateTime:ToFileTimeUtc() end

---@return System.DateTime
function System.DateTime:ToLocalTime() end

---@return string
function System.DateTime:ToLongDateString() end

---@return string
function System.DateTime:ToLongTimeString() end

---@return number
function System.DateTime:ToOADate() end

---@return string
function System.DateTime:ToShortDateString() end

---@return string
function System.DateTime:ToShortTimeString() end

---@return string
---@overload fun(provider: userdata): string
---@overload fun(format: string): string
---@overload fun(format: string, provider: userdata): string
function System.DateTime:ToString() end

---@return System.DateTime
function System.DateTime:ToUniversalTime() end

---@param s string
---@return boolean
---@return System.DateTime
---@overload fun(s: string, provider: userdata): boolean, System.DateTime
---@overload fun(s: string, provider: userdata, styles: integer): boolean, System.DateTime
function System.DateTime.TryParse(s) end

---@param s string
---@param format string
---@param provider userdata
---@param style integer
---@return boolean
---@return System.DateTime
---@overload fun(s: string, formats: string[], provider: userdata, style: integer): boolean, System.DateTime
function System.DateTime.TryParseExact(s, format, provider, style) end

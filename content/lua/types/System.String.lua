---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class System.String : System.Object
---@field Empty string
---@field Length integer
System.String = {}

---@param c integer
---@param count integer
---@return string
---@overload fun(value: integer[]): string
---@overload fun(value: integer[], startIndex: integer, length: integer): string
function System.String.New(c, count) end

---@return any
function System.String:Clone() end

---@param strA string
---@param indexA integer
---@param strB string
---@param indexB integer
---@param length integer
---@return integer
---@overload fun(strA: string, indexA: integer, strB: string, indexB: integer, length: integer, ignoreCase: boolean): integer
---@overload fun(strA: string, indexA: integer, strB: string, indexB: integer, length: integer, ignoreCase: boolean, culture: userdata): integer
---@overload fun(strA: string, indexA: integer, strB: string, indexB: integer, length: integer, culture: userdata, options: integer): integer
---@overload fun(strA: string, indexA: integer, strB: string, indexB: integer, length: integer, comparisonType: integer): integer
---@overload fun(strA: string, strB: string): integer
---@overload fun(strA: string, strB: string, ignoreCase: boolean): integer
---@overload fun(strA: string, strB: string, ignoreCase: boolean, culture: userdata): integer
---@overload fun(strA: string, strB: string, culture: userdata, options: integer): integer
---@overload fun(strA: string, strB: string, comparisonType: integer): integer
function System.String.Compare(strA, indexA, strB, indexB, length) end

---@param strA string
---@param indexA integer
---@param strB string
---@param indexB integer
---@param length integer
---@return integer
---@overload fun(strA: string, strB: string): integer
function System.String.CompareOrdinal(strA, indexA, strB, indexB, length) end

---@param value any
---@return integer
---@overload fun(strB: string): integer
function System.String:CompareTo(value) end

---@param values userdata
---@return string
---@overload fun(arg0: any): string
---@overload fun(arg0: any, arg1: any): string
---@overload fun(arg0: any, arg1: any, arg2: any): string
---@overload fun(...: any): string
---@overload fun(str0: string, str1: string): string
---@overload fun(str0: string, str1: string, str2: string): string
---@overload fun(str0: string, str1: string, str2: string, str3: string): string
---@overload fun(...: string): string
function System.String.Concat(values) end

---@param value integer
---@return boolean
---@overload fun(value: integer, comparisonType: integer): boolean
---@overload fun(value: string): boolean
---@overload fun(value: string, comparisonType: integer): boolean
function System.String:Contains(value) end

---@param sourceIndex integer
---@param destination integer[]
---@param destinationIndex integer
---@param count integer
function System.String:CopyTo(sourceIndex, destination, destinationIndex, count) end

---@param value integer
---@return boolean
---@overload fun(value: string): boolean
---@overload fun(value: string, ignoreCase: boolean, culture: userdata): boolean
---@overload fun(value: string, comparisonType: integer): boolean
function System.String:EndsWith(value) end

---@return table
function System.String:EnumerateRunes() end

---@param obj any
---@return boolean
---@overload fun(value: string): boolean
---@overload fun(a: string, b: string): boolean
---@overload fun(a: string, b: string, comparisonType: integer): boolean
---@overload fun(value: string, comparisonType: integer): boolean
function System.String:Equals(obj) end

---@param provider userdata
---@param format string
---@param arg0 any
---@return string
---@overload fun(provider: userdata, format: string, arg0: any, arg1: any): string
---@overload fun(provider: userdata, format: string, arg0: any, arg1: any, arg2: any): string
---@overload fun(provider: userdata, format: string, ...: any): string
---@overload fun(provider: userdata, format: userdata, ...: any): string
---@overload fun(format: string, arg0: any): string
---@overload fun(format: string, arg0: any, arg1: any): string
---@overload fun(format: string, arg0: any, arg1: any, arg2: any): string
---@overload fun(format: string, ...: any): string
function System.String.Format(provider, format, arg0) end

---@return userdata
function System.String:GetEnumerator() end

---@return integer
---@overload fun(comparisonType: integer): integer
function System.String:GetHashCode() end

---@return integer
function System.String:GetTypeCode() end

---@param value integer
---@return integer
---@overload fun(value: integer, startIndex: integer): integer
---@overload fun(value: integer, startIndex: integer, count: integer): integer
---@overload fun(value: integer, comparisonType: integer): integer
---@overload fun(value: string): integer
---@overload fun(value: string, startIndex: integer): integer
---@overload fun(value: string, startIndex: integer, count: integer): integer
---@overload fun(value: string, startIndex: integer, count: integer, comparisonType: integer): integer
---@overload fun(value: string, startIndex: integer, comparisonType: integer): integer
---@overload fun(value: string, comparisonType: integer): integer
function System.String:IndexOf(value) end

---@param anyOf integer[]
---@return integer
---@overload fun(anyOf: integer[], startIndex: integer): integer
---@overload fun(anyOf: integer[], startIndex: integer, count: integer): integer
function System.String:IndexOfAny(anyOf) end

---@param startIndex integer
---@param value string
---@return string
function System.String:Insert(startIndex, value) end

---@param str string
---@return string
function System.String.Intern(str) end

---@param str string
---@return string
function System.String.IsInterned(str) end

---@return boolean
---@overload fun(normalizationForm: integer): boolean
function System.String:IsNormalized() end

---@param value string
---@return boolean
function System.String.IsNullOrEmpty(value) end

---@param value string
---@return boolean
function System.String.IsNullOrWhiteSpace(value) end

---@param separator integer
---@param ... any
---@return string
---@overload fun(separator: integer, ...: string): string
---@overload fun(separator: integer, value: string[], startIndex: integer, count: integer): string
---@overload fun(separator: string, values: userdata): string
---@overload fun(separator: string, ...: any): string
---@overload fun(separator: string, ...: string): string
---@overload fun(separator: string, value: string[], startIndex: integer, count: integer): string
function System.String.Join(separator, ...) end

---@param value integer
---@return integer
---@overload fun(value: integer, startIndex: integer): integer
---@overload fun(value: integer, startIndex: integer, count: integer): integer
---@overload fun(value: string): integer
---@overload fun(value: string, startIndex: integer): integer
---@overload fun(value: string, startIndex: integer, count: integer): integer
---@overload fun(value: string, startIndex: integer, count: integer, comparisonType: integer): integer
---@overload fun(value: string, startIndex: integer, comparisonType: integer): integer
---@overload fun(value: string, comparisonType: integer): integer
function System.String:LastIndexOf(value) end

---@param anyOf integer[]
---@return integer
---@overload fun(anyOf: integer[], startIndex: integer): integer
---@overload fun(anyOf: integer[], startIndex: integer, count: integer): integer
function System.String:LastIndexOfAny(anyOf) end

---@return string
---@overload fun(normalizationForm: integer): string
function System.String:Normalize() end

---@param totalWidth integer
---@return string
---@overload fun(totalWidth: integer, paddingChar: integer): string
function System.String:PadLeft(totalWidth) end

---@param totalWidth integer
---@return string
---@overload fun(totalWidth: integer, paddingChar: integer): string
function System.String:PadRight(totalWidth) end

---@param startIndex integer
---@return string
---@overload fun(startIndex: integer, count: integer): string
function System.String:Remove(startIndex) end

---@param oldChar integer
---@param newChar integer
---@return string
---@overload fun(oldValue: string, newValue: string): string
---@overload fun(oldValue: string, newValue: string, ignoreCase: boolean, culture: userdata): string
---@overload fun(oldValue: string, newValue: string, comparisonType: integer): string
function System.String:Replace(oldChar, newChar) end

---@return string
---@overload fun(replacementText: string): string
function System.String:ReplaceLineEndings() end

---@param separator integer
---@param count integer
---@param options? integer
---@return string[]
---@overload fun(separator: integer, options?: integer): string[]
---@overload fun(...: integer): string[]
---@overload fun(separator: integer[], count: integer): string[]
---@overload fun(separator: integer[], count: integer, options: integer): string[]
---@overload fun(separator: integer[], options: integer): string[]
---@overload fun(separator: string, count: integer, options?: integer): string[]
---@overload fun(separator: string, options?: integer): string[]
---@overload fun(separator: string[], count: integer, options: integer): string[]
---@overload fun(separator: string[], options: integer): string[]
function System.String:Split(separator, count, options) end

---@param value integer
---@return boolean
---@overload fun(value: string): boolean
---@overload fun(value: string, ignoreCase: boolean, culture: userdata): boolean
---@overload fun(value: string, comparisonType: integer): boolean
function System.String:StartsWith(value) end

---@param startIndex integer
---@return string
---@overload fun(startIndex: integer, length: integer): string
function System.String:Substring(startIndex) end

---@return integer[]
---@overload fun(startIndex: integer, length: integer): integer[]
function System.String:ToCharArray() end

---@return string
---@overload fun(culture: userdata): string
function System.String:ToLower() end

---@return string
function System.String:ToLowerInvariant() end

---@return string
---@overload fun(provider: userdata): string
function System.String:ToString() end

---@return string
---@overload fun(culture: userdata): string
function System.String:ToUpper() end

---@return string
function System.String:ToUpperInvariant() end

---@return string
---@overload fun(trimChar: integer): string
---@overload fun(...: integer): string
function System.String:Trim() end

---@return string
---@overload fun(trimChar: integer): string
---@overload fun(...: integer): string
function System.String:TrimEnd() end

---@return string
---@overload fun(trimChar: integer): string
---@overload fun(...: integer): string
function System.String:TrimStart() end

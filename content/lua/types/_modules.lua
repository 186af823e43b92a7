---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---@class Corvane
Corvane = {}

---@class Corvane.IPush
Corvane.IPush = {}

---@class Corvane.Net
Corvane.Net = {}

---@class Corvane.TCP
Corvane.TCP = {}

---@class Quillbox
Quillbox = {}

---@class System
System = {}

---@class System.Collections
System.Collections = {}

---@class System.Collections.Generic
System.Collections.Generic = {}

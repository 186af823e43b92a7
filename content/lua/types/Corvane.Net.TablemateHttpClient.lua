---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' HTTP requests. Each runs as a frame task on CoroutineManager; finished responses wait in a list and reach the callback lists only in releaseMessage, once per frame, oldest first. Failures arrive as ordinary text responses with the id "error:" + request id.
---@class Corvane.Net.TablemateHttpClient : System.Object
---@field ErrorIdPrefix string
---@field ErrorTextPrefix string
---@field ReceiveHttpHandler function Text responses (and failures): (id, text).
---@field ReceiveHttpBytesHandler function Byte responses: (id, byte array).
---@field HttpErrorHandler function Never invoked here; while it has listeners the form post also reports statuses other than 200.
---@field m_pMessageList1 userdata
---@field m_pMessageList2 userdata
---@field m_iCurrentMessageList integer The list (1 or 2) that receives new responses.
---@field RequestTimeoutSeconds integer Seconds before a request gives up (30 on the device; tests shorten it).
---@field FormPostTimeoutMilliseconds integer
Corvane.Net.TablemateHttpClient = {}

---The running client's HTTP client.
---@return Corvane.Net.TablemateHttpClient
function Corvane.Net.TablemateHttpClient.getInstance() end

---POST of exactly data, no content type; the response comes back as bytes.
---@param id string
---@param url string
---@param data string
---@overload fun(argument: Corvane.Net.TablemateHttpArgument)
function Corvane.Net.TablemateHttpClient:post(id, url, data) end

---GET of the argument's URL + "?" + key=value&… ("?" also without arguments).
---@param argument Corvane.Net.TablemateHttpArgument
---@overload fun(cmd: string, url: string)
function Corvane.Net.TablemateHttpClient:get(argument) end

---The url-encoded form post; its failures without a response are only logged.
---@param argument Corvane.Net.TablemateHttpArgument
function Corvane.Net.TablemateHttpClient:postChinese(argument) end

---Sends a prepared request and calls one of the callbacks with it; nothing is queued.
---@param www userdata
---@param succAc function
---@param failedAc function
---@return userdata
---@overload fun(id: string, www: userdata, isByte: boolean): userdata
function Corvane.Net.TablemateHttpClient:request(www, succAc, failedAc) end

---The task behind postChinese.
---@param argument Corvane.Net.TablemateHttpArgument
---@return userdata
function Corvane.Net.TablemateHttpClient:HttpPostRequest(argument) end

---Delivers what was queued before this call, oldest first; responses queued by the callbacks go to the other list and wait for the next call.
function Corvane.Net.TablemateHttpClient:releaseMessage() end

---@param a string
---@param b string
function Corvane.Net.TablemateHttpClient:TestLuaToCs(a, b) end

---@return Corvane.Net.TablemateHttpClient
function Corvane.Net.TablemateHttpClient.New() end

---@param obj any
---@return boolean
function Corvane.Net.TablemateHttpClient:Equals(obj) end

---@return string
function Corvane.Net.TablemateHttpClient:ToString() end

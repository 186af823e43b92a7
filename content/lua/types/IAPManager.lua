---@meta
-- Written by the build from the script bindings; ./tablemate run script-api write rewrites it.

---The scripts' store: the product list, purchases with verified receipts, consumption, and the player's coins. Results arrive as native callbacks ("ProductList", "IAP", "OnConsumeProduct", "OnQueryPurchases", "OnRefreshLocalPurchases", and "OnCoinsChanged" whenever the balance moves).
---@class IAPManager : System.Object
---@field Instance IAPManager
IAPManager = {}

---@param allProductIDJson string
---@overload fun(allProductIDJson: string, googlePublicKey: string)
function IAPManager:IAPInit(allProductIDJson) end

---@param info string
function IAPManager:IAPPay(info) end

---The Vivo channel's route ends at the same store on the desktop.
---@param info string
function IAPManager:IAPVivoPay(info) end

---@param jsonStr string
function IAPManager:ConsumeProduct(jsonStr) end

function IAPManager:QueryPurchases() end

function IAPManager:RefreshLocalPurchases() end

---The signed-in player's coins; 0 when no one is signed in.
---@return integer
function IAPManager:GetCoins() end

---Sends "OnCoinsChanged" with the current balance.
function IAPManager:RequestCoins() end

---Adds coins (a prize, a reward); false when no one is signed in or the amount is not positive.
---@param amount integer
---@param reason string
---@return boolean
function IAPManager:AddCoins(amount, reason) end

---Takes coins (a buy-in); false, taking none, when the balance is short or no one is signed in.
---@param amount integer
---@param reason string
---@return boolean
function IAPManager:SpendCoins(amount, reason) end

---@param obj any
---@return boolean
function IAPManager:Equals(obj) end

---@return string
function IAPManager:ToString() end

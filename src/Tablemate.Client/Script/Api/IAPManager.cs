using Tablemate.Client.Services.Online;

namespace Tablemate.Client.Script.Api;

/// <summary>
/// The scripts' store: the product list, purchases with verified receipts, consumption, and the player's coins.
/// Results arrive as native callbacks ("ProductList", "IAP", "OnConsumeProduct", "OnQueryPurchases",
/// "OnRefreshLocalPurchases", and "OnCoinsChanged" whenever the balance moves).
/// </summary>
[LuaClass("IAPManager")]
public sealed class IAPManager
{
    static IAPManager? instance;

    IAPManager() { }

    public static IAPManager Instance => instance ??= new IAPManager();

    static PurchaseService? Store(string caller) => OnlineServices.Running("IAPManager." + caller)?.Purchases;

    public void IAPInit(string allProductIDJson) => IAPInit(allProductIDJson, "");

    /// <summary>The store's own key checks the receipts here, so the script's key is not needed; it is not kept.</summary>
    public void IAPInit(string allProductIDJson, string googlePublicKey) => Store(nameof(IAPInit))?.Init(allProductIDJson);

    public void IAPPay(string info) => Store(nameof(IAPPay))?.Pay(info);

    /// <summary>The Vivo channel's route ends at the same store on the desktop.</summary>
    public void IAPVivoPay(string info) => Store(nameof(IAPVivoPay))?.Pay(info);

    public void ConsumeProduct(string jsonStr) => Store(nameof(ConsumeProduct))?.Consume(jsonStr);
    public void QueryPurchases() => Store(nameof(QueryPurchases))?.Query();
    public void RefreshLocalPurchases() => Store(nameof(RefreshLocalPurchases))?.RefreshLocal();

    // The coins API of the games: the signed-in player's balance, kept with the purchase records.

    /// <summary>The signed-in player's coins; 0 when no one is signed in.</summary>
    public long GetCoins() => Store(nameof(GetCoins))?.Coins ?? 0;

    /// <summary>Sends "OnCoinsChanged" with the current balance.</summary>
    public void RequestCoins() => Store(nameof(RequestCoins))?.AnnounceCoins();

    /// <summary>Adds coins (a prize, a reward); false when no one is signed in or the amount is not positive.</summary>
    public bool AddCoins(long amount, string reason) => amount > 0 && (Store(nameof(AddCoins))?.ChangeCoins(amount, reason) ?? false);

    /// <summary>Takes coins (a buy-in); false, taking none, when the balance is short or no one is signed in.</summary>
    public bool SpendCoins(long amount, string reason) => amount > 0 && (Store(nameof(SpendCoins))?.ChangeCoins(-amount, reason) ?? false);
}

using System.Text.Json;

namespace Tablemate.Client.Services.Online;

/// <summary>
/// Purchases through the store provider. A receipt is believed only when the server's key signed it for this
/// product and this user; it is then kept (atomically) before the scripts hear of it, and its coins are credited
/// exactly once, when it is consumed. Every outcome reaches the scripts as a native callback.
/// </summary>
public sealed class PurchaseService(IStoreProvider store, SignInService signIn, TokenCheck check, PurchaseRecords records,
    AnalyticsCollector analytics, NativeCallbackSink notify)
{
    const string Unavailable = "PurchasingUnavailable";

    /// <summary>Asks for the catalogue and answers "ProductList" with the products among <paramref name="productIdsJson"/> (a JSON array of ids).</summary>
    public void Init(string productIdsJson)
    {
        var wanted = ParseIds(productIdsJson);
        if (wanted == null)
        {
            Logger.Error("[IAPManager.IAPInit] the product ids must be a JSON array of texts: " + productIdsJson);
            notify(NativeCallbacks.Of(NativeEventConst.PRODUCT_LIST, ("stateCode", "-1"), ("result", "NoProductsAvailable")));
            return;
        }
        store.Catalogue(answer =>
        {
            if (!answer.Ok || !answer.Body.TryGetProperty("products", out var products) || products.ValueKind != JsonValueKind.Array)
            {
                Logger.Warning("[IAPManager.IAPInit] no catalogue: " + answer.Error);
                notify(NativeCallbacks.Of(NativeEventConst.PRODUCT_LIST, ("stateCode", "-1"), ("result", Unavailable)));
                return;
            }
            var list = products.EnumerateArray()
                .Where(p => wanted.Count == 0 || wanted.Contains(TokenCheck.Text(p, "id")))
                .Select(p => new Dictionary<string, string>
                {
                    ["id"] = TokenCheck.Text(p, "id"),
                    ["price"] = TokenCheck.Text(p, "price"),
                    ["priceCurrencyCode"] = TokenCheck.Text(p, "priceCurrencyCode"),
                }).ToList();
            if (list.Count == 0) notify(NativeCallbacks.Of(NativeEventConst.PRODUCT_LIST, ("stateCode", "-1"), ("result", "NoProductsAvailable")));
            else notify(NativeCallbacks.Of(NativeEventConst.PRODUCT_LIST, ("stateCode", "0"), ("dataList", list)));
        });
    }

    /// <summary>Buys the product named by <paramref name="info"/> ({"productId": ID} or the bare id); answers "IAP".</summary>
    public void Pay(string info)
    {
        var productId = Member(info, "productId");
        if (signIn.Current is not { } session)
        {
            Logger.Warning($"[IAPManager.IAPPay] {productId}: sign in first, purchases belong to an account");
            Failed(Unavailable);
            return;
        }
        store.Purchase(session.Token, productId, answer =>
        {
            if (!answer.Ok)
            {
                Logger.Warning($"[IAPManager.IAPPay] {productId} not bought: {answer.Error}");
                Failed(answer.Status == 404 ? "ProductUnavailable" : Unavailable);
                return;
            }
            var receipt = answer.Text("receipt");
            LogRedaction.Remember(receipt);
            if (Verify(receipt, session.UserId, productId) is not { } purchase)
            {
                Failed("SignatureInvalid");
                return;
            }
            records.Add(session.UserId, purchase);
            analytics.Add("store", "purchase", session.UserId, new() { ["productId"] = productId, ["orderId"] = purchase.OrderId });
            notify(NativeCallbacks.Of(NativeEventConst.IAP, ("stateCode", "0"), ("purchase", receipt), ("productId", productId), ("orderId", purchase.OrderId)));
        });
    }

    /// <summary>Consumes a kept purchase ({"orderId": ID} or the bare id) at the store, then credits its coins once.</summary>
    public void Consume(string json)
    {
        var orderId = Member(json, "orderId");
        if (signIn.Current is not { } session || records.Find(session.UserId, orderId) is not { } purchase)
        {
            ConsumeFailed(orderId, "no such purchase of the signed-in player");
            return;
        }
        if (purchase.Consumed)
        {
            ConsumeFailed(orderId, "already consumed");
            return;
        }
        store.Consume(session.Token, orderId, answer =>
        {
            // 409: the store consumed it before, and a kill kept this machine from crediting it: it is owed now.
            if (!answer.Ok && answer.Status != 409)
            {
                ConsumeFailed(orderId, answer.Error);
                return;
            }
            if (!records.Consume(session.UserId, orderId))
            {
                ConsumeFailed(orderId, "already consumed");
                return;
            }
            notify(NativeCallbacks.Of(OnlineEvents.ConsumeProduct, ("stateCode", "0"), ("orderId", orderId), ("productId", purchase.ProductId),
                ("coins", purchase.Coins)));
            CoinsChanged(session.UserId, purchase.Coins, purchase.ProductId);
        });
    }

    /// <summary>Asks the store for the player's unconsumed purchases, keeps the verified ones, and answers with them.</summary>
    public void Query()
    {
        if (signIn.Current is not { } session)
        {
            notify(NativeCallbacks.Of(OnlineEvents.QueryPurchases, ("stateCode", "-1"), ("result", Unavailable)));
            return;
        }
        store.Query(session.Token, answer =>
        {
            if (!answer.Ok || !answer.Body.TryGetProperty("purchases", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                notify(NativeCallbacks.Of(OnlineEvents.QueryPurchases, ("stateCode", "-1"), ("result", Unavailable)));
                return;
            }
            foreach (var item in list.EnumerateArray())
            {
                var receipt = TokenCheck.Text(item, "receipt");
                LogRedaction.Remember(receipt);
                if (Verify(receipt, session.UserId, TokenCheck.Text(item, "productId")) is { } purchase) records.Add(session.UserId, purchase);
            }
            notify(NativeCallbacks.Of(OnlineEvents.QueryPurchases, ("stateCode", "0"), ("purchases", Listed(session.UserId))));
        });
    }

    /// <summary>Answers with the kept purchases not consumed yet, from this machine alone.</summary>
    public void RefreshLocal()
    {
        var user = signIn.Current?.UserId;
        notify(user == null
            ? NativeCallbacks.Of(OnlineEvents.RefreshLocalPurchases, ("stateCode", "-1"), ("result", Unavailable))
            : NativeCallbacks.Of(OnlineEvents.RefreshLocalPurchases, ("stateCode", "0"), ("purchases", Listed(user))));
    }

    /// <summary>The signed-in player's coins (0 when signed out).</summary>
    public long Coins => signIn.Current is { } s ? records.Coins(s.UserId) : 0;

    /// <summary>Tells the scripts the balance ("OnCoinsChanged" with a change of 0).</summary>
    public void AnnounceCoins() => notify(NativeCallbacks.Of(OnlineEvents.CoinsChanged, ("coins", Coins), ("change", 0), ("reason", "")));

    /// <summary>Adds or takes coins of the signed-in player; false when signed out or the balance would go below 0.</summary>
    public bool ChangeCoins(long change, string reason)
    {
        if (signIn.Current is not { } session || !records.AddCoins(session.UserId, change)) return false;
        CoinsChanged(session.UserId, change, reason);
        return true;
    }

    void CoinsChanged(string userId, long change, string reason) =>
        notify(NativeCallbacks.Of(OnlineEvents.CoinsChanged, ("coins", records.Coins(userId)), ("change", change), ("reason", reason)));

    List<Dictionary<string, object>> Listed(string userId) => records.Pending(userId)
        .Select(p => new Dictionary<string, object> { ["orderId"] = p.OrderId, ["productId"] = p.ProductId, ["coins"] = p.Coins, ["purchase"] = p.Receipt })
        .ToList();

    PurchaseRecord? Verify(string receipt, string userId, string productId)
    {
        var claims = check.Claims(receipt, "receipt", out var refusal);
        if (claims is { } c && (TokenCheck.Text(c, "userId") != userId || TokenCheck.Text(c, "productId") != productId))
            (claims, refusal) = (null, "it is for another user or product");
        if (claims is not { } valid || !valid.TryGetProperty("coins", out var coins) || !coins.TryGetInt32(out var amount) || amount < 0)
        {
            Logger.Error($"[services] receipt for {productId} refused: {(refusal.Length > 0 ? refusal : "no coins in it")}");
            return null;
        }
        return new PurchaseRecord(TokenCheck.Text(valid, "orderId"), productId, amount, receipt, false);
    }

    void Failed(string reason) => notify(NativeCallbacks.Of(NativeEventConst.IAP, ("stateCode", "-1"), ("result", reason)));

    void ConsumeFailed(string orderId, string why)
    {
        Logger.Warning($"[IAPManager.ConsumeProduct] {orderId} not consumed: {why}");
        notify(NativeCallbacks.Of(OnlineEvents.ConsumeProduct, ("stateCode", "-1"), ("orderId", orderId), ("result", why)));
    }

    /// <summary>A member of a JSON object text, or the text itself when it is not one.</summary>
    static string Member(string text, string name)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object ? TokenCheck.Text(document.RootElement, name) : text;
        }
        catch (JsonException)
        {
            return text;
        }
    }

    static HashSet<string>? ParseIds(string json)
    {
        if (string.IsNullOrWhiteSpace(json)) return [];
        try
        {
            return JsonSerializer.Deserialize<string[]>(json)?.ToHashSet(StringComparer.Ordinal);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

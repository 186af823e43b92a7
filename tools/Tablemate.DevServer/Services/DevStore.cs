/*
 * Sells coin packs from a fixed list and keeps the purchases in memory, so a new process starts
 * with an empty ledger. Buy signs a receipt and files the purchase under a fresh order id,
 * Unconsumed lists what a user has yet to consume, and Consume marks an order as used. An order
 * stays bound to the user id it was bought with.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Tablemate.Formats.Services;

namespace Tablemate.DevServer.Services;

/// <summary>
/// The lower-case names are part of the wire format: the catalogue route serializes these records
/// with default options, which keep property names as written.
/// </summary>
public sealed record Product(string id, string price, string priceCurrencyCode, int coins);

/// <summary>
/// The dev store: a fixed catalogue of coin packs, purchases answered with a receipt the server signs, and a ledger
/// that lets each purchase be consumed once.
/// </summary>
public sealed class DevStore(ECDsa key)
{
    public static readonly Product[] Catalogue =
    [
        new("coins_small", "$0.99", "USD", 1000),
        new("coins_medium", "$4.99", "USD", 6000),
        new("coins_large", "$9.99", "USD", 15000),
    ];

    public sealed record Purchase(string OrderId, string ProductId, string UserId, string Receipt)
    {
        public bool Consumed { get; set; }
    }

    readonly ConcurrentDictionary<string, Purchase> orders = new(StringComparer.Ordinal);

    public static Product? Find(string id) => Catalogue.FirstOrDefault(p => p.id == id);

    public Purchase Buy(Product product, string userId)
    {
        var orderId = "DEV." + Guid.NewGuid().ToString("N")[..16];
        var receipt = SignedToken.Issue(key, new Dictionary<string, object>
        {
            ["kind"] = "receipt",
            ["orderId"] = orderId,
            ["productId"] = product.id,
            ["userId"] = userId,
            ["coins"] = product.coins,
            ["purchaseTime"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        });
        var purchase = new Purchase(orderId, product.id, userId, receipt);
        orders[orderId] = purchase;
        return purchase;
    }

    public enum Consumption { Consumed, Unknown, ConsumedBefore }

    public Consumption Consume(string orderId, string userId)
    {
        // An order of another user gives the same answer as one that does not exist.
        if (!orders.TryGetValue(orderId, out var purchase) || purchase.UserId != userId) return Consumption.Unknown;
        // Check and set must be one step: two simultaneous calls for one order could otherwise
        // both see false and both report Consumed.
        lock (purchase)
        {
            if (purchase.Consumed) return Consumption.ConsumedBefore;
            purchase.Consumed = true;
            return Consumption.Consumed;
        }
    }

    public IReadOnlyList<Purchase> Unconsumed(string userId) =>
        orders.Values.Where(p => p.UserId == userId && !p.Consumed).OrderBy(p => p.OrderId, StringComparer.Ordinal).ToList();
}

using System.Text.Json;
using System.Text.Json.Serialization;
using Tablemate.Formats.IO;

namespace Tablemate.Client.Services.Online;

/// <summary>One verified purchase as kept on this machine; coins are credited once, when it is consumed.</summary>
public sealed record PurchaseRecord(string OrderId, string ProductId, int Coins, string Receipt, bool Consumed);

/// <summary>
/// The player's coins and verified purchases per user id, in one JSON file written atomically after every change,
/// so a kill mid-write leaves the previous state (and a temporary file, removed at the next start).
/// </summary>
public sealed class PurchaseRecords
{
    public const string FileName = "purchases.json";

    sealed class Wallet
    {
        [JsonPropertyName("coins")] public long Coins { get; set; }
        [JsonPropertyName("orders")] public Dictionary<string, PurchaseRecord> Orders { get; set; } = new(StringComparer.Ordinal);
    }

    readonly string path;
    readonly Dictionary<string, Wallet> wallets;

    public PurchaseRecords(string path)
    {
        this.path = path;
        RemoveLeftovers();
        wallets = Load();
    }

    public long Coins(string userId) => wallets.TryGetValue(userId, out var w) ? w.Coins : 0;

    public PurchaseRecord? Find(string userId, string orderId) =>
        wallets.TryGetValue(userId, out var w) ? w.Orders.GetValueOrDefault(orderId) : null;

    public IReadOnlyList<PurchaseRecord> Pending(string userId) =>
        wallets.TryGetValue(userId, out var w) ? w.Orders.Values.Where(o => !o.Consumed).OrderBy(o => o.OrderId, StringComparer.Ordinal).ToList() : [];

    /// <summary>Keeps a verified purchase; one already known is left as it is (a consumed one stays consumed).</summary>
    public void Add(string userId, PurchaseRecord purchase)
    {
        var wallet = WalletOf(userId);
        if (!wallet.Orders.TryAdd(purchase.OrderId, purchase)) return;
        Save();
    }

    /// <summary>Marks the purchase consumed and credits its coins; false when it is unknown or was consumed before.</summary>
    public bool Consume(string userId, string orderId)
    {
        if (Find(userId, orderId) is not { Consumed: false } purchase) return false;
        var wallet = WalletOf(userId);
        wallet.Orders[orderId] = purchase with { Consumed = true };
        wallet.Coins += purchase.Coins;
        Save();
        return true;
    }

    /// <summary>Adds (or, negative, takes) coins; false, changing nothing, when the balance would fall below 0.</summary>
    public bool AddCoins(string userId, long change)
    {
        var wallet = WalletOf(userId);
        if (wallet.Coins + change < 0) return false;
        wallet.Coins += change;
        Save();
        return true;
    }

    Wallet WalletOf(string userId) => wallets.TryGetValue(userId, out var w) ? w : wallets[userId] = new Wallet();

    void Save() => AtomicFile.WriteAllText(path, JsonSerializer.Serialize(wallets, new JsonSerializerOptions { WriteIndented = true }));

    Dictionary<string, Wallet> Load()
    {
        if (!File.Exists(path)) return new(StringComparer.Ordinal);
        try
        {
            return new(JsonSerializer.Deserialize<Dictionary<string, Wallet>>(File.ReadAllText(path)) ?? [], StringComparer.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            var damaged = path + ".damaged";
            File.Move(path, damaged, overwrite: true);
            Logger.Error($"[services] purchase records {path} cannot be read ({e.Message}); kept as {damaged}, starting empty");
            return new(StringComparer.Ordinal);
        }
    }

    /// <summary>Temporary files of a write that never finished: the file itself still holds the state before it.</summary>
    void RemoveLeftovers()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(folder)) return;
        foreach (var leftover in Directory.GetFiles(folder, $".{Path.GetFileName(path)}.*.tmp"))
        {
            Logger.Warning($"[services] removed {leftover}, left by a write of the purchase records that did not finish");
            File.Delete(leftover);
        }
    }
}

using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using StandInServer.Persistence;
using StandInServer.Core;
using M = global::Metagame;

namespace StandInServer.World.MetagameCalls;

/// <summary>
/// The receipt check ("10010") for the client's test store: a receipt counts only when it carries the signature
/// made with <see cref="StandInOptions.TestStoreKey"/>, names the call's transaction, the calling player as its buyer
/// and a product the player's profile sells, with the offer it redeems. A good receipt credits the product's chips once; the same player
/// checking the same transaction again is answered as before without a second credit. Scenarios can refuse the next
/// receipts (an answer about the receipt) or fail them as an unreachable store would (no answer about it).
/// </summary>
public sealed class StoreReceipts
{
    public const string StoreName = "StandInTest";

    private readonly Lock _gate = new();
    private readonly Dictionary<string, VerifiedPurchase> _byTransaction = new(StringComparer.Ordinal);
    private readonly List<VerifiedPurchase> _verified = [];
    private readonly StandInGameServer _server;
    private readonly DefaultWorld _world;
    private int _refuse;
    private int _unavailable;

    internal StoreReceipts(StandInGameServer server, DefaultWorld world)
    {
        _server = server;
        _world = world;
    }

    /// <summary>One credited purchase.</summary>
    public sealed record VerifiedPurchase(string UserId, string TransactionId, string ProductId, M.OfferCode RedeemedOffer, long Chips);

    /// <summary>The purchases credited, in order.</summary>
    public IReadOnlyList<VerifiedPurchase> Verified
    {
        get { lock (_gate) return _verified.ToArray(); }
    }

    /// <summary>The next <paramref name="count"/> checks are refused (permission denied), whatever the receipt.</summary>
    public void RefuseNext(int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        lock (_gate) _refuse += count;
    }

    /// <summary>The next <paramref name="count"/> checks fail as if the store could not be reached (unavailable).</summary>
    public void FailNextInTransport(int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        lock (_gate) _unavailable += count;
    }

    /// <summary>Ends the failures asked for with <see cref="FailNextInTransport"/>: the store answers again.</summary>
    public void ReachStoreAgain()
    {
        lock (_gate) _unavailable = 0;
    }

    /// <summary>The chips the check credits for the product, or why it refuses.</summary>
    internal void Verify(string userId, M.VerifyPurchase purchase)
    {
        lock (_gate)
        {
            if (_unavailable > 0)
            {
                _unavailable--;
                throw new ServerError(GrpcCode.Unavailable, "The store could not be reached.");
            }

            if (_refuse > 0)
            {
                _refuse--;
                throw ServerError.Forbidden("The receipt was refused.");
            }
        }

        if (purchase.Receipt.Length == 0) throw ServerError.BadInput("A receipt is required.");
        if (purchase.TransactionId.Length == 0) throw ServerError.BadInput("A transaction id is required.");
        var key = _server.Options.TestStoreKey;
        if (key == null || key.Length == 0) throw ServerError.Forbidden("This server accepts no store receipts.");
        var (productId, buyer) = SignedProduct(key, purchase);

        // The state's lock first, as the world's snapshot takes them: the credit changes the profile under it.
        lock (_server.State.Gate)
        lock (_gate)
        {
            if (_byTransaction.TryGetValue(purchase.TransactionId, out var earlier))
            {
                if (earlier.UserId == userId && earlier.ProductId == productId) return;
                throw ServerError.AlreadyExists("The purchase was already verified.");
            }

            // Bought by another account: a receipt seen on its way is not anyone's to redeem.
            if (buyer != userId) throw ServerError.BadInput("The receipt was not bought by this player.");

            var chips = Credit(userId, productId, purchase.RedeemedOffer);
            var verified = new VerifiedPurchase(userId, purchase.TransactionId, productId, purchase.RedeemedOffer, chips);
            _byTransaction.Add(purchase.TransactionId, verified);
            _verified.Add(verified);
            // In the same lock as the record, so a kept world never has one without the other.
            _server.Accounts.AddToWallet(userId, "chips", chips);
        }
    }

    // Kept with the world, so that a purchase checked again after a restart is not credited twice.
    internal JsonArray Export()
    {
        lock (_gate)
        {
            return new JsonArray(_verified.Select(v => (JsonNode)new JsonObject
            {
                ["user_id"] = v.UserId,
                ["transaction_id"] = v.TransactionId,
                ["product_id"] = v.ProductId,
                ["redeemed_offer"] = (int)v.RedeemedOffer,
                ["chips"] = v.Chips,
            }).ToArray());
        }
    }

    internal void Import(IEnumerable<JsonObject> kept)
    {
        lock (_gate)
        {
            _verified.Clear();
            _byTransaction.Clear();
            foreach (var o in kept)
            {
                var v = new VerifiedPurchase(SnapshotJson.Text(o, "user_id"), SnapshotJson.Text(o, "transaction_id"), SnapshotJson.Text(o, "product_id"),
                    (M.OfferCode)SnapshotJson.Int(o, "redeemed_offer"), SnapshotJson.Long(o, "chips"));
                if (!_byTransaction.TryAdd(v.TransactionId, v)) throw new FormatException("transaction " + v.TransactionId + " is kept twice");
                _verified.Add(v);
            }
        }
    }

    private static (string Product, string Buyer) SignedProduct(byte[] key, M.VerifyPurchase purchase)
    {
        string store, transaction, product, account, signature;
        try
        {
            using var json = JsonDocument.Parse(purchase.Receipt);
            var root = json.RootElement;
            store = root.GetProperty("Store").GetString() ?? "";
            transaction = root.GetProperty("TransactionID").GetString() ?? "";
            product = root.GetProperty("Payload").GetString() ?? "";
            account = root.GetProperty("Account").GetString() ?? "";
            signature = root.GetProperty("Signature").GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw ServerError.BadInput("The receipt is not valid.");
        }

        var expected = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(StoreName + "\n" + product + "\n" + transaction + "\n" + account));
        byte[] given;
        try
        {
            given = Convert.FromBase64String(signature);
        }
        catch (FormatException)
        {
            throw ServerError.BadInput("The receipt is not valid.");
        }

        if (store != StoreName || transaction != purchase.TransactionId || product.Length == 0
            || !CryptographicOperations.FixedTimeEquals(expected, given))
            throw ServerError.BadInput("The receipt is not valid.");
        return (product, account);
    }

    // The product's chips; a bought offer leaves the profile (a step deal moves on to its next step).
    private long Credit(string userId, string productId, M.OfferCode redeemed)
    {
        var player = _world.Player(userId);
        lock (_server.State.Gate)
        {
            var profile = player.Profile;
            var pack = profile.ShopItems.FirstOrDefault(i => i.SkuCode == productId);
            if (pack != null)
            {
                if (redeemed is not (M.OfferCode.Unspecified or M.OfferCode.DoubleChips))
                    throw ServerError.BadInput("A chip pack redeems no offer but doubled chips.");
                return pack.QuantityChips * (redeemed == M.OfferCode.DoubleChips ? 2 : 1);
            }

            foreach (var offer in profile.AvailableOffers)
            {
                var index = offer.Options.ToList().FindIndex(o => o.SkuCode == productId);
                if (index < 0) continue;
                var option = offer.Options[index];
                if (offer.Code != redeemed) throw ServerError.BadInput("The receipt's product belongs to another offer.");
                if (option.Locked || option.Redeemed) throw new ServerError(GrpcCode.FailedPrecondition, "The offer's option cannot be bought now.");
                option.Redeemed = true;
                if (index + 1 < offer.Options.Count)
                    offer.Options[index + 1].Locked = false;
                else
                    profile.AvailableOffers.Remove(offer);
                return option.Quantity;
            }

            throw ServerError.NotFound("The player cannot buy this product.");
        }
    }
}

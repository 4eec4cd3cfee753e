using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace TexasHoldem.Store;

/// <summary>
/// The test store's receipt: a JSON object naming the store, the transaction, the product and the buying account,
/// signed with the key the in-process stand-in server was given, so that no other server accepts it and no other
/// account can have it credited.
/// </summary>
public static class TestStoreReceipt
{
    public const string StoreName = "StandInTest";

    public static string Create(byte[] key, string productId, string transactionId, string account)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("Store", StoreName);
            json.WriteString("TransactionID", transactionId);
            json.WriteString("Payload", productId);
            json.WriteString("Account", account);
            json.WriteString("Signature", Sign(key, productId, transactionId, account));
            json.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Base64 of HMAC-SHA256 over the store name, the product id, the transaction id and the account, one per line.</summary>
    public static string Sign(byte[] key, string productId, string transactionId, string account) =>
        Convert.ToBase64String(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(StoreName + "\n" + productId + "\n" + transactionId + "\n" + account)));
}

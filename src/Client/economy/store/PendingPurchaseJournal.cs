using System.Text;
using System.Text.Json;
using Engine;
using TexasHoldem.Managers;

namespace TexasHoldem.Store;

/// <summary>
/// The purchases delivered but not yet answered by the receipt check, kept in a file of the configuration folder
/// so that a crash or a lost connection does not lose a paid purchase. Every change is written at once, atomically
/// (temporary file, flush, rename), readable by the owner only. With no folder it lives in memory.
/// </summary>
public sealed class PendingPurchaseJournal
{
    public const string FileName = "pending-purchases.json";

    private readonly PreferenceStore _file;

    public PendingPurchaseJournal(string? folder, IEngineLog? log = null)
    {
        _file = new PreferenceStore(folder, log, FileName);
    }

    public string? FilePath => _file.FilePath;

    /// <summary>The file's store, for watching its saves.</summary>
    internal PreferenceStore File => _file;

    /// <summary>The purchases waiting for an answer; an entry that does not read is skipped.</summary>
    public IReadOnlyList<PendingPurchase> Entries
    {
        get
        {
            var entries = new List<PendingPurchase>();
            foreach (var transaction in _file.Keys.Order(StringComparer.Ordinal))
            {
                if (TryRead(transaction, _file.GetString(transaction), out var entry))
                {
                    entries.Add(entry);
                }
            }

            return entries;
        }
    }

    public bool Contains(string transactionId) => _file.HasKey(transactionId);

    /// <summary>Writes the journal as it is; false when it cannot be written (a full disk, a folder not ours).</summary>
    public bool CanKeep() => _file.Save();

    /// <summary>Adds the purchase and writes it at once; false when the write failed (it is then kept in memory only).</summary>
    public bool Add(PendingPurchase purchase)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString(nameof(PendingPurchase.productID), purchase.productID);
            json.WriteString(nameof(PendingPurchase.receipt), purchase.receipt);
            json.WritePropertyName(nameof(PendingPurchase.record));
            purchase.record.WriteTo(json);
            json.WriteEndObject();
        }

        _file.SetString(purchase.transactionID, Encoding.UTF8.GetString(buffer.ToArray()));
        return _file.Save();
    }

    public void Remove(string transactionId)
    {
        if (_file.HasKey(transactionId))
        {
            _file.DeleteKey(transactionId);
            _file.Save();
        }
    }

    private static bool TryRead(string transaction, string text, out PendingPurchase entry)
    {
        entry = null!;
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(nameof(PendingPurchase.productID), out var product) || product.GetString() is not { Length: > 0 } productId
                || !root.TryGetProperty(nameof(PendingPurchase.receipt), out var receipt) || receipt.GetString() is not { Length: > 0 } receiptText
                || !root.TryGetProperty(nameof(PendingPurchase.record), out var record)
                || !IAPManager.CurrentItemToPurchaseData.TryRead(record, out var data))
            {
                return false;
            }

            entry = new PendingPurchase(transaction, productId, receiptText, data);
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return false;
        }
    }
}

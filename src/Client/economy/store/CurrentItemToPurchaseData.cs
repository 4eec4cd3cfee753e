using System.Text;
using System.Text.Json;

namespace TexasHoldem.Managers;

public partial class IAPManager
{
    /// <summary>What is being bought: the offer (or none for a chip pack), the product and its chips and price.</summary>
    public struct CurrentItemToPurchaseData
    {
        public string? offerTitle;

        /// <summary>The offer code redeemed: 0 for a plain chip pack, 3 for a pack bought while chips are doubled.</summary>
        public int offerCode;

        public bool isPopup;
        public string? productID;

        /// <summary>Decimal digits.</summary>
        public string? amountOfChips;

        /// <summary>Cents from the server's data, decimal digits.</summary>
        public string? price;

        /// <summary>One JSON object with the six fields in order; an absent text is the empty string.</summary>
        public readonly string ToJson()
        {
            using var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer))
            {
                WriteTo(json);
            }

            return Encoding.UTF8.GetString(buffer.ToArray());
        }

        public readonly void WriteTo(Utf8JsonWriter json)
        {
            json.WriteStartObject();
            json.WriteString(nameof(offerTitle), offerTitle ?? string.Empty);
            json.WriteNumber(nameof(offerCode), offerCode);
            json.WriteBoolean(nameof(isPopup), isPopup);
            json.WriteString(nameof(productID), productID ?? string.Empty);
            json.WriteString(nameof(amountOfChips), amountOfChips ?? string.Empty);
            json.WriteString(nameof(price), price ?? string.Empty);
            json.WriteEndObject();
        }

        /// <summary>Reads the stored form; false for text that is not one (a damaged preference).</summary>
        public static bool TryParse(string? text, out CurrentItemToPurchaseData data)
        {
            data = default;
            if (string.IsNullOrEmpty(text))
            {
                return false;
            }

            try
            {
                using var document = JsonDocument.Parse(text);
                return TryRead(document.RootElement, out data);
            }
            catch (JsonException)
            {
                return false;
            }
        }

        public static bool TryRead(JsonElement root, out CurrentItemToPurchaseData data)
        {
            data = default;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(nameof(offerCode), out var code) || code.ValueKind != JsonValueKind.Number || !code.TryGetInt32(out var code32)
                || !root.TryGetProperty(nameof(isPopup), out var popup) || popup.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return false;
            }

            data = new CurrentItemToPurchaseData
            {
                offerTitle = Text(root, nameof(offerTitle)),
                offerCode = code32,
                isPopup = popup.GetBoolean(),
                productID = Text(root, nameof(productID)),
                amountOfChips = Text(root, nameof(amountOfChips)),
                price = Text(root, nameof(price)),
            };
            return true;
        }

        private static string Text(JsonElement root, string name) =>
            root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;
    }
}

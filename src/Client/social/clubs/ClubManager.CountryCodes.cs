using Engine;

namespace TexasHoldem.Managers;

public partial class ClubManager
{
    /// <summary>One entry of the country list: display name and two-letter code.</summary>
    public sealed class CountryCode
    {
        public string name = string.Empty;
        public string code = string.Empty;
    }

    /// <summary>The country list as stored in "ContryCodes/countries".</summary>
    public sealed class CountryCodes
    {
        public List<CountryCode> countryCodes = new();

        /// <summary>Reads the list; a missing or unreadable text gives an empty list.</summary>
        public static CountryCodes Parse(string? json)
        {
            if (json != null && PlainJson.TryDeserialize<CountryCodes>(json, out var list) && list.countryCodes != null)
            {
                list.countryCodes.RemoveAll(c => c == null || !ClubArt.IsCountryCode(c.code));
                return list;
            }

            return new CountryCodes();
        }

        /// <summary>Code to name in list order; a code listed twice keeps its first name.</summary>
        public Dictionary<string, string> ToTable(int capacity)
        {
            var table = new Dictionary<string, string>(capacity, StringComparer.Ordinal);
            foreach (var entry in countryCodes)
            {
                table.TryAdd(entry.code, entry.name ?? string.Empty);
            }

            return table;
        }
    }
}

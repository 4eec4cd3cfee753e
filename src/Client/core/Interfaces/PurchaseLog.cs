namespace Orbis.Analytics;

/// <summary>One store purchase as reported to the analytics back-ends; passed by value.</summary>
public struct PurchaseLog
{
    public string source;
    public string offer_name;
    public string offer_code;
    public string purchase_identifier;
    public string chips;
    public string amount_in_cents;
    public string local_amount;
    public string local_currency;
    public string transaction_id;
    public string? failure_reason;

    /// <summary>The purchase as the back-ends' parameter table, in this order; the failure reason last when asked for.</summary>
    public readonly Dictionary<string, object?> Parameters(bool withFailureReason)
    {
        var table = new Dictionary<string, object?>
        {
            ["source"] = source,
            ["offer_name"] = offer_name,
            ["offer_code"] = offer_code,
            ["purchase_identifier"] = purchase_identifier,
            ["chips"] = chips,
            ["amount_in_cents"] = amount_in_cents,
            ["local_amount"] = local_amount,
            ["local_currency"] = local_currency,
            ["transaction_id"] = transaction_id,
        };
        if (withFailureReason)
        {
            table["failure_reason"] = failure_reason;
        }

        return table;
    }
}

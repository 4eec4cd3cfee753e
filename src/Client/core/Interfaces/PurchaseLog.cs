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
}

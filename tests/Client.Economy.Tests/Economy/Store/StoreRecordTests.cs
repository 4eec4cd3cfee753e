/*
 * Checks how a purchase is written down so that it can outlive the run: the single record as JSON
 * text, and the journal of pending purchases as a file. Record tests compare the exact text, read
 * it back and feed in damaged text. The journal test edits the file between two journal objects on
 * the same folder, so what it sees has gone through the disk.
 */
using TexasHoldem.Managers;
using TexasHoldem.Store;

namespace Client.Tests.Economy.Store;

public class StoreRecordTests
{
    /// <summary>
    /// The second row leaves the title and the pop-up flag unset: they are still written, as an
    /// empty string and false, so the text has the same six fields in the same order.
    /// </summary>
    public static TheoryData<IAPManager.CurrentItemToPurchaseData, string> Records => new()
    {
        {
            new IAPManager.CurrentItemToPurchaseData { offerTitle = "Piggy Bank", offerCode = 1, isPopup = true, productID = "offer_piggy_bank_1", amountOfChips = "35000", price = "299" },
            """{"offerTitle":"Piggy Bank","offerCode":1,"isPopup":true,"productID":"offer_piggy_bank_1","amountOfChips":"35000","price":"299"}"""
        },
        {
            new IAPManager.CurrentItemToPurchaseData { offerCode = 3, productID = "chips_pack_1", amountOfChips = "10000", price = "199" },
            """{"offerTitle":"","offerCode":3,"isPopup":false,"productID":"chips_pack_1","amountOfChips":"10000","price":"199"}"""
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_stored_record_is_one_object_of_the_six_fields_in_order_and_reads_back(IAPManager.CurrentItemToPurchaseData record, string json)
    {
        Assert.Equal(json, record.ToJson());
        Assert.True(IAPManager.CurrentItemToPurchaseData.TryParse(json, out var read));
        // A null title is written as "" and comes back as "", so the expected record is adjusted
        // before comparing.
        Assert.Equal(record with { offerTitle = record.offerTitle ?? "" }, read);
    }

    /// <summary>
    /// Besides text that is not a JSON object, a field of the wrong type (offerCode as a string)
    /// and missing fields must also fail, so that a half-read record is never used.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("""{"offerTitle":"x","offerCode":"3","isPopup":false}""")]
    [InlineData("""{"offerCode":3}""")]
    public void A_damaged_record_does_not_read(string text)
    {
        Assert.False(IAPManager.CurrentItemToPurchaseData.TryParse(text, out _));
    }

    [Fact]
    public void The_journal_keeps_pending_purchases_on_disk_and_skips_an_entry_that_does_not_read()
    {
        var folder = Directory.CreateTempSubdirectory("holdem-journal-").FullName;
        try
        {
            var record = new IAPManager.CurrentItemToPurchaseData { offerCode = 1, isPopup = true, productID = "offer_piggy_bank_1", price = "299" };
            var journal = new PendingPurchaseJournal(folder);
            journal.Add(new PendingPurchase("t-2", "offer_piggy_bank_1", "receipt-2", record));
            journal.Add(new PendingPurchase("t-1", "chips_pack_1", "receipt-1", default(IAPManager.CurrentItemToPurchaseData) with { productID = "chips_pack_1" }));
            var file = Path.Combine(folder, PendingPurchaseJournal.FileName);
            // Blanks one receipt directly in the file. The t-1 entry no longer reads, yet t-2 must
            // survive: one bad entry may not cost the player the others.
            File.WriteAllText(file, File.ReadAllText(file).Replace("receipt-1", "", StringComparison.Ordinal));

            var again = new PendingPurchaseJournal(folder);
            var entry = Assert.Single(again.Entries);
            // Strings left null in the record come back empty, here the title and the amount.
            Assert.Equal(("t-2", "receipt-2", record with { offerTitle = "", amountOfChips = "" }), (entry.transactionID, entry.receipt, entry.record));
            // Removal has to reach the file at once, which yet another journal object confirms.
            again.Remove("t-2");
            Assert.Empty(new PendingPurchaseJournal(folder).Entries);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

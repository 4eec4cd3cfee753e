/*
 * Checks what the analytics back ends receive for an event: how absent values, key names and value
 * types are treated, and what happens when a back end throws. Many tests build an AnalyticsRig,
 * call an operation on its Module and read the calls recorded in the back ends' sinks; others
 * create a service directly, to see its behaviour without the module in front. Recorded calls are
 * read by position or with Single, so an extra call in a test can break its assertions. Purchase
 * data comes from AnalyticsFanOutTests, where TenKeys returns a new table per call and Purchase is
 * one shared object.
 */
using System.Globalization;
using System.Text;
using Client.Tests.Core;
using Orbis.Analytics;
using Orbis.CrashLog;
using Orbis.Services;

namespace Client.Tests.Services;

public class AnalyticsBackEndTests
{
    /// <summary>
    /// A null in a validated receipt keeps its key and becomes text, unlike the offer pop-up below,
    /// where the key disappears. AppsFlyer is not checked because this operation does not go to it.
    /// </summary>
    [Fact]
    public void A_validated_receipt_with_an_absent_value_reaches_the_back_ends_with_the_empty_text()
    {
        using var rig = new AnalyticsRig();
        var table = AnalyticsFanOutTests.TenKeys();
        table["transaction_id"] = null;

        rig.Module.LogIAPValidated(table);

        Assert.Equal("", rig.Facebook.AppEvents.Calls.Single()["transaction_id"]);
        Assert.Equal("", rig.Firebase.Sdk.Calls.Single()["transaction_id"]);
        Assert.Equal("", rig.Server.Events.Single().Parameters!["transaction_id"]);
        Assert.Equal("", rig.Loom.Sdk.Calls.Single(c => c.Call == "RecordEvent")["transaction_id"]);
        Assert.Null(table["transaction_id"]);   // the caller's table is copied, not changed
    }

    /// <summary>
    /// LoomService on its own records a null entry with its key, so for Loom to show offer_code
    /// alone the null offer_name must be gone before the event gets there.
    /// </summary>
    [Fact]
    public void An_offer_pop_up_with_an_absent_value_reaches_every_back_end_without_that_key()
    {
        using var rig = new AnalyticsRig();

        rig.Module.LogPopupShown(new Dictionary<string, object?> { ["offer_name"] = null, ["offer_code"] = "OFFER_7" });

        Assert.Equal("Facebook:OPEN_OFFER_POPUP{offer_code} | Firebase:OPEN_OFFER_POPUP{offer_code} | Nakama:OPEN_OFFER_POPUP{offer_code} | Loom:popup_shown{offer_code}", rig.Trace());
    }

    /// <summary>
    /// The source entry is written into the very table the caller passed in, so a caller that
    /// reuses that table afterwards finds it there. LogIAPValidated differs, as it leaves its
    /// argument unchanged.
    /// </summary>
    [Fact]
    public void Challenge_events_add_the_current_screen_as_source_to_the_callers_table()
    {
        using var rig = new AnalyticsRig();
        var table = new Dictionary<string, object?> { [AnalyticsModule.Param_Achievement] = "c-9", ["chips"] = 300L };

        rig.Module.LogChallengeClaim(table);

        Assert.Equal("Challenges", table["source"]);
    }

    /// <summary>
    /// The type entry is meant for Loom, so it must not show up in the table the game server
    /// recorded. One input key therefore gives CLUBID for the server, and clubid plus type for
    /// Loom.
    /// </summary>
    [Fact]
    public void A_club_event_reaches_the_game_server_without_the_loom_only_entry_and_loom_with_it_in_lower_case_keys()
    {
        using var rig = new AnalyticsRig();

        rig.Module.LogOnJoinedClub(new Dictionary<string, object?> { ["CLUBID"] = "club-1" });

        Assert.Equal(["CLUBID"], rig.Server.Events.Single().Parameters!.Keys);
        var loom = rig.Loom.Sdk.Calls.Single(c => c.Call == "RecordEvent");
        Assert.Equal("clubAction", loom.Name);
        Assert.Equal(["clubid", "type"], loom.Keys);
        Assert.Equal("join", loom["type"]);
    }

    /// <summary>
    /// AppsFlyer takes text values. The first event carries chips as the number 500 and is lost
    /// there with one error line; the second carries chips as "0" and is sent. Facebook and
    /// Firebase record both.
    /// </summary>
    [Fact]
    public void A_non_text_value_keeps_the_event_from_appsflyer_only_with_one_failure_line()
    {
        using var log = new LogCapture();
        using var rig = new AnalyticsRig();

        rig.Module.LogChallengeClaim(new Dictionary<string, object?> { [AnalyticsModule.Param_Achievement] = "c-1", ["chips"] = 500L });
        rig.Module.LogChallengeCompleted(new Dictionary<string, object?> { ["challenge_id"] = "c-2", ["chips"] = "0" });

        var sent = Assert.Single(rig.AppsFlyer.Sdk.Calls, c => c.Call == "SendEvent");
        // challenge_id occurs in the second event alone, so these keys also prove which of the two
        // got through.
        Assert.Equal(["challenge_id", "chips", "source"], sent.Keys);
        Assert.Single(log.Errors, e => e.StartsWith("[Info] Failed to log ApssFlyer event, Event: af_achievement_unlocked \n "));
        Assert.Equal(2, rig.Facebook.AppEvents.Calls.Count);
        Assert.Equal(2, rig.Firebase.Sdk.Calls.Count);
    }

    /// <summary>
    /// The two calls take different paths. A revenue of 0.02 is not text, so AppsFlyer sends
    /// nothing for the first; in the second the null revenues are removed, and the remaining
    /// adNetwork text can be sent.
    /// </summary>
    [Fact]
    public void An_ad_impression_reaches_appsflyer_only_without_revenue_values()
    {
        using var rig = new AnalyticsRig();

        rig.Module.LogAdImpression(new Dictionary<string, object?> { ["adNetwork"] = "net", ["revenue"] = 0.02 });
        rig.Module.LogAdImpression(new Dictionary<string, object?> { ["adNetwork"] = "net", ["revenue"] = null, ["lifetimeRevenue"] = null });

        Assert.Equal(["adNetwork"], Assert.Single(rig.AppsFlyer.Sdk.Calls, c => c.Call == "SendEvent").Keys);
    }

    /// <summary>
    /// The game server is not among the failing cases; the theory checks it separately as a
    /// receiver that must get the event each time.
    /// </summary>
    public static TheoryData<string> Vendors => new() { "Facebook", "Firebase", "AppsFlyer", "Loom" };

    [Theory]
    [MemberData(nameof(Vendors))]
    public void A_failing_back_end_writes_one_error_line_and_the_others_still_receive_the_event(string vendor)
    {
        using var log = new LogCapture();
        using var rig = new AnalyticsRig();
        // The sinks are the rig's own objects, so setting Failure through this dictionary makes
        // the matching back end of the rig throw.
        var sinks = new Dictionary<string, VendorSink>
        {
            ["Facebook"] = rig.Facebook.AppEvents, ["Firebase"] = rig.Firebase.Sdk, ["AppsFlyer"] = rig.AppsFlyer.Sdk, ["Loom"] = rig.Loom.Sdk,
        };
        sinks[vendor].Failure = new InvalidOperationException("sdk down");

        // Tutorial begin is used because it goes to all five back ends, so each healthy one has
        // something to receive.
        rig.Module.LogTutorialBegin();

        // The error line names AppsFlyer as "ApssFlyer", so the prefix is mapped for that vendor;
        // the others appear under their dictionary key.
        var prefix = vendor == "AppsFlyer" ? "ApssFlyer" : vendor;
        // Single allows one error line in total, so a failure may neither be logged twice nor
        // cause errors in the other back ends.
        var line = Assert.Single(log.Errors);
        Assert.StartsWith("[Info] Failed to log " + prefix + " event, Event: ", line);
        Assert.EndsWith(" \n sdk down", line);
        foreach (var (name, sink) in sinks.Where(s => s.Key != vendor))
        {
            Assert.True(sink.Calls.Count > 0, name + " received nothing");
        }

        Assert.Single(rig.Server.Events);
    }

    /// <summary>
    /// Firebase turns each present value into text and skips nulls: 5, null, 0.5, Rapid and true
    /// become "5", "0.5", "Rapid" and "True" under a, c, d and e.
    /// </summary>
    [Fact]
    public void Firebase_sends_present_values_as_text_in_order_and_leaves_absent_ones_out()
    {
        var firebase = new FirebaseService();

        firebase.LogEvent("e", new Dictionary<string, object?> { ["a"] = 5, ["b"] = null, ["c"] = 0.5, ["d"] = Api.TableMode.Rapid, ["e"] = true });
        firebase.LogDailyRewardClaim(250);
        firebase.LogEvent("bare", null);

        var calls = firebase.Sdk.Calls;
        Assert.Equal(["a", "c", "d", "e"], calls[0].Keys);
        Assert.Equal(["5", "0.5", "Rapid", "True"], calls[0].Parameters!.Select(p => p.Value));
        // The reward amount travels as text under currency_name, so 250 is found there as "250".
        Assert.Equal(("earn_virtual_currency", "250"), (calls[1].Name, calls[1]["currency_name"]));
        // A null table stays null here, whereas Loom records an empty one for the same input.
        Assert.Null(calls[2].Parameters);
    }

    /// <summary>
    /// Facebook does no text conversion for a general event, so the long 3 comes back as a long.
    /// Its level event does convert, giving "7" for level 7.
    /// </summary>
    [Fact]
    public void Facebook_passes_values_as_they_are_and_builds_its_level_and_purchase_tables()
    {
        var facebook = new FacebookService(() => null, () => new Dictionary<string, string>());

        facebook.LogEvent("bare", null);
        facebook.LogNewLevelAchieved(7);
        // The with expression makes a changed copy, so the shared Purchase keeps its values for
        // the other tests.
        facebook.LogPurchaseFailedEvent(AnalyticsFanOutTests.Purchase with { failure_reason = "UserCancelled" });
        facebook.LogEvent("typed", new Dictionary<string, object?> { ["n"] = 3L });

        var calls = facebook.AppEvents.Calls;
        Assert.Null(calls[0].Parameters);
        Assert.Equal(("fb_mobile_level_achieved", "Player", "7"), (calls[1].Name, calls[1]["Character"], calls[1]["Level"]));
        Assert.Equal("Purchase Failed", calls[2].Name);
        // The order is checked too: the nine purchase fields come first and failure_reason is
        // appended last.
        Assert.Equal(["source", "offer_name", "offer_code", "purchase_identifier", "chips", "amount_in_cents", "local_amount", "local_currency", "transaction_id", "failure_reason"], calls[2].Keys);
        Assert.Equal(3L, calls[3]["n"]);
        Assert.Throws<NotImplementedException>(() => facebook.EventLogin);
    }

    /// <summary>
    /// AppsFlyer renames purchase fields: purchase_identifier is sent as af_receipt_id and
    /// local_amount as af_revenue. Revenue belongs to the completed event and must be missing from
    /// the started one.
    /// </summary>
    [Fact]
    public void Appsflyer_builds_its_own_purchase_keys_and_level_text()
    {
        using var rig = new AnalyticsRig();

        rig.AppsFlyer.LogPurchaseCompletedEvent(AnalyticsFanOutTests.Purchase);
        rig.AppsFlyer.LogPurchaseStartedEvent(AnalyticsFanOutTests.Purchase);
        rig.AppsFlyer.LogNewLevelAchieved(7);
        rig.AppsFlyer.LogDailyRewardClaim(250);

        // The list keeps call order, so indexes 0 to 3 are completed, started, level and daily
        // reward.
        var sent = rig.AppsFlyer.Sdk.Calls.Where(c => c.Call == "SendEvent").ToList();
        Assert.Equal(["source", "offer_name", "offer_code", "af_receipt_id", "chips", "amount_in_cents", "af_revenue", "af_currency", "transaction_id"], sent[0].Keys);
        Assert.Equal(("sku.chips.1", "4.99"), (sent[0]["af_receipt_id"], sent[0]["af_revenue"]));
        Assert.DoesNotContain("af_revenue", sent[1].Keys);
        Assert.Equal("7", sent[2]["af_level"]);
        // A reward of 250 is sent as the currency name "250" with a fixed quantity of "1", both as
        // text.
        Assert.Equal(("250", "1"), (sent[3]["af_virtual_currency_name"], sent[3]["af_quantity"]));
        Assert.Throws<NotImplementedException>(() => rig.AppsFlyer.EventIAPStoreOpened);
    }

    /// <summary>
    /// A first-launch flag of false silences the report, while a missing flag still gives
    /// LOG_CAMPAIGN whatever the status says. With the flag true, "Organic" must match in case, so
    /// "organic" counts as non-organic; a missing status gives the plain LOG_CAMPAIGN.
    /// </summary>
    [Theory]
    [InlineData("{\"is_first_launch\":true,\"af_status\":\"Organic\",\"media_source\":\"x\"}", "LOG_CAMPAIGN_ORGANIC")]
    [InlineData("{\"is_first_launch\":true,\"af_status\":\"organic\"}", "LOG_CAMPAIGN_NON_ORGANIC")]
    [InlineData("{\"is_first_launch\":true,\"af_status\":\"Non-organic\"}", "LOG_CAMPAIGN_NON_ORGANIC")]
    [InlineData("{\"is_first_launch\":true}", "LOG_CAMPAIGN")]
    [InlineData("{\"af_status\":\"Organic\"}", "LOG_CAMPAIGN")]
    [InlineData("{\"is_first_launch\":false,\"af_status\":\"Organic\"}", null)]
    public void First_launch_attribution_reports_the_campaign_to_the_game_server(string data, string? expected)
    {
        using var rig = new AnalyticsRig();
        // The service reports through this delegate, so it is set before the callback runs.
        rig.AppsFlyer.Analytics = () => rig.Module;

        rig.AppsFlyer.onConversionDataSuccess(data);

        // A null expectation stands for no event at all.
        Assert.Equal(expected == null ? [] : [expected], rig.Server.Events.Select(e => e.Name));
    }

    /// <summary>
    /// The bad flag is not swallowed and logged: the cast error leaves the callback, and it does so
    /// before anything is reported.
    /// </summary>
    [Fact]
    public void Attribution_whose_first_launch_flag_is_not_a_boolean_ends_with_an_error_and_reports_nothing()
    {
        using var rig = new AnalyticsRig();
        rig.AppsFlyer.Analytics = () => rig.Module;

        Assert.ThrowsAny<InvalidCastException>(() => rig.AppsFlyer.onConversionDataSuccess("{\"is_first_launch\":\"yes\"}"));
        Assert.Empty(rig.Server.Events);
    }

    [Fact]
    public void Loom_lower_cases_keys_with_the_invariant_culture_and_keeps_names_and_values()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            var loom = new LoomService(() => null, () => null, () => null, () => null);

            loom.LogEvent("clubAction", new Dictionary<string, object?> { ["CLUBID"] = "c", ["Choice "] = 1, ["Missing"] = null });
            loom.LogEvent("bare", null);

            var calls = loom.Sdk.Calls;
            Assert.Equal("clubAction", calls[0].Name);
            Assert.Equal(["clubid", "choice ", "missing"], calls[0].Keys);
            Assert.Equal([(object?)"c", 1, null], calls[0].Parameters!.Select(p => p.Value));
            Assert.Empty(calls[1].Parameters!);
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests on this thread do not run
            // with Turkish rules.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The service is called directly here because the module blanks the receipt before Loom sees
    /// it. Loom encodes the UTF-8 bytes of the receipt and takes amount from local_amount.
    /// </summary>
    [Theory]
    [InlineData("{\"Store\":\"GooglePlay\"}")]
    [InlineData("")]
    public void Loom_sends_a_validated_purchase_with_the_receipt_in_base64(string receipt)
    {
        var loom = new LoomService(() => null, () => null, () => null, () => null);
        var table = AnalyticsFanOutTests.TenKeys();
        table["receipt_info"] = receipt;

        loom.LogTransactionCompleted("transactionCompleted", table);
        loom.LogPurchaseStartedEvent(AnalyticsFanOutTests.Purchase);
        // This is 4294967301, or 2^32 + 5. Loom's chips value keeps the low 32 bits, so 5 is
        // recorded.
        loom.LogDailyRewardClaim(0x1_0000_0005);

        var calls = loom.Sdk.Calls;
        Assert.Equal(Convert.ToBase64String(Encoding.UTF8.GetBytes(receipt)), calls[0]["receipt_info"]);
        Assert.Equal(("4.99", "2", "sku.chips.1"), (calls[0]["amount"], calls[0]["store"], calls[0]["purchase_identifier(sku)"]));
        Assert.Equal("sku.chips.1", calls[1]["purchase_identifier(sku)"]);
        Assert.Equal(5, calls[2]["chips"]);
    }

    /// <summary>
    /// Three calls give three error lines: two while the sink throws, and one caused by the table
    /// itself.
    /// </summary>
    [Fact]
    public void A_loom_failure_never_reaches_the_caller()
    {
        using var log = new LogCapture();
        var loom = new LoomService(() => null, () => null, () => null, () => null);
        loom.Sdk.Failure = new InvalidOperationException("loom down");

        loom.LogScreenView("MainMenu");
        loom.LogTransactionCompleted("transactionCompleted", new Dictionary<string, object?>());   // keys missing
        // With the sink working again, the missing keys are the one remaining reason for the last
        // call to fail.
        loom.Sdk.Failure = null;
        loom.LogTransactionCompleted("transactionCompleted", new Dictionary<string, object?>());

        Assert.Equal(3, log.Errors.Count(e => e.StartsWith("[Info] Failed to log Loom event, Event: ")));
    }

    /// <summary>
    /// Failed dependencies leave IsBinded false but do not stop events or crash texts. Initialize
    /// itself leaves no recorded call, since the list holds just the two made after it.
    /// </summary>
    [Fact]
    public async Task Firebase_without_its_dependencies_goes_on_but_receives_no_invite_links()
    {
        var firebase = new FirebaseService { CheckAndFixDependencies = () => Task.FromResult("UnavailableOther") };

        await firebase.Initialize();
        firebase.LogEvent("e", null);
        firebase.Log("crash text");

        Assert.False(firebase.IsBinded);
        Assert.Equal(["LogEvent", "CrashlyticsLog"], firebase.Sdk.Calls.Select(c => c.Call));
    }

    [Fact]
    public void A_crash_message_reaches_the_crash_reporter_once_and_the_error_log_once()
    {
        using var log = new LogCapture();
        var firebase = new FirebaseService();
        var module = new CrashLogModule();
        module.Initialize([firebase]);

        module.Log("something broke");

        // The sink stores the crash text as the call's Name.
        Assert.Equal("something broke", Assert.Single(firebase.Sdk.Calls, c => c.Call == "CrashlyticsLog").Name);
        Assert.Single(log.Errors, e => e == "[Info] something broke");
    }

    /// <summary>
    /// Vendors still get the receipt_info key, but with its text blanked. Both operations are
    /// needed to cover all four: Loom receives the validated event and AppsFlyer the failed one.
    /// </summary>
    [Fact]
    public void The_store_receipt_reaches_the_game_server_only()
    {
        using var rig = new AnalyticsRig();

        rig.Module.LogIAPValidated(AnalyticsFanOutTests.TenKeys());
        rig.Module.LogIAPFaildValidation(AnalyticsFanOutTests.TenKeys());

        Assert.All(rig.Server.Events, e => Assert.Equal("{\"Store\":\"GooglePlay\"}", e.Parameters!["receipt_info"]));
        foreach (var call in rig.Facebook.AppEvents.Calls.Concat(rig.Firebase.Sdk.Calls).Concat(rig.AppsFlyer.Sdk.Calls).Concat(rig.Loom.Sdk.Calls))
        {
            Assert.Equal("", call["receipt_info"]);
        }
    }

    /// <summary>
    /// The token parameter is cut out wherever it stands and the other parameters keep their order.
    /// If it was the sole parameter the question mark goes too, and a link without a query is
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("https://holdem.example/?groupid=c1&token=secret&invitedby=u2", "https://holdem.example/?groupid=c1&invitedby=u2")]
    [InlineData("https://holdem.example/?token=secret", "https://holdem.example/")]
    [InlineData("https://l.example/AbCd", "https://l.example/AbCd")]
    public void An_invite_link_reaches_loom_without_its_token(string link, string expected)
    {
        using var rig = new AnalyticsRig();

        rig.Module.LogOnInviteLinkCreated(new Dictionary<string, object?> { ["CLUB ID"] = "c1", ["USER ID"] = "u2", ["LINK ID"] = link });

        // The game server gets the link exactly as passed in, token included.
        Assert.Equal(link, rig.Server.Events.Single().Parameters!["LINK ID"]);
        Assert.Equal(expected, rig.Loom.Sdk.Calls.Single()["link id"]);
    }
}

using Orbis.Analytics;
using Orbis.Services;
using StandInServer.Recording;

namespace Client.Tests.MetagameCalls;

/// <summary>The game server's analytics back-end inside the game-server link.</summary>
public sealed class ServerAnalyticsTests
{
    /// <summary>
    /// Keeps the harness running until an event of this name is recorded, then returns the first
    /// match. A second event with the same name would go unseen, so each name is sent once per
    /// test.
    /// </summary>
    private static EventReceived Received(MetagameHarness h, string name)
    {
        EventReceived? found = null;
        h.RunUntil(() => (found = h.Server.Record.OfType<EventReceived>().FirstOrDefault(e => e.Name == name)) != null);
        return found!;
    }

    [Fact]
    public void Without_a_session_every_event_is_dropped_without_a_trace()
    {
        using var h = MetagameHarness.Start();
        h.Nakama.Disconnect();
        // Cleared only after the disconnect, so that traffic and log lines from the harness's own
        // sign-in do not count.
        h.Server.Record.Clear();
        h.Lines.Clear();

        h.Nakama.LogEvent("LOGIN", null);
        h.Nakama.LogEvent("PARAMS", new Dictionary<string, object?> { ["a"] = 1 });
        h.Nakama.LogEventString("OPEN_SETTINGS", new Dictionary<string, string> { ["b"] = "c" });
        h.Nakama.LogPurchaseStartedEvent(default);
        Assert.Empty(h.Lines);

        // A send started (or kept back) while signed out would reach the server before, or with, one made after the
        // next sign-in: once that one is in, nothing else may be.
        h.Run(async () => await h.Nakama.ConnectAsync(NakamaService.GetDeviceInfo(h.Host.Device)));
        // Acts as a marker: once it has arrived, an earlier event that had been held back would be
        // in the record as well.
        h.Nakama.LogEvent("AFTER_SIGN_IN", null);
        Received(h, "AFTER_SIGN_IN");
        Assert.Equal(["AFTER_SIGN_IN"], h.Server.Record.OfType<EventReceived>().Select(e => e.Name));
    }

    [Fact]
    public void Parameters_go_out_as_texts_copied_before_the_send()
    {
        using var h = MetagameHarness.Start();
        var parameters = new Dictionary<string, object?> { ["STAKES"] = 1500L, ["RATIO"] = 0.5, ["NAME"] = "x", ["EMPTY"] = null };

        h.Nakama.LogEvent("PLAY_Classic", parameters);
        // Added after the call but before the event is awaited. Its absence below shows that the
        // parameters were copied inside LogEvent.
        parameters["LATE"] = "never sent";
        h.Nakama.LogEvent("TABLE_OPEN_MENU", null);
        h.Nakama.LogEventString("OPEN_PROFILE", null);

        // Values become text: 1500L is sent as "1500" and 0.5 as "0.5". A null value keeps its key
        // with an empty text.
        Assert.Equal(
            new Dictionary<string, string> { ["STAKES"] = "1500", ["RATIO"] = "0.5", ["NAME"] = "x", ["EMPTY"] = "" },
            Received(h, "PLAY_Classic").Properties);
        Assert.Empty(Received(h, "TABLE_OPEN_MENU").Properties);
        Assert.Empty(Received(h, "OPEN_PROFILE").Properties);
        Assert.True(Received(h, "OPEN_PROFILE").External);
        Assert.Empty(h.Lines);
    }

    [Fact]
    public void Purchase_events_carry_every_field_and_the_failure_its_reason()
    {
        using var h = MetagameHarness.Start();
        // Only some fields are set; the others must still be sent, as offer_name shows with its
        // empty text.
        var log = new PurchaseLog { source = "shop", offer_code = "PiggyBank", chips = "5000", failure_reason = "declined" };

        h.Nakama.LogPurchaseCompletedEvent(log);
        h.Nakama.LogPurchaseFailedEvent(log);

        // The completed event must leave out failure_reason even though the log carries one; only
        // the failed event adds it. Both sides are sorted because key order does not matter.
        string[] keys = ["source", "offer_name", "offer_code", "purchase_identifier", "chips", "amount_in_cents",
            "local_amount", "local_currency", "transaction_id"];
        var completed = Received(h, "PURCHASE_COMPLETED").Properties;
        Assert.Equal(keys.Order(), completed.Keys.Order());
        Assert.Equal("PiggyBank", completed["offer_code"]);
        Assert.Equal("", completed["offer_name"]);
        var failed = Received(h, "PURCHASE_FAILED").Properties;
        Assert.Equal(keys.Append("failure_reason").Order(), failed.Keys.Order());
        Assert.Equal("declined", failed["failure_reason"]);
    }

    [Fact]
    public void Level_ups_are_not_recorded_and_do_not_fail()
    {
        using var h = MetagameHarness.Start();
        IAnalytics analytics = h.Nakama;

        // Must return without throwing or logging, while reading EventLevelAchieved below does
        // throw.
        analytics.LogNewLevelAchieved(12);

        Assert.Equal(AnalyticType.Nakama, analytics.type);
        Assert.Equal("LOGIN", analytics.EventLogin);
        Assert.Throws<NotImplementedException>(() => analytics.EventLevelAchieved);
        Assert.Empty(h.Lines);
    }
}

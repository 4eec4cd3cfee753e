using Orbis.Services;

namespace Client.Tests.Services;

public class VendorSinkTests
{
    /// <summary>
    /// A vendor's sink is given every table action all evening: it keeps the latest calls, oldest first, not all of
    /// them. It kept every one before. An event's keys reach it lower-cased either way, in the caller's order.
    /// </summary>
    [Fact]
    public void A_sink_keeps_the_latest_calls_in_order_however_many_it_is_given()
    {
        var loom = new LoomService(() => null, () => null, () => null, () => null);
        const int events = 5_000;
        var parameters = new Dictionary<string, object?>();
        for (var i = 0; i < events; i++)
        {
            parameters.Clear();
            parameters["hand_id"] = i;
            parameters[i % 2 == 0 ? "Type" : "type"] = "Queued";
            loom.LogEvent("playerAction", parameters);
        }

        var calls = loom.Sdk.Calls;
        Assert.Equal(VendorSink.Kept, calls.Count);
        Assert.Equal(Enumerable.Range(events - VendorSink.Kept, VendorSink.Kept), calls.Select(c => (int)c["hand_id"]!));
        Assert.All(calls, c => Assert.Equal(["hand_id", "type"], c.Keys));
        Assert.All(calls, c => Assert.Equal("playerAction", c.Name));

        loom.LogEvent("empty", null);
        Assert.Empty(loom.Sdk.Calls[^1].Parameters!);
    }
}

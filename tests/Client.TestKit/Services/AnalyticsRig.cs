using Engine;
using Orbis.Analytics;
using Orbis.Services;

namespace Client.Tests.Services;

/// <summary>
/// The analytics module over the real Facebook, Firebase, AppsFlyer and Loom back-ends and a game-server stand-in
/// with the game server's names. Every back-end call the module makes is written to one journal in order as
/// "Kind:name{keys}" (or "Kind.Operation" for the contract's purchase, reward and level operations).
/// </summary>
internal sealed class AnalyticsRig : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order before the constructor body, so the host exists before the
    /// Firebase service, the AppsFlyer component and the module are made. Keep this field first.
    /// </summary>
    private readonly HeadlessHost _host = new(new GameHostOptions { PersistPreferences = false });

    public AnalyticsRig()
    {
        Facebook = new FacebookService(() => null, () => new Dictionary<string, string>());
        AppsFlyer = new Element("AppsFlyerService").AddComponent<AppsFlyerService>();
        Loom = new LoomService(() => null, () => null, () => null, () => null);
        Module = new PokerAnalyticsModule { CurrentScreenName = () => "Challenges" };
        // The four wrappers receive the same Journal instance, so their calls interleave in it in
        // true call order. Loom goes in unwrapped and never writes to Journal; Trace reads its
        // calls from its Sdk instead.
        Module.Initialize(
        [
            new Journaled(Firebase, Journal), new Journaled(Facebook, Journal), new Journaled(AppsFlyer, Journal),
            new Journaled(Server, Journal), Loom,
        ]);
        // These clears must follow Initialize: anything it made the back-ends record would
        // otherwise appear in a test's first trace or event list.
        Journal.Clear();
        Server.Events.Clear();
        Facebook.AppEvents.Clear();
        Firebase.Sdk.Clear();
        AppsFlyer.Sdk.Clear();
        Loom.Sdk.Clear();
    }

    public FirebaseService Firebase { get; } = new();

    public FacebookService Facebook { get; }

    public AppsFlyerService AppsFlyer { get; }

    public ServerNames Server { get; } = new();

    public LoomService Loom { get; }

    public PokerAnalyticsModule Module { get; }

    public List<string> Journal { get; } = new();

    /// <summary>The journal, then Loom's events (Loom is the last back-end of every operation that reaches it).</summary>
    public string Trace()
    {
        // Loom calls other than RecordEvent are left out. Loom's entries follow the whole journal,
        // not the operation they belong to: events A then B give "Nakama:A | Nakama:B | Loom:A |
        // Loom:B" for those two back-ends.
        var loom = Loom.Sdk.Calls.Where(c => c.Call == "RecordEvent").Select(c => "Loom:" + c.Name + Keys(c.Keys));
        return string.Join(" | ", Journal.Concat(loom));
    }

    public void Dispose() => _host.Dispose();

    internal static string Keys(IEnumerable<string>? keys)
    {
        // Null and empty key sets both give an empty string, so a trace can't tell them apart.
        // Keys a and b give "{a,b}", in enumeration order and without their values.
        var list = keys?.ToList() ?? [];
        return list.Count == 0 ? string.Empty : "{" + string.Join(",", list) + "}";
    }

    /// <summary>Writes each call to the journal, then hands it to the back-end.</summary>
    private sealed class Journaled(IAnalytics inner, List<string> journal) : IAnalytics
    {
        /// <summary>
        /// Name lookups are forwarded without a journal entry, so the module sees each back-end's
        /// own names and only the Log methods leave a mark.
        /// </summary>
        public string EventLogin => inner.EventLogin;
        public string EventAdStart => inner.EventAdStart;
        public string EventAdImpression => inner.EventAdImpression;
        public string EventAdCompleted => inner.EventAdCompleted;
        public string EventCompleteRegister => inner.EventCompleteRegister;
        public string EventPurchase => inner.EventPurchase;
        public string EventPurchaseCompleted => inner.EventPurchaseCompleted;
        public string EventPurchaseCancelled => inner.EventPurchaseCancelled;
        public string EventIAPFailed => inner.EventIAPFailed;
        public string EventIAPValidated => inner.EventIAPValidated;
        public string EventIAPFaildValidation => inner.EventIAPFaildValidation;
        public string EventIAPStoreOpened => inner.EventIAPStoreOpened;
        public string EventIAPPopupShown => inner.EventIAPPopupShown;
        public string EventLevelAchieved => inner.EventLevelAchieved;
        public string EventDailyRewardClaim => inner.EventDailyRewardClaim;
        public string EventUnlockAchievement => inner.EventUnlockAchievement;
        public string EventTutorialBegin => inner.EventTutorialBegin;
        public string EventTutorialComplete => inner.EventTutorialComplete;

        public AnalyticType type => inner.type;

        public void LogEvent(string eventName, IDictionary<string, object?>? parameters)
        {
            // The entry is added before the back-end runs, so it stays even if that call throws. A
            // LOGIN event with the single key "id" reads "Nakama:LOGIN{id}" for the game server.
            journal.Add(type + ":" + eventName + Keys(parameters?.Keys));
            inner.LogEvent(eventName, parameters);
        }

        /// <summary>
        /// The entry holds only the back-end's type and the method name, as in
        /// "Nakama.LogPurchaseStartedEvent"; the purchase details reach the back-end but not the
        /// journal.
        /// </summary>
        public void LogPurchaseStartedEvent(PurchaseLog purchaseLog) => Call(nameof(LogPurchaseStartedEvent), () => inner.LogPurchaseStartedEvent(purchaseLog));

        public void LogPurchaseCompletedEvent(PurchaseLog purchaseLog) => Call(nameof(LogPurchaseCompletedEvent), () => inner.LogPurchaseCompletedEvent(purchaseLog));

        public void LogPurchaseCanceledEvent(PurchaseLog purchaseLog) => Call(nameof(LogPurchaseCanceledEvent), () => inner.LogPurchaseCanceledEvent(purchaseLog));

        public void LogPurchaseFailedEvent(PurchaseLog purchaseLog) => Call(nameof(LogPurchaseFailedEvent), () => inner.LogPurchaseFailedEvent(purchaseLog));

        public void LogDailyRewardClaim(long amount) => Call(nameof(LogDailyRewardClaim), () => inner.LogDailyRewardClaim(amount));

        public void LogNewLevelAchieved(long level) => Call(nameof(LogNewLevelAchieved), () => inner.LogNewLevelAchieved(level));

        private void Call(string operation, Action action)
        {
            journal.Add(type + "." + operation);
            // Runs synchronously with no catch, so an exception from the back-end reaches the
            // module after the entry was written.
            action();
        }
    }

    /// <summary>The game-server back-end's names (its own tests cover its sending), keeping what it is given.</summary>
    internal sealed class ServerNames : IAnalytics
    {
        /// <summary>
        /// A null Parameters means the event came without any, or came from a purchase method; an
        /// empty dictionary means an empty one was passed.
        /// </summary>
        public List<(string Name, Dictionary<string, object?>? Parameters)> Events { get; } = new();

        public string EventLogin => "LOGIN";
        public string EventAdStart => "CLICK_RV";
        public string EventAdImpression => "AD_IMPRESSION_DETAILS";
        public string EventAdCompleted => "";
        public string EventCompleteRegister => "FTUE_SOCIAL_CONNECT";
        public string EventPurchase => "INITIATE_PURCHASE";
        public string EventPurchaseCompleted => "PURCHASE_COMPLETED";
        public string EventPurchaseCancelled => "PURCHASE_CANCELLED";
        public string EventIAPFailed => "PURCHASE_FAILED";
        public string EventIAPValidated => "PURCHASE_VALIDATED";
        public string EventIAPFaildValidation => "PURCHASE_VALIDATION_FAILED";
        public string EventIAPStoreOpened => "OPEN_STORE";
        public string EventIAPPopupShown => "OPEN_OFFER_POPUP";
        public string EventLevelAchieved => throw new NotImplementedException();
        public string EventDailyRewardClaim => "";
        public string EventUnlockAchievement => throw new NotImplementedException();
        public string EventTutorialBegin => "POKER_FTUE_START";
        public string EventTutorialComplete => "FTUE_WELCOME_COMPLETE";

        public AnalyticType type => AnalyticType.Nakama;

        // A copy, as the real back-end takes before it sends.
        public void LogEvent(string eventName, IDictionary<string, object?>? parameters) =>
            Events.Add((eventName, parameters == null ? null : new Dictionary<string, object?>(parameters)));

        /// <summary>
        /// The purchase methods keep only the event name and drop the log. The literals repeat the
        /// name properties above, so change both together.
        /// </summary>
        public void LogPurchaseStartedEvent(PurchaseLog purchaseLog) => Events.Add(("INITIATE_PURCHASE", null));

        public void LogPurchaseCompletedEvent(PurchaseLog purchaseLog) => Events.Add(("PURCHASE_COMPLETED", null));

        public void LogPurchaseCanceledEvent(PurchaseLog purchaseLog) => Events.Add(("PURCHASE_CANCELLED", null));

        public void LogPurchaseFailedEvent(PurchaseLog purchaseLog) => Events.Add(("PURCHASE_FAILED", null));

        /// <summary>
        /// Throws without adding to Events, though the wrapper has already journaled the call by
        /// then.
        /// </summary>
        public void LogDailyRewardClaim(long amount) => throw new NotImplementedException();

        public void LogNewLevelAchieved(long level) => throw new NotImplementedException();
    }
}

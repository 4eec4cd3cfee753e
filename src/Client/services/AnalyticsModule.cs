/*
 * Fans each business event out to the registered analytics back-ends. Initialize has to come
 * first: it installs the table that Service reads and at once sends the login event through it.
 * The logging methods end either in Send, which passes an event name and a parameter table, or in
 * a typed call on the back-end that Service returns. An unregistered kind throws in the middle of
 * a method, after the back-ends listed before it have already received the event. Some methods
 * copy the caller's table first, while the challenge, club and invite-link methods write into it.
 */
using System.Globalization;
using Orbis.Interfaces;
using Orbis.Services;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

namespace Orbis.Analytics;

/// <summary>
/// The one way the client reports business events. It keeps one back-end per <see cref="AnalyticType"/>; each
/// operation sends its event to a fixed list of back-ends, in a fixed order, each under that back-end's own name.
/// The module catches nothing: every back-end contains its own failures. Main thread only.
/// </summary>
public class AnalyticsModule : IModule
{
    /// <summary>
    /// Sent as literal text to Nakama by LogApplicationStartedFirstTime, not through a name
    /// property of the back-end.
    /// </summary>
    public const string EventFirstOpen = "FIRST_OPEN";
    public const string Param_Achievement = "achievement_id";
    public const string Param_Character = "Character";
    public const string Param_Player = "Player";
    public const string Param_Level = "Level";
    public const string Param_Placement = "placement_name";

    /// <summary>
    /// Replaced as a whole by Initialize; until then it is empty and Service throws for every kind.
    /// </summary>
    private Dictionary<AnalyticType, IAnalytics> _services = new();

    /// <summary>The back-ends by kind, as <see cref="Initialize"/> registered them.</summary>
    public IReadOnlyDictionary<AnalyticType, IAnalytics> Registered => _services;

    /// <summary>The name of the screen shown now, for the "source" of the challenge events.</summary>
    public Func<string> CurrentScreenName { get; set; } = () => UIManager.Instance?.currentScreen.ToString() ?? string.Empty;

    /// <summary>Keys the back-ends by their kind (two of one kind fail), then reports the application open.</summary>
    public virtual void Initialize(IAnalytics[] services)
    {
        // Filled as a local first, so a duplicate kind throws while _services still holds its
        // previous content and before any event is sent.
        var table = new Dictionary<AnalyticType, IAnalytics>();
        foreach (var service in services)
        {
            if (!table.TryAdd(service.type, service))
            {
                throw new ArgumentException("An analytics back-end of type " + service.type + " is already registered.", nameof(services));
            }
        }

        _services = table;
        // Needs the table assigned just above. It also needs Firebase, AppsFlyer and Nakama
        // registered: if one is missing, Initialize throws although the new table is already in
        // place.
        LogApplicationOpen();
    }

    // ---- app and account ----------------------------------------------------------------------------------------

    public void LogApplicationOpen()
    {
        // The lambda reads EventLogin from the back-end that receives the event, so three vendors
        // can get three different names for one login.
        Send(AnalyticType.Firebase, b => b.EventLogin, null);
        Send(AnalyticType.AppsFlyer, b => b.EventLogin, null);
        Send(AnalyticType.Nakama, b => b.EventLogin, null);
    }

    public void LogApplicationStartedFirstTime() => Send(AnalyticType.Nakama, EventFirstOpen, null);

    public void LogConversionData(string eventName, IDictionary<string, object?>? parameters) =>
        Send(AnalyticType.Nakama, eventName, parameters);

    /// <param name="type">"Facebook" or "Apple".</param>
    /// <param name="source">Where the link was made, e.g. "SETTINGS_SOCIAL_CONNECT".</param>
    public void LogSocialAccountConnected(string type, string source)
    {
        // The first four back-ends learn only that a registration was completed; type and source
        // travel to Loom alone.
        Send(AnalyticType.Facebook, b => b.EventCompleteRegister, null);
        Send(AnalyticType.Firebase, b => b.EventCompleteRegister, null);
        Send(AnalyticType.AppsFlyer, b => b.EventCompleteRegister, null);
        Send(AnalyticType.Nakama, b => b.EventCompleteRegister, null);
        Send(AnalyticType.Loom, "socialConnectCompleted", new Dictionary<string, object?> { ["acount_type"] = type, ["source"] = source });
    }

    // ---- rewarded video and advertisements ----------------------------------------------------------------------

    public void LogAdClick(IDictionary<string, object?>? parameters)
    {
        // A click is reported under each back-end's ad-start name, and to Loom as "adStarted".
        // Nakama is not in this list.
        Send(AnalyticType.Facebook, b => b.EventAdStart, parameters);
        Send(AnalyticType.Firebase, b => b.EventAdStart, parameters);
        Send(AnalyticType.AppsFlyer, b => b.EventAdStart, parameters);
        Send(AnalyticType.Loom, "adStarted", parameters);
    }

    /// <summary>
    /// All five back-ends receive the same table object, not copies, so a change made to it by one
    /// would be visible to those after it.
    /// </summary>
    public void LogAdImpression(IDictionary<string, object?>? parameters)
    {
        Send(AnalyticType.Firebase, b => b.EventAdImpression, parameters);
        Send(AnalyticType.Nakama, b => b.EventAdImpression, parameters);
        Send(AnalyticType.Facebook, b => b.EventAdImpression, parameters);
        Send(AnalyticType.AppsFlyer, b => b.EventAdImpression, parameters);
        Send(AnalyticType.Loom, "adImpression", parameters);
    }

    /// <summary>
    /// Goes out under EventAdCompleted; the ad-start name is sent by LogAdClick. Loom has no entry
    /// here and hears of the end of an ad through LogOnPlayerRewardedFromAd.
    /// </summary>
    public void LogAdStarted(IDictionary<string, object?>? parameters = null)
    {
        Send(AnalyticType.Facebook, b => b.EventAdCompleted, parameters);
        Send(AnalyticType.Firebase, b => b.EventAdCompleted, parameters);
        Send(AnalyticType.AppsFlyer, b => b.EventAdCompleted, parameters);
    }

    public void LogAdFailedToStart(IDictionary<string, object?>? parameters) => Send(AnalyticType.Loom, "adFailedtoStart", parameters);

    public void LogOnPlayerRewardedFromAd(IDictionary<string, object?>? parameters) => Send(AnalyticType.Loom, "adFinished", parameters);

    // ---- purchases ----------------------------------------------------------------------------------------------

    public void LogPurchaseStarted(PurchaseLog purchaseLog)
    {
        // Purchases use typed methods instead of Send: each back-end gets the PurchaseLog itself
        // and decides on the event name and fields.
        Service(AnalyticType.Facebook).LogPurchaseStartedEvent(purchaseLog);
        Service(AnalyticType.Firebase).LogPurchaseStartedEvent(purchaseLog);
        Service(AnalyticType.Nakama).LogPurchaseStartedEvent(purchaseLog);
        Service(AnalyticType.AppsFlyer).LogPurchaseStartedEvent(purchaseLog);
        Service(AnalyticType.Loom).LogPurchaseStartedEvent(purchaseLog);
    }

    /// <summary>
    /// Loom is not called here. It was told of the start by LogPurchaseStarted and gets
    /// "transactionCompleted" from LogIAPValidated, once the receipt has been accepted.
    /// </summary>
    public void LogPurchaseCompleted(PurchaseLog purchaseLog)
    {
        Service(AnalyticType.Facebook).LogPurchaseCompletedEvent(purchaseLog);
        Service(AnalyticType.Firebase).LogPurchaseCompletedEvent(purchaseLog);
        Service(AnalyticType.AppsFlyer).LogPurchaseCompletedEvent(purchaseLog);
        Service(AnalyticType.Nakama).LogPurchaseCompletedEvent(purchaseLog);
    }

    public void LogPurchaseCanceled(PurchaseLog purchaseLog)
    {
        Service(AnalyticType.Facebook).LogPurchaseCanceledEvent(purchaseLog);
        Service(AnalyticType.Firebase).LogPurchaseCanceledEvent(purchaseLog);
        Service(AnalyticType.AppsFlyer).LogPurchaseCanceledEvent(purchaseLog);
        Service(AnalyticType.Nakama).LogPurchaseCanceledEvent(purchaseLog);
    }

    /// <summary>
    /// The purchase itself failed. A receipt that was refused afterwards is a separate event, sent
    /// by LogIAPFaildValidation.
    /// </summary>
    public void LogIAPFailed(PurchaseLog purchaseLog)
    {
        Service(AnalyticType.Facebook).LogPurchaseFailedEvent(purchaseLog);
        Service(AnalyticType.Firebase).LogPurchaseFailedEvent(purchaseLog);
        Service(AnalyticType.AppsFlyer).LogPurchaseFailedEvent(purchaseLog);
        Service(AnalyticType.Nakama).LogPurchaseFailedEvent(purchaseLog);
    }

    /// <summary>The game server accepted the receipt; the table holds the ten purchase keys with "receipt_info".</summary>
    /// <remarks>The store receipt carries the purchase token: only the game server gets it; the outside back-ends get the empty text.</remarks>
    public void LogIAPValidated(IDictionary<string, object?>? parameters)
    {
        // Two tables are prepared. With "receipt_info" = "R" and "x" = null, copy holds "R" and
        // the empty text, while outside holds the empty text for both. The caller's table is not
        // changed, and a null table stays null in both.
        var copy = CopyWithEmptyText(parameters);
        var outside = WithoutReceipt(copy);
        Send(AnalyticType.Facebook, b => b.EventIAPValidated, outside);
        Send(AnalyticType.Firebase, b => b.EventIAPValidated, outside);
        // The one call here that gets copy, with the receipt in it. Passing outside instead would
        // leave the game server without the receipt text.
        Send(AnalyticType.Nakama, b => b.EventIAPValidated, copy);
        var loom = Service(AnalyticType.Loom);
        // LoomService has its own method for transactions, and an absent table is replaced by an
        // empty one for it. Any other back-end registered as Loom gets the generic event, where a
        // null table is allowed.
        if (loom is LoomService loomService)
        {
            loomService.LogTransactionCompleted("transactionCompleted", outside ?? new Dictionary<string, object?>());
        }
        else
        {
            loom.LogEvent("transactionCompleted", outside);
        }
    }

    /// <remarks>As <see cref="LogIAPValidated"/>, the receipt goes to the game server only.</remarks>
    public void LogIAPFaildValidation(IDictionary<string, object?>? parameters)
    {
        // Same preparation as for an accepted receipt, but the audience differs: AppsFlyer is told
        // of a refusal and Loom is not.
        var copy = CopyWithEmptyText(parameters);
        var outside = WithoutReceipt(copy);
        Send(AnalyticType.Facebook, b => b.EventIAPFaildValidation, outside);
        Send(AnalyticType.Firebase, b => b.EventIAPFaildValidation, outside);
        Send(AnalyticType.AppsFlyer, b => b.EventIAPFaildValidation, outside);
        Send(AnalyticType.Nakama, b => b.EventIAPFaildValidation, copy);
    }

    /// <summary>
    /// WithoutReceipt blanks this exact key, case included, so callers have to store the receipt
    /// under this spelling for it to be held back from the outside back-ends.
    /// </summary>
    public const string ReceiptKey = "receipt_info";

    // The key stays, so every dashboard sees the same keys; its value does not leave for an outside service.
    private static Dictionary<string, object?>? WithoutReceipt(Dictionary<string, object?>? table)
    {
        // With nothing to blank, the same instance is returned, so outside and copy are then one
        // object.
        if (table == null || !table.ContainsKey(ReceiptKey))
        {
            return table;
        }

        // Blanks the value in a new table because the one passed in still goes to Nakama with the
        // receipt. Overwriting it in place would empty that one too.
        return new Dictionary<string, object?>(table) { [ReceiptKey] = string.Empty };
    }

    public void LogStoreOpened(IDictionary<string, object?>? parameters = null)
    {
        // Here null entries are dropped, whereas the receipt events keep the key with an empty
        // text. The three back-ends share this one copy.
        var copy = CopyWithoutAbsent(parameters);
        Send(AnalyticType.Facebook, b => b.EventIAPStoreOpened, copy);
        Send(AnalyticType.Firebase, b => b.EventIAPStoreOpened, copy);
        Send(AnalyticType.Nakama, b => b.EventIAPStoreOpened, copy);
    }

    public void LogPopupShown(IDictionary<string, object?>? parameters)
    {
        // Prepared as in LogStoreOpened, with Loom as an additional receiver under a fixed name.
        var copy = CopyWithoutAbsent(parameters);
        Send(AnalyticType.Facebook, b => b.EventIAPPopupShown, copy);
        Send(AnalyticType.Firebase, b => b.EventIAPPopupShown, copy);
        Send(AnalyticType.Nakama, b => b.EventIAPPopupShown, copy);
        Send(AnalyticType.Loom, "popup_shown", copy);
    }

    // ---- progression --------------------------------------------------------------------------------------------

    public void LogNewLevelAchieved(long level, long chips)
    {
        // These three get the level only, through their typed method; the chip balance goes to
        // Loom alone.
        Service(AnalyticType.Facebook).LogNewLevelAchieved(level);
        Service(AnalyticType.Firebase).LogNewLevelAchieved(level);
        Service(AnalyticType.AppsFlyer).LogNewLevelAchieved(level);
        // Loom gets 32-bit numbers. The unchecked casts keep the low 32 bits and never throw, so
        // values above 2,147,483,647 wrap: 3,000,000,000 chips are sent as 3,000,000,000 -
        // 4,294,967,296 = -1,294,967,296.
        Send(AnalyticType.Loom, "userLevelUp", new Dictionary<string, object?> { ["level"] = unchecked((int)level), ["chips"] = unchecked((int)chips) });
    }

    /// <summary>
    /// All four calls are typed, Loom's included, so each back-end chooses its own event name.
    /// Nakama is not told of the claim.
    /// </summary>
    public void LogDailyRewardClaim(long amount)
    {
        Service(AnalyticType.Facebook).LogDailyRewardClaim(amount);
        Service(AnalyticType.Firebase).LogDailyRewardClaim(amount);
        Service(AnalyticType.AppsFlyer).LogDailyRewardClaim(amount);
        Service(AnalyticType.Loom).LogDailyRewardClaim(amount);
    }

    /// <summary>The caller's table ("challenge_id", "chips" = "0") gains "source" = the current screen.</summary>
    public void LogChallengeCompleted(IDictionary<string, object?> parameters)
    {
        // Writes into the caller's own table and replaces an existing "source", so the table must
        // be non-null and writable. The screen is read at this moment; the default reader gives
        // the empty text while UIManager has no instance.
        parameters["source"] = CurrentScreenName();
        SendChallenge(parameters, "challengeCompleted");
    }

    /// <summary>The caller's table ("achievement_id", "chips" = the amount as text) gains "source" = the current screen.</summary>
    public void LogChallengeClaim(IDictionary<string, object?> parameters)
    {
        // Shares SendChallenge with LogChallengeCompleted. Only the Loom name separates the two:
        // the other back-ends get EventUnlockAchievement both on completion and on claim.
        parameters["source"] = CurrentScreenName();
        SendChallenge(parameters, "challengeClaimed");
    }

    // ---- tutorial -----------------------------------------------------------------------------------------------

    public void LogTutorialBegin()
    {
        // Only Loom gets a parameter, the fixed tutorial id; the other four receive the bare
        // event.
        Send(AnalyticType.Facebook, b => b.EventTutorialBegin, null);
        Send(AnalyticType.Firebase, b => b.EventTutorialBegin, null);
        Send(AnalyticType.AppsFlyer, b => b.EventTutorialBegin, null);
        Send(AnalyticType.Nakama, b => b.EventTutorialBegin, null);
        Send(AnalyticType.Loom, "tutorialFlowStarted", new Dictionary<string, object?> { ["id"] = "Welcome_V1" });
    }

    public void LogTutorialEnd()
    {
        Send(AnalyticType.Facebook, b => b.EventTutorialComplete, null);
        Send(AnalyticType.Firebase, b => b.EventTutorialComplete, null);
        Send(AnalyticType.AppsFlyer, b => b.EventTutorialComplete, null);
        Send(AnalyticType.Nakama, b => b.EventTutorialComplete, null);
        // Both values are constants: the method takes no arguments, so "is_skipped" is 0 on every
        // call.
        Send(AnalyticType.Loom, "tutorialFlowCompleted", new Dictionary<string, object?> { ["id"] = "MainMenu_V1", ["is_skipped"] = 0 });
    }

    // ---- rate app -----------------------------------------------------------------------------------------------

    public void LogRAPopupDisplayed() => Send(AnalyticType.Nakama, "RATE_APP_DISPLAY", null);

    /// <summary>
    /// Nakama gets one event name per answer, while Loom gets a single name, "rateAppReplied", with
    /// the answer in "results".
    /// </summary>
    public void LogRAPopup_OnUserClickedYes()
    {
        Send(AnalyticType.Nakama, "RATE_APP_YES", null);
        Send(AnalyticType.Loom, "rateAppReplied", new Dictionary<string, object?> { ["results"] = "Yes" });
    }

    public void LogRAPopup_OnUserClickedNo()
    {
        Send(AnalyticType.Nakama, "RATE_APP_NO", null);
        Send(AnalyticType.Loom, "rateAppReplied", new Dictionary<string, object?> { ["results"] = "No" });
    }

    // ---- clubs and private tables (game server, then Loom) ------------------------------------------------------

    public void LogOnClubCreated(IDictionary<string, object?> parameters) => SendClub("CREATE_CLUB", "clubCreated", parameters);

    /// <summary>
    /// Joining, leaving and deleting share the Loom name "clubAction" and are told apart there by
    /// "type". Nakama has a separate name for each, so it needs no such entry.
    /// </summary>
    public void LogOnJoinedClub(IDictionary<string, object?> parameters) => SendClub("JOIN_CLUB", "clubAction", parameters, "type", "join");

    public void LogOnRequestedJoinClub(IDictionary<string, object?> parameters) => SendClub("REQUEST_JOIN_CLUB", "clubJoinRequest", parameters);

    public void LogOnInviteSent(IDictionary<string, object?> parameters) => SendClub("INVITE_CLUB", "clubInviteSent", parameters);

    /// <summary>
    /// Accepting and declining share "clubInviteResponse" on Loom, with "response" telling them
    /// apart.
    /// </summary>
    public void LogOnAcceptInvite(IDictionary<string, object?> parameters) =>
        SendClub("ACCEPT_CLUB_INVITATION", "clubInviteResponse", parameters, "response", "accept");

    public void LogOnRejectInvite(IDictionary<string, object?> parameters) =>
        SendClub("DECLNIE_CLUB_INVITATION", "clubInviteResponse", parameters, "response", "decline");

    public void LogOnLeaveClub(IDictionary<string, object?> parameters) => SendClub("LEAVE_CLUB", "clubAction", parameters, "type", "leave");

    public void LogOnDeleteClub(IDictionary<string, object?> parameters) => SendClub("DELETE_CLUB", "clubAction", parameters, "type", "delete");

    public void LogOnPrivateTableCreated(IDictionary<string, object?> parameters) =>
        SendClub("CREATE_PRIVATE_TABLE", "privateTableCreated", parameters);

    public void LogOnJoinPrivateTable(IDictionary<string, object?> parameters) =>
        SendClub("JOIN_PRIVATE_TABLE", "privateTableJoined", parameters);

    /// <remarks>A long link carries the invitation token; Loom gets the link without it.</remarks>
    public void LogOnInviteLinkCreated(IDictionary<string, object?> parameters)
    {
        // Has to run before the link is shortened, because both sends use the same table and
        // Nakama is meant to get the link with its token.
        Send(AnalyticType.Nakama, "CREATED_INVITE_LINK", parameters);
        // A missing "LINK ID", or one that is not a string, is left as it is and the event is
        // still sent.
        if (parameters.TryGetValue("LINK ID", out var link) && link is string text)
        {
            // Replaces the entry in the caller's table, so the caller also finds the shortened
            // link there after the call.
            parameters["LINK ID"] = WithoutTokenParameter(text);
        }

        Send(AnalyticType.Loom, "clubLinkCreated", parameters);
    }

    /// <summary>A link with its "token" query parameters removed (the rest unchanged).</summary>
    public static string WithoutTokenParameter(string link)
    {
        // Example: "a?token=x&id=5#top" has its '?' at 1 and its '#' at 14. The pairs are
        // "token=x" and "id=5", the first is dropped, and the result is "a?id=5#top".
        var query = link.IndexOf('?');
        if (query < 0)
        {
            return link;
        }

        // Searched from the '?' onwards, so the fragment is cut off before the pairs are split and
        // does not stick to the last value.
        var end = link.IndexOf('#', query);
        var fragment = end < 0 ? string.Empty : link[end..];
        // The name is the text before the first '=', compared whole and without regard to case:
        // "Token=1" and a bare "token" go, "token2=1" stays.
        var pairs = (end < 0 ? link[(query + 1)..] : link[(query + 1)..end]).Split('&')
            .Where(p => !p.Split('=')[0].Equals("token", StringComparison.OrdinalIgnoreCase));
        var rest = string.Join("&", pairs);
        // The '?' is written back only if a pair is left: "a?token=x" becomes "a", and so does
        // "a?", whose query is empty from the start.
        return link[..query] + (rest.Length > 0 ? "?" + rest : string.Empty) + fragment;
    }

    /// <summary>
    /// Nakama is the sole receiver, so the table is passed on with the link unaltered.
    /// </summary>
    public void LogOnInviteLinkOpened(IDictionary<string, object?> parameters) => Send(AnalyticType.Nakama, "USED_INVITE_LINK", parameters);

    // ---- table --------------------------------------------------------------------------------------------------

    public void LogTableBanterSent(IDictionary<string, object?> parameters) => Send(AnalyticType.Loom, "tableBanterSent", parameters);

    // ---- parameter preparation ----------------------------------------------------------------------------------

    /// <summary>A copy in which an absent value becomes the empty text (one log line each); an absent table stays absent.</summary>
    public static Dictionary<string, object?>? CopyWithEmptyText(IDictionary<string, object?>? parameters)
    {
        if (parameters == null)
        {
            return null;
        }

        // A new table keeps the caller's entries untouched: the empty text is written to the copy
        // only.
        var copy = new Dictionary<string, object?>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            if (value == null)
            {
                // Logs the key alone. The entry still goes out, so the back-ends see the same set
                // of keys on every call.
                Debugger.Log(key + " is null", DebugType.Info);
            }

            copy[key] = value ?? string.Empty;
        }

        return copy;
    }

    /// <summary>A copy without the entries whose value is absent (one log line each); an absent table stays absent.</summary>
    public static Dictionary<string, object?>? CopyWithoutAbsent(IDictionary<string, object?>? parameters)
    {
        if (parameters == null)
        {
            return null;
        }

        var copy = new Dictionary<string, object?>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            // Example: "a" = 1 and "b" = null give a copy with "a" only. If every value is null,
            // the result is an empty table, not null.
            if (value == null)
            {
                Debugger.Log(key + " is null", DebugType.Info);
                continue;
            }

            copy[key] = value;
        }

        return copy;
    }

    // ---- sending ------------------------------------------------------------------------------------------------

    /// <summary>The back-end of a kind; a kind that was never registered is a lookup error.</summary>
    protected IAnalytics Service(AnalyticType kind) =>
        _services.TryGetValue(kind, out var service)
            ? service
            : throw new KeyNotFoundException("No analytics back-end of type " + kind + " is registered.");

    /// <summary>
    /// Looks the back-end up once and uses it both for the name and for the sending, so an event
    /// cannot go out under another vendor's name. A missing kind throws before the name is asked
    /// for.
    /// </summary>
    protected void Send(AnalyticType kind, Func<IAnalytics, string> name, IDictionary<string, object?>? parameters)
    {
        var service = Service(kind);
        service.LogEvent(name(service), parameters);
    }

    /// <summary>
    /// For events that have no name property on the back-end, which here means literal Nakama and
    /// Loom names.
    /// </summary>
    protected void Send(AnalyticType kind, string name, IDictionary<string, object?>? parameters) =>
        Service(kind).LogEvent(name, parameters);

    /// <summary>
    /// The invariant culture keeps the minus sign the same on every device: -5 gives "-5" whatever
    /// the regional settings.
    /// </summary>
    protected static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Expects "source" to have been added by the caller. The four back-ends share the table, and
    /// the Loom name is the only thing that varies between challenge events.
    /// </summary>
    private void SendChallenge(IDictionary<string, object?> parameters, string loomName)
    {
        Send(AnalyticType.Facebook, b => b.EventUnlockAchievement, parameters);
        Send(AnalyticType.Firebase, b => b.EventUnlockAchievement, parameters);
        Send(AnalyticType.AppsFlyer, b => b.EventUnlockAchievement, parameters);
        Send(AnalyticType.Loom, loomName, parameters);
    }

    // The game server gets the caller's table as it is; the Loom-only entry is added after it has been sent.
    private void SendClub(string serverName, string loomName, IDictionary<string, object?> parameters, string? loomKey = null, string? loomValue = null)
    {
        // Sending first keeps the extra entry from Nakama, provided that its LogEvent has finished
        // reading the table when it returns, since the same object is changed next.
        Send(AnalyticType.Nakama, serverName, parameters);
        if (loomKey != null)
        {
            // The entry stays in the caller's table after the call, overwriting one of the same
            // key. If the caller reuses the table, the next event carries it to Nakama as well.
            parameters[loomKey] = loomValue;
        }

        Send(AnalyticType.Loom, loomName, parameters);
    }
}

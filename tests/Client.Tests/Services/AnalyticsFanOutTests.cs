/*
 * Pins down, for each analytics operation, which back ends it reaches, in what order, and under
 * which event names and keys. Operations maps a short name to a call on the module, and Catalogue
 * maps the same name to the text that the rig's Trace must return; a separate test keeps the two
 * tables in step. Replays runs some of those operations again with the settings replay switched
 * on. The last tests cover tutorial flow names and how the module treats duplicate or unregistered
 * back ends. Purchase and TenKeys also feed AnalyticsBackEndTests.
 */
using Orbis.Analytics;

namespace Client.Tests.Services;

public class AnalyticsFanOutTests
{
    /// <summary>
    /// The ten keys in the order TenKeys adds them. Trace output is compared as text, so reordering
    /// either one breaks the receipt rows of Catalogue.
    /// </summary>
    private const string Ten = "{source,offer_name,offer_code,purchase_identifier,chips,amount_in_cents,local_amount,local_currency,transaction_id,receipt_info}";
    /// <summary>
    /// Loom gets its own layout of a receipt: eleven keys, with names such as amount and
    /// purchase_identifier(sku) in place of local_amount and purchase_identifier, and an added
    /// store.
    /// </summary>
    private const string LoomTransaction = "{amount,local_currency,amount_in_cents,transaction_id,product_name,product_code,receipt_info,chips,purchase_identifier(sku),store,source}";
    /// <summary>
    /// The same layout without receipt_info, which the started purchase does not send.
    /// </summary>
    private const string LoomPurchase = "{amount,local_currency,amount_in_cents,transaction_id,product_name,product_code,chips,purchase_identifier(sku),store,source}";

    /// <summary>
    /// One instance shared by tests in both classes, so a test that needs another value should copy
    /// it using a with expression. Its failure_reason is not set here.
    /// </summary>
    internal static readonly PurchaseLog Purchase = new()
    {
        source = "STORE", offer_name = "Big Pack", offer_code = "PACK_1", purchase_identifier = "sku.chips.1", chips = "1000",
        amount_in_cents = "499", local_amount = "4.99", local_currency = "USD", transaction_id = "T-1",
    };

    /// <summary>
    /// Returns a new table on each call because some tests overwrite entries, such as
    /// transaction_id or receipt_info. The first nine values equal those of Purchase; receipt_info
    /// is the addition.
    /// </summary>
    internal static Dictionary<string, object?> TenKeys() => new()
    {
        ["source"] = "STORE", ["offer_name"] = "Big Pack", ["offer_code"] = "PACK_1", ["purchase_identifier"] = "sku.chips.1",
        ["chips"] = "1000", ["amount_in_cents"] = "499", ["local_amount"] = "4.99", ["local_currency"] = "USD",
        ["transaction_id"] = "T-1", ["receipt_info"] = "{\"Store\":\"GooglePlay\"}",
    };

    /// <summary>
    /// Builds a table in which each value is its key with "v-" in front, so T("chips") holds
    /// "v-chips". The values have to be text, because AppsFlyer refuses an event with any other
    /// type and its entry would vanish from the trace. The traces show keys and not values, so the
    /// content is otherwise free. Passing the same key twice throws.
    /// </summary>
    private static Dictionary<string, object?> T(params string[] keys) => keys.ToDictionary(k => k, k => (object?)("v-" + k));

    /// <summary>
    /// The names on the left link this table to Catalogue and Replays. Each delegate takes the
    /// module as an argument, so a test can run it against its own new rig. A new operation needs a
    /// row here and one in Catalogue. Entries are set through the indexer, which means that a
    /// repeated name silently replaces the earlier entry instead of failing. Arguments that end up
    /// in a name matter: the 1 and 12 of StepProgress appear in TUT_V1_FLOW_1_STEP_12_COMPLETE.
    /// </summary>
    private static readonly Dictionary<string, Action<PokerAnalyticsModule>> Operations = new()
    {
        ["ApplicationOpen"] = m => m.LogApplicationOpen(),
        ["StartedFirstTime"] = m => m.LogApplicationStartedFirstTime(),
        ["ConversionData"] = m => m.LogConversionData("LOG_CAMPAIGN", T("af_status")),
        ["SocialConnected"] = m => m.LogSocialAccountConnected("Facebook", "SETTINGS_SOCIAL_CONNECT"),
        ["AdClick"] = m => m.LogAdClick(T(AnalyticsModule.Param_Placement)),
        ["AdImpression"] = m => m.LogAdImpression(T("adNetwork")),
        ["AdStarted"] = m => m.LogAdStarted(),
        ["AdFailedToStart"] = m => m.LogAdFailedToStart(T("reason", "error_code")),
        ["RewardedFromAd"] = m => m.LogOnPlayerRewardedFromAd(T("type", "chips", "source")),
        ["PurchaseStarted"] = m => m.LogPurchaseStarted(Purchase),
        ["PurchaseCompleted"] = m => m.LogPurchaseCompleted(Purchase),
        ["PurchaseCanceled"] = m => m.LogPurchaseCanceled(Purchase),
        ["IAPFailed"] = m => m.LogIAPFailed(Purchase),
        ["IAPValidated"] = m => m.LogIAPValidated(TenKeys()),
        ["IAPFaildValidation"] = m => m.LogIAPFaildValidation(TenKeys()),
        ["StoreOpened"] = m => m.LogStoreOpened(),
        ["PopupShown"] = m => m.LogPopupShown(T("offer_name", "offer_code")),
        ["NewLevel"] = m => m.LogNewLevelAchieved(7, 500),
        ["DailyReward"] = m => m.LogDailyRewardClaim(250),
        ["ChallengeCompleted"] = m => m.LogChallengeCompleted(T("challenge_id", "chips")),
        ["ChallengeClaim"] = m => m.LogChallengeClaim(T(AnalyticsModule.Param_Achievement, "chips")),
        ["TutorialBegin"] = m => m.LogTutorialBegin(),
        ["TutorialEnd"] = m => m.LogTutorialEnd(),
        ["PokerTutorialBegin"] = m => m.LogPokerTutorialBegin(),
        ["PokerTutorialCompleted"] = m => m.LogPokerTutorialCompleted(),
        ["PokerTutorialNotNeeded"] = m => m.LogPokerTutorialNotNeeded(),
        ["RapidTutorialBegin"] = m => m.LogRapidTutorialBegin(),
        ["RapidTutorialCompleted"] = m => m.LogRapidTutorialCompleted(),
        ["StepProgress"] = m => m.LogStepByStepTutorialProgress(1, 12),
        ["StepSkip"] = m => m.LogStepByStepTutorialSkip(2, 3),
        ["MainMenuFlowStarted"] = m => m.LogMainMenuFlowStarted(),
        ["WelcomeFlowCompleted"] = m => m.LogWelcomeFlowCompleted(),
        ["AvatarYes"] = m => m.DidPlayerWentToCustomizeAvatar(true),
        ["AvatarNo"] = m => m.DidPlayerWentToCustomizeAvatar(false),
        ["RADisplayed"] = m => m.LogRAPopupDisplayed(),
        ["RAYes"] = m => m.LogRAPopup_OnUserClickedYes(),
        ["RANo"] = m => m.LogRAPopup_OnUserClickedNo(),
        ["ClubCreated"] = m => m.LogOnClubCreated(T("ID", "TYPE", "LOCATION", "Badge_ID", "chips")),
        ["JoinedClub"] = m => m.LogOnJoinedClub(T("CLUBID")),
        ["RequestedJoinClub"] = m => m.LogOnRequestedJoinClub(T("CLUBID")),
        ["InviteSent"] = m => m.LogOnInviteSent(T("CLUBID", "invitee_id")),
        ["AcceptInvite"] = m => m.LogOnAcceptInvite(T("CLUBID")),
        ["RejectInvite"] = m => m.LogOnRejectInvite(T("CLUBID")),
        ["LeaveClub"] = m => m.LogOnLeaveClub(T("CLUBID")),
        ["DeleteClub"] = m => m.LogOnDeleteClub(T("CLUBID")),
        ["PrivateTableCreated"] = m => m.LogOnPrivateTableCreated(T("CLUBID", "STAKES", "PLAYERS", "SPEED", "REBUYLIMIT")),
        ["JoinPrivateTable"] = m => m.LogOnJoinPrivateTable(T("CLUBID", "STAKES", "PLAYERS", "SPEED")),
        ["InviteLinkCreated"] = m => m.LogOnInviteLinkCreated(T("CLUB ID", "USER ID", "LINK ID")),
        ["InviteLinkOpened"] = m => m.LogOnInviteLinkOpened(T("CLUB ID", "USER ID", "LINK ID")),
        ["TableBanterSent"] = m => m.LogTableBanterSent(T("id", "table_mode")),
        ["PlayerLeftTable"] = m => m.LogPlayerLeftTable("match-1", Api.TableMode.Rapid, 1200),
    };

    /// <summary>
    /// Each trace lists the calls in the order made, joined by " | ". A colon is followed by the
    /// event name and its keys in braces, with no braces when there are none; a dot means that the
    /// back end's own method was called, as in Facebook.LogPurchaseStartedEvent. Nakama is the game
    /// server. Spelling, letter case and spaces count, including the trailing space in "choice ".
    /// Order differs by operation: AdImpression starts with Firebase and Nakama, where many others
    /// start with Facebook. Loom keys are in lower case, so CLUBID in the Nakama part becomes
    /// clubid in the Loom part.
    /// </summary>
    public static TheoryData<string, string> Catalogue => new()
    {
        { "ApplicationOpen", "Firebase:login | AppsFlyer:af_login | Nakama:LOGIN" },
        { "StartedFirstTime", "Nakama:FIRST_OPEN" },
        { "ConversionData", "Nakama:LOG_CAMPAIGN{af_status}" },
        { "SocialConnected", "Facebook:fb_mobile_complete_registration | Firebase:sign_up | AppsFlyer:af_complete_registration | Nakama:FTUE_SOCIAL_CONNECT | Loom:socialConnectCompleted{acount_type,source}" },
        { "AdClick", "Facebook:AdClick{placement_name} | Firebase:adClick{placement_name} | AppsFlyer:af_ad_click{placement_name} | Loom:adStarted{placement_name}" },
        { "AdImpression", "Firebase:ad_impression_details{adNetwork} | Nakama:AD_IMPRESSION_DETAILS{adNetwork} | Facebook:Ad Impression Details{adNetwork} | AppsFlyer:af_ad_impression_details{adNetwork} | Loom:adImpression{adnetwork}" },
        { "AdStarted", "Facebook:AdImpression | Firebase:ad_impression | AppsFlyer:af_ad_view" },
        { "AdFailedToStart", "Loom:adFailedtoStart{reason,error_code}" },
        { "RewardedFromAd", "Loom:adFinished{type,chips,source}" },
        { "PurchaseStarted", "Facebook.LogPurchaseStartedEvent | Firebase.LogPurchaseStartedEvent | Nakama.LogPurchaseStartedEvent | AppsFlyer.LogPurchaseStartedEvent | Loom:transactionInitiated" + LoomPurchase },
        { "PurchaseCompleted", "Facebook.LogPurchaseCompletedEvent | Firebase.LogPurchaseCompletedEvent | AppsFlyer.LogPurchaseCompletedEvent | Nakama.LogPurchaseCompletedEvent" },
        { "PurchaseCanceled", "Facebook.LogPurchaseCanceledEvent | Firebase.LogPurchaseCanceledEvent | AppsFlyer.LogPurchaseCanceledEvent | Nakama.LogPurchaseCanceledEvent" },
        { "IAPFailed", "Facebook.LogPurchaseFailedEvent | Firebase.LogPurchaseFailedEvent | AppsFlyer.LogPurchaseFailedEvent | Nakama.LogPurchaseFailedEvent" },
        { "IAPValidated", "Facebook:PURCHASE_VALIDATED" + Ten + " | Firebase:PURCHASE_VALIDATED" + Ten + " | Nakama:PURCHASE_VALIDATED" + Ten + " | Loom:transactionCompleted" + LoomTransaction },
        { "IAPFaildValidation", "Facebook:PURCHASE_VALIDATION_FAILED" + Ten + " | Firebase:PURCHASE_VALIDATION_FAILED" + Ten + " | AppsFlyer:af_purchase_validation_failed" + Ten + " | Nakama:PURCHASE_VALIDATION_FAILED" + Ten },
        { "StoreOpened", "Facebook:OPEN_STORE | Firebase:OPEN_STORE | Nakama:OPEN_STORE" },
        { "PopupShown", "Facebook:OPEN_OFFER_POPUP{offer_name,offer_code} | Firebase:OPEN_OFFER_POPUP{offer_name,offer_code} | Nakama:OPEN_OFFER_POPUP{offer_name,offer_code} | Loom:popup_shown{offer_name,offer_code}" },
        { "NewLevel", "Facebook.LogNewLevelAchieved | Firebase.LogNewLevelAchieved | AppsFlyer.LogNewLevelAchieved | Loom:userLevelUp{level,chips}" },
        { "DailyReward", "Facebook.LogDailyRewardClaim | Firebase.LogDailyRewardClaim | AppsFlyer.LogDailyRewardClaim | Loom:dailyRewardClaimed{chips}" },
        { "ChallengeCompleted", "Facebook:fb_mobile_achievement_unlocked{challenge_id,chips,source} | Firebase:unlock_achievement{challenge_id,chips,source} | AppsFlyer:af_achievement_unlocked{challenge_id,chips,source} | Loom:challengeCompleted{challenge_id,chips,source}" },
        { "ChallengeClaim", "Facebook:fb_mobile_achievement_unlocked{achievement_id,chips,source} | Firebase:unlock_achievement{achievement_id,chips,source} | AppsFlyer:af_achievement_unlocked{achievement_id,chips,source} | Loom:challengeClaimed{achievement_id,chips,source}" },
        { "TutorialBegin", "Facebook:Begin Tutorial | Firebase:tutorial_begin | AppsFlyer:af_tutorial_begin | Nakama:POKER_FTUE_START | Loom:tutorialFlowStarted{id}" },
        { "TutorialEnd", "Facebook:fb_mobile_tutorial_completion | Firebase:tutorial_complete | AppsFlyer:af_tutorial_completion | Nakama:FTUE_WELCOME_COMPLETE | Loom:tutorialFlowCompleted{id,is_skipped}" },
        { "PokerTutorialBegin", "Facebook:classic Poker Tutorial Begin | Firebase:classic_poker_tutorial_begin | AppsFlyer:af_classic_poker_tutorial_begin | Nakama:CLASSIC_POKER_FTUE_START | Loom:tutorialFlowStarted{id}" },
        { "PokerTutorialCompleted", "Facebook:classic Poker Tutorial Complete | Firebase:classic_poker_tutorial_complete | AppsFlyer:af_classic_poker_tutorial_complete | Nakama:CLASSIC_POKER_FTUE_COMPLETE | Loom:tutorialFlowCompleted{id,is_skipped}" },
        { "PokerTutorialNotNeeded", "Facebook:classic Poker Tutorial Not Needed | Firebase:classic_poker_tutorial_not_needed | AppsFlyer:af_classic_poker_tutorial_not_needed | Nakama:CLASSIC_POKER_FTUE_NOT_NEEDED | Loom:tutorialStepCompleted{id,step_id} | Loom:tutorialFlowCompleted{id,choice }" },
        { "RapidTutorialBegin", "Facebook:Rapid Poker Tutorial Begin | Firebase:rapid_poker_tutorial_begin | AppsFlyer:af_rapid_poker_tutorial_begin | Nakama:RAPID_POKER_FTUE_START | Loom:tutorialFlowStarted{id}" },
        { "RapidTutorialCompleted", "Facebook:Rapid Poker Tutorial Complete | Firebase:rapid_poker_tutorial_complete | AppsFlyer:af_rapid_poker_tutorial_complete | Nakama:RAPID_POKER_FTUE_COMPLETE | Loom:tutorialFlowCompleted{id}" },
        { "StepProgress", "Nakama:TUT_V1_FLOW_1_STEP_12_COMPLETE | Loom:tutorialStepCompleted{id,step_id}" },
        { "StepSkip", "Nakama:TUT_V1_FLOW_2_STEP_3_SKIP | Loom:tutorialFlowCompleted{id,is_skipped,step_id}" },
        { "MainMenuFlowStarted", "Loom:tutorialFlowStarted{id}" },
        { "WelcomeFlowCompleted", "Loom:tutorialFlowCompleted{id,choice }" },
        { "AvatarYes", "Nakama:PLAYER_CHOOSE_TO_CUSTOMIZE | Loom:PLAYER_CHOOSE_TO_CUSTOMIZE" },
        { "AvatarNo", "Nakama:PLAYER_SKIPPED_AVATAR_CUSTOMIZATION | Loom:PLAYER_SKIPPED_AVATAR_CUSTOMIZATION" },
        { "RADisplayed", "Nakama:RATE_APP_DISPLAY" },
        { "RAYes", "Nakama:RATE_APP_YES | Loom:rateAppReplied{results}" },
        { "RANo", "Nakama:RATE_APP_NO | Loom:rateAppReplied{results}" },
        { "ClubCreated", "Nakama:CREATE_CLUB{ID,TYPE,LOCATION,Badge_ID,chips} | Loom:clubCreated{id,type,location,badge_id,chips}" },
        { "JoinedClub", "Nakama:JOIN_CLUB{CLUBID} | Loom:clubAction{clubid,type}" },
        { "RequestedJoinClub", "Nakama:REQUEST_JOIN_CLUB{CLUBID} | Loom:clubJoinRequest{clubid}" },
        { "InviteSent", "Nakama:INVITE_CLUB{CLUBID,invitee_id} | Loom:clubInviteSent{clubid,invitee_id}" },
        { "AcceptInvite", "Nakama:ACCEPT_CLUB_INVITATION{CLUBID} | Loom:clubInviteResponse{clubid,response}" },
        { "RejectInvite", "Nakama:DECLNIE_CLUB_INVITATION{CLUBID} | Loom:clubInviteResponse{clubid,response}" },
        { "LeaveClub", "Nakama:LEAVE_CLUB{CLUBID} | Loom:clubAction{clubid,type}" },
        { "DeleteClub", "Nakama:DELETE_CLUB{CLUBID} | Loom:clubAction{clubid,type}" },
        { "PrivateTableCreated", "Nakama:CREATE_PRIVATE_TABLE{CLUBID,STAKES,PLAYERS,SPEED,REBUYLIMIT} | Loom:privateTableCreated{clubid,stakes,players,speed,rebuylimit}" },
        { "JoinPrivateTable", "Nakama:JOIN_PRIVATE_TABLE{CLUBID,STAKES,PLAYERS,SPEED} | Loom:privateTableJoined{clubid,stakes,players,speed}" },
        { "InviteLinkCreated", "Nakama:CREATED_INVITE_LINK{CLUB ID,USER ID,LINK ID} | Loom:clubLinkCreated{club id,user id,link id}" },
        { "InviteLinkOpened", "Nakama:USED_INVITE_LINK{CLUB ID,USER ID,LINK ID}" },
        { "TableBanterSent", "Loom:tableBanterSent{id,table_mode}" },
        { "PlayerLeftTable", "Loom:gameFinished{id,type,chips}" },
    };

    /// <summary>
    /// Runs once per Catalogue row. Comparing the whole trace also catches an event that reaches a
    /// back end it should not, since the extra entry changes the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_operation_reaches_its_back_ends_in_order_under_their_names_and_keys(string operation, string expected)
    {
        // A new rig per row keeps the calls of one operation out of the trace of the next.
        using var rig = new AnalyticsRig();

        // A row whose name is missing from Operations fails here with a KeyNotFoundException,
        // before any trace is compared.
        Operations[operation](rig.Module);

        Assert.Equal(expected, rig.Trace());
    }

    /// <summary>
    /// Without this check an operation added without a Catalogue row would go untested unnoticed,
    /// because the theory above runs on rows and not on operations.
    /// </summary>
    [Fact]
    public void The_catalogue_table_covers_every_operation()
    {
        // Both sides are sorted, so the two tables may list their entries in different orders. A
        // name missing on either side, or a row entered twice, makes the sequences differ.
        Assert.Equal(Operations.Keys.Order(), Catalogue.Select(row => (string)row[0]).Order());
    }

    /// <summary>
    /// Expected traces while a replay from the settings is running. Starting the classic or rapid
    /// tutorial sends a single restart name to the game server, and the rows with no text must
    /// reach no back end. StepProgress and TutorialBegin are not affected: their rows equal those
    /// in Catalogue.
    /// </summary>
    public static TheoryData<string, string> Replays => new()
    {
        { "PokerTutorialBegin", "Nakama:RESTART_FTUE_classic_POKER" },
        { "RapidTutorialBegin", "Nakama:RESTART_FTUE_RAPID" },
        { "PokerTutorialCompleted", "" },
        { "PokerTutorialNotNeeded", "" },
        { "RapidTutorialCompleted", "" },
        { "MainMenuFlowStarted", "" },
        { "StepProgress", "Nakama:TUT_V1_FLOW_1_STEP_12_COMPLETE | Loom:tutorialStepCompleted{id,step_id}" },
        { "TutorialBegin", "Facebook:Begin Tutorial | Firebase:tutorial_begin | AppsFlyer:af_tutorial_begin | Nakama:POKER_FTUE_START | Loom:tutorialFlowStarted{id}" },
    };

    /// <summary>
    /// Uses the same delegates as the catalogue test, so the replay switch is the one difference
    /// between the two runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Replays))]
    public void A_replay_from_the_settings_sends_only_the_restart_names(string operation, string expected)
    {
        using var rig = new AnalyticsRig();
        // The module asks this delegate whether a replay is running, so it has to be in place
        // before the operation is called.
        rig.Module.ReplayFromSettings = () => true;

        Operations[operation](rig.Module);

        Assert.Equal(expected, rig.Trace());
    }

    /// <summary>
    /// Flows 0 to 3 have names for Loom. An unknown number such as 7 does not throw or suppress the
    /// event; Loom gets it with an empty id.
    /// </summary>
    [Theory]
    [InlineData(0, "Welcome_V1")]
    [InlineData(1, "ClassicPoker_V1")]
    [InlineData(2, "RapidPoker_V1")]
    [InlineData(3, "MainMenu_V1")]
    [InlineData(7, "")]
    public void Tutorial_step_events_name_the_flow_and_an_unknown_flow_has_the_empty_name(int flow, string name)
    {
        using var rig = new AnalyticsRig();

        rig.Module.LogStepByStepTutorialProgress(flow, 4);

        // The flow name and the step travel as two separate values to Loom, with the step still a
        // number and not text.
        var loom = Assert.Single(rig.Loom.Sdk.Calls, c => c.Call == "RecordEvent");
        Assert.Equal(name, loom["id"]);
        Assert.Equal(4, loom["step_id"]);
        // The game server gets the flow number inside the event name, so flow 7 gives
        // TUT_V1_FLOW_7_STEP_4_COMPLETE and stays recognisable even though it has no name.
        Assert.Equal("TUT_V1_FLOW_" + flow + "_STEP_4_COMPLETE", Assert.Single(rig.Server.Events).Name);
    }

    /// <summary>
    /// The module finds a back end by its kind, so Initialize rejects a second one of the same kind
    /// instead of replacing the first or serving both.
    /// </summary>
    [Fact]
    public void Two_back_ends_of_one_kind_are_refused()
    {
        var module = new PokerAnalyticsModule();
        var error = Assert.Throws<ArgumentException>(() => module.Initialize([new Orbis.Services.FirebaseService(), new Orbis.Services.FirebaseService()]));
        // The message has to name the kind that was passed twice, so that the faulty registration
        // can be found.
        Assert.Contains("Firebase", error.Message);
    }

    /// <summary>
    /// A back end that throws is logged and skipped, but one that was not registered ends the
    /// operation with an exception. Nothing is undone: the back ends served earlier keep their
    /// event.
    /// </summary>
    [Fact]
    public void An_operation_naming_a_back_end_that_is_not_registered_fails_after_serving_the_ones_before_it()
    {
        using var host = new Engine.HeadlessHost(new Engine.GameHostOptions { PersistPreferences = false });
        var firebase = new Orbis.Services.FirebaseService();
        var server = new AnalyticsRig.ServerNames();
        var module = new PokerAnalyticsModule();
        // Facebook and Loom are left out. An ad impression goes to Firebase, Nakama, Facebook,
        // AppsFlyer and Loom in that order, so the lookup fails at the third step and AppsFlyer,
        // though registered, is not reached.
        module.Initialize([firebase, server, new Engine.Element("AppsFlyerService").AddComponent<Orbis.Services.AppsFlyerService>()]);

        // The null table is accepted by the first two back ends, so the exception comes from the
        // missing registration and not from the argument.
        Assert.Throws<KeyNotFoundException>(() => module.LogAdImpression(null));
        // Reading the last entry makes the check independent of anything recorded earlier. These
        // two assertions depend on the order above: if Facebook were served first, neither event
        // would be there.
        Assert.Equal("ad_impression_details", firebase.Sdk.Calls[^1].Name);
        Assert.Equal("AD_IMPRESSION_DETAILS", server.Events[^1].Name);
    }
}

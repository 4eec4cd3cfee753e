/*
 * Links a Facebook login to the current game-server account and records the game's analytics as
 * Facebook app events. Both connect methods go through Connect to the SDK login, whose result
 * DeliverAsync passes to ConnectProviderAsync; that links the identity, checks the account and the
 * socket, and stores the session token. A link refused with status 409 leads to a session of the
 * account that holds the identity. Initialize waits a limited time for the SDK, and
 * MarkInitialized ends that wait. Analytics is separate from all this and needs only AppEvents.
 */
using System.Globalization;
using Engine;
using Nakama;
using Orbis.Analytics;
using Orbis.CrashLog;
using Orbis.Interfaces;
using Orbis.User;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// The one adapter to Facebook: a sign-in provider that links the Facebook identity to the current game-server
/// account (and, when another account holds it, returns that account's session), and an analytics back-end for
/// Facebook's app events. The platform side sits behind <see cref="SignInProvider"/>; the app events go to
/// <see cref="AppEvents"/>. The access token is never logged or handed to the event sink.
/// </summary>
public class FacebookService : IService, IAnalytics, IUser
{
    public const string LinkFailedText = "Link account with Facebook failed, please try again.";

    /// <summary>The longest start-up waits for the SDK to report itself initialised.</summary>
    public static readonly TimeSpan InitializeTimeout = TimeSpan.FromSeconds(10);

    internal static readonly string[] ReadPermissions = ["public_profile", "email"];

    /// <summary>
    /// A function and not a value, since the game-server link may come into being after this
    /// service; it is asked again at each use.
    /// </summary>
    private readonly Func<NakamaService?> _nakama;
    private readonly Func<Dictionary<string, string>> _deviceInfo;

    public FacebookService(
        Func<NakamaService?> nakama,
        Func<Dictionary<string, string>> deviceInfo,
        ISignInProvider? signInProvider = null,
        VendorSink? appEvents = null)
    {
        _nakama = nakama;
        _deviceInfo = deviceInfo;
        // Falls back to a provider that stands for "not available", so the rest of the class needs
        // no null checks on it.
        SignInProvider = signInProvider ?? new UnavailableSignInProvider("Facebook");
        AppEvents = appEvents ?? new VendorSink("Facebook");
    }

    /// <summary>The Facebook SDK's login side; set before <see cref="Initialize"/>.</summary>
    public ISignInProvider SignInProvider { get; set; }

    public bool IsAvailable => SignInProvider.IsSupported;

    /// <summary>Where the app events go.</summary>
    public VendorSink AppEvents { get; }

    /// <summary>
    /// Set by MarkInitialized, which the SDK may call even after Initialize has stopped waiting.
    /// </summary>
    public bool IsInitialized { get; private set; }

    // ---- IAnalytics names ----------------------------------------------------------------------------------------

    public string EventLogin => throw new NotImplementedException("Facebook has no login event.");
    /// <summary>
    /// The Log methods below repeat several of these names as literals; change both together.
    /// </summary>
    public string EventAdStart => "AdClick";
    public string EventAdImpression => "Ad Impression Details";
    public string EventAdCompleted => "AdImpression";
    public string EventCompleteRegister => "fb_mobile_complete_registration";
    public string EventPurchase => "fb_mobile_initiated_checkout";
    public string EventPurchaseCompleted => "fb_mobile_purchase";
    public string EventPurchaseCancelled => "Purchase Cancelled";
    public string EventIAPFailed => "Purchase Failed";
    public string EventIAPValidated => "PURCHASE_VALIDATED";
    public string EventIAPFaildValidation => "PURCHASE_VALIDATION_FAILED";
    public string EventIAPStoreOpened => "OPEN_STORE";
    public string EventIAPPopupShown => "OPEN_OFFER_POPUP";
    public string EventLevelAchieved => "fb_mobile_level_achieved";
    public string EventDailyRewardClaim => "Earn Currency";
    public string EventUnlockAchievement => "fb_mobile_achievement_unlocked";
    public string EventTutorialBegin => "Begin Tutorial";
    public string EventTutorialComplete => "fb_mobile_tutorial_completion";

    public AnalyticType type => AnalyticType.Facebook;

    // ---- IUser -------------------------------------------------------------------------------------------------

    public UserType Type => UserType.Facebook;

    /// <summary>
    /// The token of the latest link attempt, kept whether or not the server accepted it.
    /// UnlinkProvider asks the SDK for its current token instead.
    /// </summary>
    public string? PlatformToken { get; private set; } = string.Empty;

    /// <summary>
    /// The outcome of the last finished connect; None with no session until then.
    /// </summary>
    public (PlatformResponse Response, ISession? Session) ProviderPlatformResponse { get; private set; } = (PlatformResponse.None, null);

    /// <summary>Completes once the SDK reports itself initialised, or after <see cref="InitializeTimeout"/> without it.</summary>
    public async Task Initialize()
    {
        if (SignInProvider.IsInitialized)
        {
            MarkInitialized();
        }
        else
        {
            // Cleared before the call, because the provider may invoke the callback at once and a
            // later reset would wipe out its result.
            IsInitialized = false;
            SignInProvider.Initialize(MarkInitialized);
        }

        // Bounded: an SDK that never reports back must not hold start-up for ever.
        var deadline = Time.RealtimeSinceStartupAsDouble + InitializeTimeout.TotalSeconds;
        // Checks both conditions until one holds. If the wait starts at 3.0 seconds on the
        // real-time clock, it ends at 13.0 at the latest. An SDK that was already initialised
        // passes straight through.
        await FrameTask.WaitUntil(() => IsInitialized || Time.RealtimeSinceStartupAsDouble >= deadline);
        if (!IsInitialized)
        {
            Debugger.LogWarning("Facebook did not report itself initialised; going on without it", DebugType.Info);
        }
    }

    /// <summary>
    /// Takes the same route as ConnectProvider, so it too opens the Facebook login.
    /// </summary>
    public void InitializeProvider(Action<PlatformResponse, ISession?> callback) => Connect(callback);

    public void ConnectProvider(Action<PlatformResponse, ISession?> callback) => Connect(callback);

    /// <summary>
    /// Answered at once from the SDK's own state; whether the game account is linked is not looked
    /// at.
    /// </summary>
    public void IsSignedIn(Action<bool> callback) => callback(SignInProvider.IsLoggedIn);

    /// <summary>
    /// Ends the SDK's login on this device. No server call is made here, so removing the account's
    /// link is the work of UnlinkProvider.
    /// </summary>
    public void SignOut() => SignInProvider.LogOut();

    /// <summary>Unlinks Facebook from the current account; a refusal by the server is <see cref="UnlinkPlatformResponse.Error"/>.</summary>
    public async Task<UnlinkPlatformResponse> UnlinkProvider()
    {
        var token = SignInProvider.CurrentToken;
        // Outside the try, so a missing game-server link is thrown to the caller and not reported
        // as Error.
        var nakama = RequireNakama();
        try
        {
            await nakama.Client.UnlinkFacebookAsync(nakama.Session, token);
        }
        catch (ApiResponseException e)
        {
            CrashLogModule.Current.Log("An error has occured while trying to unlink facebook ; message: " + e.Message);
            return UnlinkPlatformResponse.Error;
        }

        // Brings the held account up to date with the removed link before success is reported.
        await nakama.RefetchAccount();
        return UnlinkPlatformResponse.Unlinked;
    }

    /// <summary>The SDK's login result, linked on the game server, then verified.</summary>
    public async Task<(PlatformResponse Response, ISession? Session)> ConnectProviderAsync(SignInResult? login)
    {
        var linked = await LinkProviderAsync(login);
        // Everything but Linked goes back unchanged, including Conflict with the other account's
        // session, so the code below deals with the current session.
        if (linked.Response != PlatformResponse.Linked)
        {
            return linked;
        }

        var nakama = RequireNakama();
        var account = await nakama.GetAccountAsync();
        // This check and the socket check give the same Error; they are apart so that the log
        // tells which one failed.
        if (account == null)
        {
            Debugger.Log("Facebook link: no account came back", DebugType.Info);
            return (PlatformResponse.Error, null);
        }

        if (!nakama.SocketConnected)
        {
            Debugger.Log("Facebook link: the realtime socket is closed", DebugType.Info);
            return (PlatformResponse.Error, null);
        }

        // Placed after both checks, so the session token is not stored for an attempt that ends in
        // Error or Conflict.
        nakama.StoreSessionToken();
        return (PlatformResponse.Linked, linked.Session);
    }

    /// <summary>Links the logged-in Facebook identity to the current account; see the result kinds of <see cref="PlatformResponse"/>.</summary>
    public async Task<(PlatformResponse Response, ISession? Session)> LinkProviderAsync(SignInResult? login)
    {
        // The logged-in check comes first: a cancelled dialog over an earlier login still links that login.
        if (SignInProvider.IsLoggedIn)
        {
            string token;
            NakamaService nakama;
            try
            {
                // A login without a token cannot be linked. The exception is caught just below and
                // becomes an Error result.
                token = SignInProvider.CurrentToken ?? throw new InvalidOperationException("Facebook reports a login but holds no access token.");
                PlatformToken = token;
                // Token and server link are fetched in a try of their own, because the 409 handler
                // further down uses both and they must be assigned by then.
                nakama = RequireNakama();
            }
            catch (Exception e)
            {
                return Failed("An error has occured while connection with Facebook; message: " + e.Message);
            }

            try
            {
                // The true argument asks the server to import the player's Facebook friends along
                // with the link.
                await nakama.Client.LinkFacebookAsync(nakama.Session, token, true);
                return (PlatformResponse.Linked, nakama.Session);
            }
            catch (ApiResponseException e) when (e.StatusCode == 409)
            {
                // Status 409 means the identity is linked to another account. This clause stands
                // before the general one for server errors, which would otherwise take the case.
                return await AuthenticateOtherAccountAsync(nakama, token);
            }
            catch (ApiResponseException e)
            {
                return Failed("An error has occured reaching Nakama server; message: " + e.Message);
            }
            catch (Exception e)
            {
                return Failed("An error has occured while connection with Facebook; message: " + e.Message);
            }
        }

        // From here on the SDK holds no login, so the result object alone explains why. No result
        // at all is None, which is not logged as a failure.
        if (login == null)
        {
            return (PlatformResponse.None, null);
        }

        if (login.Outcome == SignInOutcome.Cancelled)
        {
            Debugger.Log("Facebook login cancelled", DebugType.Info);
            return (PlatformResponse.Cancelled, null);
        }

        // Takes every remaining outcome. An error text of blanks counts as missing, so "  " gives
        // the message without details.
        return string.IsNullOrWhiteSpace(login.ErrorText)
            ? Failed("Facebook login failed with no error message")
            : Failed("Facebook login failed with error: " + login.ErrorText);
    }

    // ---- analytics ----------------------------------------------------------------------------------------------

    public void LogEvent(string eventName, IDictionary<string, object?>? parameters)
    {
        // A failing event sink is logged here and does not reach the game code that reported the
        // event.
        try
        {
            AppEvents.Record("LogAppEvent", eventName, parameters);
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to log Facebook event, Event: " + eventName + " \n " + e.Message, DebugType.Info, false);
        }
    }

    public void LogPurchaseStartedEvent(PurchaseLog purchaseLog) => LogEvent("fb_mobile_initiated_checkout", purchaseLog.Parameters(false));

    public void LogPurchaseCompletedEvent(PurchaseLog purchaseLog) => LogEvent("fb_mobile_purchase", purchaseLog.Parameters(false));

    public void LogPurchaseCanceledEvent(PurchaseLog purchaseLog) => LogEvent("Purchase Cancelled", purchaseLog.Parameters(false));

    /// <summary>
    /// Passes true where the other three purchase events pass false.
    /// </summary>
    public void LogPurchaseFailedEvent(PurchaseLog purchaseLog) => LogEvent("Purchase Failed", purchaseLog.Parameters(true));

    public void LogDailyRewardClaim(long amount) =>
        LogEvent("Earn Currency", new Dictionary<string, object?> { ["currency_name"] = amount.ToString(CultureInfo.InvariantCulture) });

    /// <summary>
    /// The level is sent as text in the invariant culture, so 12 is "12" under every device
    /// language.
    /// </summary>
    public void LogNewLevelAchieved(long level) =>
        LogEvent("fb_mobile_level_achieved", new Dictionary<string, object?>
        {
            [AnalyticsModule.Param_Character] = AnalyticsModule.Param_Player,
            [AnalyticsModule.Param_Level] = level.ToString(CultureInfo.InvariantCulture),
        });


    // ---- internals ----------------------------------------------------------------------------------------------

    private void MarkInitialized()
    {
        // Set before the event is recorded, so a failing event sink cannot keep Initialize waiting
        // until its deadline.
        IsInitialized = true;
        try
        {
            AppEvents.Record("ActivateApp");
        }
        catch (Exception e)
        {
            Debugger.LogError("Failed to log Facebook event, Event: ActivateApp \n " + e.Message, DebugType.Info, false);
        }
    }

    private void Connect(Action<PlatformResponse, ISession?>? callback)
    {
        Debugger.Log("Facebook connect started", DebugType.Info);
        // The SDK's callback cannot await, so the task is let go; DeliverAsync handles connection
        // failures itself and reports them through the callback.
        SignInProvider.LogIn(ReadPermissions, login => DeliverAsync(login, callback).Forget());
    }

    // The caller's callback runs exactly once, whatever fails on the way.
    private async Task DeliverAsync(SignInResult? login, Action<PlatformResponse, ISession?>? callback)
    {
        (PlatformResponse Response, ISession? Session) result;
        try
        {
            // An exception that ConnectProviderAsync lets through, such as one from reading the
            // account, becomes an Error result in the catch below.
            result = await ConnectProviderAsync(login);
        }
        catch (Exception e)
        {
            result = Failed("An error has occured while connection with Facebook; message: " + e.Message);
        }

        // Stored before the callback, so code that reads the property from inside the callback
        // sees this result.
        ProviderPlatformResponse = result;
        Debugger.Log("Facebook connect response: " + result.Response, DebugType.Info);
        // Stays outside the try: an exception thrown by the callback would otherwise lead to a
        // second call.
        callback?.Invoke(result.Response, result.Session);
    }

    /// <summary>
    /// Opens a session of the account that already holds the identity. The first false tells the
    /// server not to create an account, and the true after it allows the import of friends.
    /// Failures are turned into Error here, because the catch clauses beside the calling one do not
    /// cover it.
    /// </summary>
    private async Task<(PlatformResponse Response, ISession? Session)> AuthenticateOtherAccountAsync(NakamaService nakama, string token)
    {
        try
        {
            // The current session stays current; the caller decides about the other account.
            var other = await nakama.Client.AuthenticateFacebookAsync(token, null, false, true, _deviceInfo());
            return (PlatformResponse.Conflict, other);
        }
        catch (ApiResponseException e)
        {
            return Failed("An error has occured reaching Nakama server; message: " + e.Message);
        }
        catch (Exception e)
        {
            return Failed("An error has occured while connection with Facebook; message: " + e.Message);
        }
    }

    /// <summary>
    /// Gives failures one shape, Error without a session, and writes the text to the debug log and
    /// the crash log. Callers must therefore keep the access token out of the text.
    /// </summary>
    private static (PlatformResponse, ISession?) Failed(string text)
    {
        Debugger.Log("Facebook connect error: " + text, DebugType.Info);
        CrashLogModule.Current.Log(text);
        return (PlatformResponse.Error, null);
    }

    /// <summary>
    /// Turns a missing link into an exception with a clear message. In LinkProviderAsync it becomes
    /// an Error result, while UnlinkProvider lets it through.
    /// </summary>
    private NakamaService RequireNakama() =>
        _nakama() ?? throw new InvalidOperationException("The game-server link does not exist yet.");
}

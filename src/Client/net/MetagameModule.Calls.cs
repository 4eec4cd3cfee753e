/*
 * Sends the player's metagame and private-table requests to the game server, over HTTPS or over
 * the socket, each under its own remote call id. Simple calls hand a lambda to SendAsync for a
 * success flag, or to FetchAsync together with a function that turns the parsed reply into the
 * result; the failure sinks and the error text travel with the lambda. UpdateFtueIndex and
 * CheckReceipt catch exceptions themselves, because they need a parsed record under their own log
 * type, or a verdict with three values. The methods here store no replies, so callers must keep
 * what they get.
 */
using TexasHoldem.Utils;

/// <summary>Avatar, private tables, tutorial, free chips, streak, push, purchases, rate-app and leaderboards.</summary>
public partial class MetagameModule
{
    /// <summary>
    /// The request is built inside the lambda, so it is made only when SendAsync runs the call, not
    /// while the arguments are being passed.
    /// </summary>
    public Task<bool> UpdateAvatarCode(string avatarCode) =>
        SendAsync(
            () => CallHttpsAsync(IdText(Api.RpcId.UpdateAvatarCode),
                new Api.UpdateAvatarCodeRequest { AvatarCode = avatarCode }),
            FailureSinks.C, "An error has occurred while updating the avatar code: ");

    /// <summary>
    /// The reply type and the result type are the same, so the mapping function hands the server's
    /// message through unchanged.
    /// </summary>
    public Task<Api.PrivateMatchCreateResponse?> CreatePrivateTable(
        long bigBlind, bool fast, int maxPlayers, Api.TableBackground background, int rebuyLimit) =>
        FetchAsync<Api.PrivateMatchCreateResponse, Api.PrivateMatchCreateResponse>(
            () => CallSocketAsync(IdText(Api.RpcId.RtPrivateMatchCreate),
                new Api.PrivateMatchCreateRequest
                {
                    BigBlind = bigBlind,
                    Fast = fast,
                    MaxPlayers = maxPlayers,
                    RebuyLimit = rebuyLimit,
                    Background = background,
                }),
            reply => reply, FailureSinks.C, "An error has occurred while getting creating private table");

    /// <summary>
    /// A null request means the call has no message to send. The caller gets the whole reply rather
    /// than a list taken from it.
    /// </summary>
    public Task<Api.PrivateMatchListResponse?> GetPrivateTableList() =>
        FetchAsync<Api.PrivateMatchListResponse, Api.PrivateMatchListResponse>(
            () => CallSocketAsync(IdText(Api.RpcId.RtPrivateMatchList), null),
            reply => reply, FailureSinks.C, "An error has occurred while getting private table list");

    /// <summary>Stores the step just completed and returns the server's tutorial record.</summary>
    public async Task<Metagame.Ftue?> UpdateFtueIndex(FtueData ftueData)
    {
        // The call and the parse share one try, so a reply that arrives but cannot be read also
        // ends as null, just like a call that failed.
        try
        {
            var payload = await CallHttpsAsync(IdText(Metagame.RpcId.FtueStep),
                new Metagame.UpdateFtue { Flow = ftueData.FlowIndex, Step = ftueData.StepIndex });
            return Parse<Metagame.Ftue>(payload);
        }
        catch (Exception e)
        {
            Debugger.LogError("An error has occurred while updating ftue step: " + e, DebugType.FTUE, true);
            return null;
        }
    }

    /// <summary>
    /// Uses the same remote call id as UpdateFtueIndex, but over the socket and without a flow or
    /// step. The caller learns only whether it succeeded, not the tutorial record.
    /// </summary>
    public Task<bool> FtueStep() =>
        SendAsync(() => CallSocketAsync(IdText(Metagame.RpcId.FtueStep), null),
            FailureSinks.WC, "An error has occurred while trying to move on the next FTUE step: ");

    public Task<bool> ClaimFreeChips() =>
        SendAsync(() => CallHttpsAsync(IdText(Metagame.RpcId.FreeChipsClaim), null),
            FailureSinks.C, "An error has occurred while claiming free chips: ");

    public Task<bool> ClaimDailyReward() =>
        SendAsync(() => CallHttpsAsync(IdText(Metagame.RpcId.StreakClaim), null),
            FailureSinks.WC, "An error has occurred while claiming streak: ");

    /// <summary>Registers this device's push token and switches; never sent without a token.</summary>
    public Task<bool> SetPushDevicesPrefs(string? pushToken, Metagame.PushDevicePreferences preferences)
    {
        if (string.IsNullOrEmpty(pushToken))
        {
            Debugger.LogWarning("Push token is empty ", DebugType.Info);
            // The method is not async, so it returns a finished task. Callers cannot tell this
            // false from that of a failed call except by the warning in the log.
            return Task.FromResult(false);
        }
        // The device id is read from Service when the lambda runs, so the service must be
        // available at that moment.
        return SendAsync(
            () => CallSocketAsync(IdText(Metagame.RpcId.SetPushDevicePrefs),
                new Metagame.SetPushDevice
                {
                    DeviceId = Service.DeviceId,
                    PushTokenAndroid = pushToken,
                    Preferences = preferences,
                }),
            FailureSinks.C, "An error has occurred while set push devices prefs: ");
    }

    /// <summary>
    /// Sends the same call and fields as CheckReceipt. Change both together when the request
    /// changes, or the two paths will verify different things.
    /// </summary>
    public Task<bool> ValidateReceipt(string receipt, Metagame.OfferCode offerCode, string transactionId) =>
        SendAsync(
            () => CallHttpsAsync(IdText(Metagame.RpcId.IapVerifyReceipt),
                new Metagame.VerifyPurchase
                {
                    Receipt = receipt,
                    TransactionId = transactionId,
                    RedeemedOffer = offerCode,
                }),
            FailureSinks.C, "An error has occurred while validating the receipt: ");

    /// <summary>
    /// As <see cref="ValidateReceipt"/>, telling a refusal (the server looked at the receipt and said no) apart from
    /// a call that got no answer about it (no connection, a time-out, a server fault, an expired session).
    /// </summary>
    public async Task<TexasHoldem.Store.ReceiptCheck> CheckReceipt(string receipt, Metagame.OfferCode offerCode, string transactionId)
    {
        try
        {
            // The reply's payload is ignored: getting past this await without an exception is what
            // counts as acceptance.
            await CallHttpsAsync(IdText(Metagame.RpcId.IapVerifyReceipt),
                new Metagame.VerifyPurchase { Receipt = receipt, TransactionId = transactionId, RedeemedOffer = offerCode });
            return TexasHoldem.Store.ReceiptCheck.Accepted;
        }
        catch (Exception e)
        {
            // Both outcomes below are logged in the same words; only the return value separates
            // them.
            LogFailure(FailureSinks.C, "An error has occurred while validating the receipt: " + e);
            // Only these four status codes count as a verdict on the receipt. For example, 409
            // gives Refused, while 401, 500 or an exception that is no ApiResponseException, such
            // as a cancelled task, gives Unanswered. Adding a code here turns an open purchase
            // into a rejected one for the caller.
            return e is Nakama.ApiResponseException { StatusCode: 400 or 403 or 404 or 409 }
                ? TexasHoldem.Store.ReceiptCheck.Refused
                : TexasHoldem.Store.ReceiptCheck.Unanswered;
        }
    }

    public Task<bool> ClaimFreeMysteryChips(string token) =>
        SendAsync(
            () => CallHttpsAsync(IdText(Metagame.RpcId.FreeChipsMysteryClaim),
                new Metagame.ClaimFreeChipsMystery { Token = token }),
            FailureSinks.C, "An error has occurred while claiming free Mystery chips: ");

    /// <summary>
    /// The checked cast makes a negative score throw OverflowException instead of wrapping: -1
    /// would otherwise become 4294967295. The throw happens while the request is being built, so
    /// nothing is sent.
    /// </summary>
    public Task<bool> SubmitUserFeedbackOnRateApp(string message, int score) =>
        SendAsync(
            () => CallHttpsAsync(IdText(Metagame.RpcId.RateappSubmit),
                new Metagame.RateAppSubmit { Message = message, Score = checked((uint)score) }),
            FailureSinks.C, "An error has occurred while submitting rate app feedback: ");

    /// <summary>
    /// The token is passed on as given; unlike SetPushDevicesPrefs, no check for an empty one is
    /// made before the call.
    /// </summary>
    public Task<bool> ClaimRateAppFreeChipsReward(string token) =>
        SendAsync(
            () => CallHttpsAsync(IdText(Metagame.RpcId.RateappClaim),
                new Metagame.RateAppClaimRequest { Token = token }),
            FailureSinks.C, "An error has occurred while Claiming rate app free chips: ");

    /// <summary>
    /// The reply is read as ClubGetResponse, the type GetMyClub also reads. The clubs keep the
    /// reply's order, as nothing is sorted here.
    /// </summary>
    public Task<List<Metagame.Club>?> GetClubLeaderBoard() =>
        FetchAsync<Metagame.ClubGetResponse, List<Metagame.Club>>(
            () => CallHttpsAsync(IdText(Metagame.RpcId.ClubTrophies), null),
            reply => reply.Clubs.ToList(),
            FailureSinks.C, "An error has occurred while getting club leaderboard ranking list: ");

    /// <summary>
    /// Passes an empty request message where GetClubLeaderBoard passes null. ToList copies the
    /// reply's entries, so an answer without players gives an empty list, not null.
    /// </summary>
    public Task<List<Metagame.PlayerTrophy>?> GetPlayersLeaderBoard() =>
        FetchAsync<Metagame.TopPlayerTrophiesResponse, List<Metagame.PlayerTrophy>>(
            () => CallHttpsAsync(IdText(Metagame.RpcId.TopPlayersTrophies), new Metagame.TopPlayerTrophiesRequest()),
            reply => reply.PlayerTrophies.ToList(),
            FailureSinks.C, "An error has occurred while getting Players leaderboard ranking list: ");
}

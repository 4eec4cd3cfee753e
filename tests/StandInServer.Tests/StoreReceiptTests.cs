/*
 * Tests how the server checks purchases from the test store and credits their chips. Receipt
 * builds and signs a receipt, Check sends it to the RPC, and Chips reads the balance straight from
 * the server's accounts. Each test starts a Rig, whose server knows the same key that Receipt
 * signs with unless the case calls for another key or none. One test follows good receipts through
 * crediting and repetition, the other goes through the ways a receipt can fail.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Metagame;
using Nakama;
using Protocol;
using StandInServer.World.MetagameCalls;

namespace StandInServer.Tests;

/// <summary>The receipt check ("10010") of the client's test store: signed receipts are credited once.</summary>
public sealed class StoreReceiptTests
{
    /// <summary>
    /// Made at random for each run and shared between the server and Receipt, so a signature holds
    /// only if both sides use this key.
    /// </summary>
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// The signature is an HMAC-SHA256 over store, product, transaction and account, joined by line
    /// feeds in that order. The signed... parameters replace a value in the signed text alone,
    /// which gives a receipt whose visible fields no longer match its signature.
    /// </summary>
    internal static string Receipt(string productId, string transaction, string account, byte[]? key = null, string store = "StandInTest",
        string? signedTransaction = null, string? signedAccount = null) =>
        JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["Store"] = store,
            ["TransactionID"] = transaction,
            ["Payload"] = productId,
            ["Account"] = account,
            ["Signature"] = Convert.ToBase64String(HMACSHA256.HashData(key ?? Key,
                Encoding.UTF8.GetBytes(store + "\n" + productId + "\n" + (signedTransaction ?? transaction) + "\n" + (signedAccount ?? account)))),
        });

    /// <summary>
    /// The transaction id travels twice, inside the receipt and beside it in the request. The offer
    /// stays Unspecified for a plain purchase.
    /// </summary>
    private static Task<IApiRpc> Check(Rig h, ISession session, string receipt, string transaction, OfferCode offer = OfferCode.Unspecified) =>
        h.Client.RpcAsync(session, "10010", ProtoJson.Write(new VerifyPurchase { Receipt = receipt, TransactionId = transaction, RedeemedOffer = offer }));

    private static long Chips(Rig h, ISession session) => h.Server.Accounts.Get(session.UserId).WalletValue("chips");

    // A default-world stand-in given the store's key (or none), and the client library as the client sets it up.
    private sealed class Rig : IAsyncDisposable
    {
        /// <summary>
        /// Private because the server has to be started asynchronously first; StartAsync does that
        /// and then builds the client from the port it got.
        /// </summary>
        private Rig(StandInGameServer server)
        {
            Server = server;
            Client = new Client("http", "127.0.0.1", server.Port, server.ServerKey, HttpRequestAdapter.WithGzip(), autoRefreshSession: false)
            {
                GlobalRetryConfiguration = null,
            };
        }

        public StandInGameServer Server { get; }

        public IClient Client { get; }

        public static async Task<Rig> StartAsync(byte[]? key) =>
            new(await StandInGameServer.StartAsync(new StandInOptions { Record = true, Port = 0, Seed = 7, ServerKey = "testkey", TestStoreKey = key }));

        public Task<ISession> SignInAsync(string name) =>
            Client.AuthenticateDeviceAsync("device-" + name + "-0000", null, true, new Dictionary<string, string> { ["device_os"] = "ANDROID" });

        public ValueTask DisposeAsync() => Server.DisposeAsync();
    }

    [Fact]
    public async Task A_signed_receipt_credits_its_product_once_and_a_repeated_check_is_answered_alike()
    {
        await using var h = await Rig.StartAsync(Key);
        var session = await h.SignInAsync("a");
        var other = await h.SignInAsync("b");
        // Balances are compared as differences from this value, so the test does not depend on the
        // starting chips.
        var before = Chips(h, session);

        await Check(h, session, Receipt("chips_pack_2", "t-1", session.UserId), "t-1");
        await Check(h, session, Receipt("chips_pack_1", "t-2", session.UserId), "t-2", OfferCode.DoubleChips);
        await Check(h, session, Receipt("offer_step_1", "t-3", session.UserId), "t-3", OfferCode.SequencedDeal);
        // The same receipt from the same player again: it is answered without an error but must
        // not add chips.
        await Check(h, session, Receipt("chips_pack_2", "t-1", session.UserId), "t-1");
        // Another player presenting a receipt already credited gets 409, whereas an unused receipt
        // made out to someone else gets 400 in the OtherBuyer case.
        var stolen = await Assert.ThrowsAsync<ApiResponseException>(() => Check(h, other, Receipt("chips_pack_2", "t-1", session.UserId), "t-1"));

        // chips_pack_2 counts once for 30,000 despite two checks, chips_pack_1 gives 10,000
        // doubled by its offer to 20,000, and the first step adds 15,000.
        Assert.Equal(before + 30_000 + 20_000 + 15_000, Chips(h, session));
        Assert.Equal(409, stolen.StatusCode);
        Assert.Equal(["t-1", "t-2", "t-3"], MetagameWorld.Of(h.Server).Receipts.Verified.Select(v => v.TransactionId));
        // The step deal moves on: the bought step is redeemed and the next one opens.
        var steps = h.Server.World!.Player(session.UserId).Profile.AvailableOffers.Single(o => o.Code == OfferCode.SequencedDeal).Options;
        Assert.Equal((true, false), (steps[0].Redeemed, steps[1].Locked));
    }

    public enum Fault
    {
        OtherKey,
        OtherStore,
        OtherTransaction,
        /// <summary>
        /// The receipt is correctly signed but made out to another player, so the account is what
        /// fails, not the signature.
        /// </summary>
        OtherBuyer,
        /// <summary>
        /// The receipt names the right player, but its signature was made over another account.
        /// </summary>
        OtherAccountSigned,
        NotSold,
        WrongOffer,
        LockedStep,
        NoKeyOnServer,
        Refused,
        Unreachable,
    }

    public static TheoryData<Fault, int> Faults => new()
    {
        { Fault.OtherKey, 400 },
        { Fault.OtherStore, 400 },
        { Fault.OtherTransaction, 400 },
        { Fault.OtherBuyer, 400 },
        { Fault.OtherAccountSigned, 400 },
        { Fault.NotSold, 404 },
        { Fault.WrongOffer, 400 },
        { Fault.LockedStep, 400 },
        { Fault.NoKeyOnServer, 403 },
        { Fault.Refused, 403 },
        { Fault.Unreachable, 503 },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_receipt_that_does_not_hold_credits_nothing(Fault fault, int status)
    {
        await using var h = await Rig.StartAsync(fault == Fault.NoKeyOnServer ? null : Key);
        var session = await h.SignInAsync("a");
        var before = Chips(h, session);
        var receipts = MetagameWorld.Of(h.Server).Receipts;
        // Refusal and transport failure are switches on the server, set before the check because
        // they act on the next one. The receipt itself is good in both cases.
        if (fault == Fault.Refused) receipts.RefuseNext();
        if (fault == Fault.Unreachable) receipts.FailNextInTransport();
        // Three faults lie in what is bought: an unknown product, a product that does not belong
        // to the offer named, and the second step while the first is still unbought. The rest use
        // a product that would otherwise be credited.
        var (product, offer) = fault switch
        {
            Fault.NotSold => ("chips_pack_99", OfferCode.Unspecified),
            Fault.WrongOffer => ("offer_piggy_bank_1", OfferCode.NewPlayer),
            Fault.LockedStep => ("offer_step_2", OfferCode.SequencedDeal),
            _ => ("chips_pack_1", OfferCode.Unspecified),
        };
        var receipt = fault switch
        {
            Fault.OtherKey => Receipt(product, "t-1", session.UserId, key: RandomNumberGenerator.GetBytes(32)),
            Fault.OtherStore => Receipt(product, "t-1", session.UserId, store: "GooglePlay"),
            Fault.OtherTransaction => Receipt(product, "t-1", session.UserId, signedTransaction: "t-0"),
            Fault.OtherBuyer => Receipt(product, "t-1", "another-player-id"),
            Fault.OtherAccountSigned => Receipt(product, "t-1", session.UserId, signedAccount: "another-player-id"),
            _ => Receipt(product, "t-1", session.UserId),
        };

        var error = await Assert.ThrowsAsync<ApiResponseException>(() => Check(h, session, receipt, "t-1", offer));

        Assert.Equal(status, error.StatusCode);
        Assert.Equal(before, Chips(h, session));
        // A failed check must not leave its transaction among the verified ones, or the later
        // retry would count as a repeat and add nothing.
        Assert.Empty(receipts.Verified);
        if (fault is Fault.Refused or Fault.Unreachable)
        {
            // The switch holds for one check only: the same receipt goes through next time.
            await Check(h, session, receipt, "t-1", offer);
            Assert.Equal(before + 10_000, Chips(h, session));
        }
    }
}

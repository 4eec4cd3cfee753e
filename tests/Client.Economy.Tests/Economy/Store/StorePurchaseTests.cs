/*
 * Runs purchases in a whole headless client against an in-process server and checks what the
 * store, the on-disk journal, the preferences and the server hold at each stage. Most tests go
 * through OpenStore, which waits for the lobby and registers products, then Buy, which starts the
 * purchase, then ConfirmTestPurchase, which presses the sheet's button; the client then sends the
 * receipt as rpc "10010". A transaction moves from the store's pending list to its confirmed list,
 * and out of the journal, once the server has given a verdict. A check that fails in transport
 * gives no verdict, so the purchase waits. Client code runs through OnMain, and time passes when a
 * test calls RunUntil or RunFrames.
 */
using System.Numerics;
using Client.Tests.Shell;
using Core;
using Engine;
using StandInServer.Recording;
using StandInServer.World.MetagameCalls;
using TexasHoldem.Managers;
using TexasHoldem.Store;
using M = Metagame;

namespace Client.Tests.Economy.Store;

/// <summary>Purchases through the test store against the in-process stand-in, which checks and credits the receipts.</summary>
public class StorePurchaseTests
{
    /// <summary>
    /// The chips column is the amount after the offer code has acted: chips_pack_1 is worth 10,000
    /// on its own (see the stored-record test below), so DoubleChips makes it 20,000. A profile
    /// refetch is expected in the rows that redeem a code, and the success event in the row bought
    /// from a pop-up.
    /// </summary>
    public static TheoryData<string, M.OfferCode, bool, long, bool, bool> Purchases => new()
    {
        // product, offer code redeemed, from a pop-up, chips credited, profile refetched, pop-up told of the success
        { "chips_pack_2", M.OfferCode.Unspecified, false, 30_000, false, false },
        { "chips_pack_1", M.OfferCode.DoubleChips, false, 20_000, true, false },
        { "offer_new_player_1", M.OfferCode.NewPlayer, true, 60_000, true, true },
        { "offer_piggy_bank_1", M.OfferCode.PiggyBank, false, 35_000, true, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public async Task A_bought_product_stays_pending_until_the_server_has_credited_it_then_is_confirmed(
        string productId, M.OfferCode code, bool fromPopUp, long chips, bool profileRefetched, bool popUpToldOfSuccess)
    {
        await using var client = await ClientHarness.StartAsync();
        var (iap, store) = OpenStore(client);
        // The handlers are kept in locals because the events are static: the finally block must
        // remove the very same delegates, or they would go on counting during later tests.
        var coins = 0;
        M.OfferCode? succeeded = null;
        CoinsFxEvent onCoins = (_, _) => coins++;
        Offer1Event onSucceeded = c => succeeded = c;
        EventManager.OnSpawnCollectRewardUIFx += onCoins;
        EventManager.OnPopUpPurchaseSucceeded += onSucceeded;
        try
        {
            var server = client.Server!;
            var userId = client.Coordinator!.nakamaService.Session!.UserId;
            // The balance is read before buying, so the expected wallet is this amount plus the
            // row's chips and does not depend on what a new account starts with.
            var chipsBefore = server.Accounts.Get(userId).WalletValue("chips");
            Buy(client, iap, productId, code, fromPopUp);
            ConfirmTestPurchase(client);

            // The server's answer is held back: the purchase waits, kept by the store and in the journal.
            server.StallReplies(http: true, socket: false);
            // The request is recorded on arrival although its reply is held, so this wait ends
            // while the client is still without an answer. The three extra frames give a premature
            // confirmation the time to show.
            client.RunUntil(() => server.Record.Rpcs("10010").Count == 1, what: "receipt sent");
            client.RunFrames(3);
            var transaction = Assert.Single(store.PendingTransactions).Key;
            Assert.Empty(store.ConfirmedTransactions);
            Assert.True(iap.Journal.Contains(transaction));
            // Once the journal holds the purchase, the record in the preferences must be gone;
            // otherwise a later delivery of the same product could pick up its offer code again.
            Assert.False(client.Host.Preferences.HasKey(IAPManager.playerPrefsKey));
            Assert.Equal(0, coins);

            // Lets the held answer out, then sets both channels to reply normally, so that the
            // calls made after the verdict, such as the wallet refetch, are answered too.
            server.ReleaseStalledReplies();
            server.StallReplies(http: false, socket: false);
            var metagame = client.Coordinator.metagameModule;
            // The success event joins the condition only in rows that expect it; elsewhere it
            // stays null and the wait could not end. For chips_pack_2 the wallet must reach the
            // starting balance plus 30,000, with the coin effect played once.
            client.RunUntil(() => coins == 1 && metagame.playerWallet?.Chips == chipsBefore + chips && (!popUpToldOfSuccess || succeeded != null),
                what: "wallet refetched");

            Assert.Equal([transaction], store.ConfirmedTransactions);
            Assert.Empty(store.PendingTransactions);
            Assert.Empty(iap.Journal.Entries);
            // Looks at the server's side of the purchase: one receipt, credited with the product,
            // the offer code and the amount of this row. A lost code would show here as a smaller
            // amount.
            var verified = Assert.Single(MetagameWorld.Of(server).Receipts.Verified);
            Assert.Equal((productId, code, chips), (verified.ProductId, verified.RedeemedOffer, verified.Chips));
            Assert.Equal(profileRefetched, ProfileFetchesAfterTheCheck(server) > 0);
            // In rows without the pop-up the expected value is null, so a success event raised
            // there by mistake fails the test.
            Assert.Equal(popUpToldOfSuccess ? code : null, succeeded);

            // The receipt goes to the game server's analytics; the outside back-ends see the key with no value.
            var receipt = Assert.Single(store.products.all, p => p.definition.id == productId).receipt;
            // The event may reach the server some frames after the credit, so it is waited for and
            // recognised by carrying the exact receipt text of the bought product.
            client.RunUntil(() => server.Record.OfType<EventReceived>().Any(e => e.Properties.GetValueOrDefault("receipt_info") == receipt), what: "validated event");
            var outside = client.Coordinator.firebaseService.Sdk.Calls.Concat(client.Coordinator.loomService.Sdk.Calls)
                .Where(c => c.Keys.Contains("receipt_info"));
            Assert.All(outside, c => Assert.Equal("", c["receipt_info"]));
        }
        finally
        {
            EventManager.OnSpawnCollectRewardUIFx -= onCoins;
            EventManager.OnPopUpPurchaseSucceeded -= onSucceeded;
        }
    }

    [Fact]
    public async Task A_check_that_fails_in_transport_stays_pending_on_disk_and_is_credited_at_the_next_store_start()
    {
        // The client's config folder is a fresh one that the test knows, so it can open the same
        // journal file itself.
        var folder = Directory.CreateTempSubdirectory("holdem-store-").FullName;
        try
        {
            // The store stays unreachable for the rest of this run: the checks the run repeats when a call is
            // answered fail too, until the next store start.
            await using var client = await ClientHarness.StartAsync(configFolder: folder,
                prepare: server => MetagameWorld.Of(server).Receipts.FailNextInTransport(1000));
            var (iap, store) = OpenStore(client);
            var server = client.Server!;
            Buy(client, iap, "chips_pack_3", M.OfferCode.Unspecified, false);
            ConfirmTestPurchase(client);
            // At least one, not exactly one, because answered calls can repeat the check. Zero in
            // flight means the failure has come back and been handled, so the assertions below see
            // a settled state.
            client.RunUntil(() => server.Record.Rpcs("10010").Count >= 1 && iap.ChecksInFlight == 0, what: "check unanswered");

            var transaction = Assert.Single(store.PendingTransactions).Key;
            Assert.Empty(store.ConfirmedTransactions);
            Assert.Empty(MetagameWorld.Of(server).Receipts.Verified);
            // The player who paid is told the purchase is on its way, not asked to write to anyone.
            client.RunUntil(() => client.VisiblePopUp?.Data?.title == IAPManager.TXT_BEING_CONFIRMED, what: "being confirmed");
            Assert.DoesNotContain("contact", IAPManager.TXT_BEING_CONFIRMED, StringComparison.OrdinalIgnoreCase);
            // A new journal object on the same folder reads the file, which proves that the
            // purchase is on disk and not just in the running manager's memory.
            var onDisk = Assert.Single(new PendingPurchaseJournal(folder).Entries);
            Assert.Equal((transaction, "chips_pack_3"), (onDisk.transactionID, onDisk.productID));

            // The next run's store starts with nothing of this one but the journal.
            IAPManager.CloseStoreConnection();
            // The server must be reachable before the store is opened again, as the start itself
            // sends the check; in the other order that check would fail as well.
            MetagameWorld.Of(server).Receipts.ReachStoreAgain();
            var checksBefore = server.Record.Rpcs("10010").Count;
            // The client keeps running and only the store connection is new, which the NotSame
            // assertion below confirms. The test goes on watching the journal through the first
            // iap.
            var (_, next) = OpenStore(client);
            client.RunUntil(() => MetagameWorld.Of(server).Receipts.Verified.Count == 1 && iap.Journal.Entries.Count == 0, what: "checked again");
            client.RunUntil(() => iap.ChecksInFlight == 0, what: "check answered");

            // The same transaction id as before shows that the old purchase was credited and no
            // new one was made.
            Assert.Equal(transaction, MetagameWorld.Of(server).Receipts.Verified[0].TransactionId);
            Assert.Empty(new PendingPurchaseJournal(folder).Entries);
            Assert.NotSame(store, next);
            Assert.True(server.Record.Rpcs("10010").Count > checksBefore);
        }
        finally
        {
            // The client is declared inside the try block, so it is disposed before this runs and
            // the folder is deleted after its last use.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task An_unanswered_check_runs_again_when_the_next_call_is_answered_in_the_same_run_and_credits_once()
    {
        // The store stays unreachable until the test says: the lobby's own calls, answered meanwhile, re-check too.
        await using var client = await ClientHarness.StartAsync(prepare: server => MetagameWorld.Of(server).Receipts.FailNextInTransport(1000));
        var (iap, store) = OpenStore(client);
        var server = client.Server!;
        var coins = 0;
        CoinsFxEvent onCoins = (_, _) => coins++;
        // The coin effect is counted over the whole test, so a second credit in the same run would
        // show as 2.
        EventManager.OnSpawnCollectRewardUIFx += onCoins;
        try
        {
            Buy(client, iap, "chips_pack_2", M.OfferCode.Unspecified, false);
            ConfirmTestPurchase(client);
            client.RunUntil(() => client.VisiblePopUp?.Data?.title == IAPManager.TXT_BEING_CONFIRMED, what: "being confirmed");
            // The message can appear while a repeated check is still out. Waiting for none in
            // flight keeps a late one from being counted after the baseline below.
            client.RunUntil(() => iap.ChecksInFlight == 0, what: "no check on its way");
            Assert.Empty(MetagameWorld.Of(server).Receipts.Verified);

            // No frame runs between here and the call, so no other check starts before it.
            var checksBefore = server.Record.Rpcs("10010").Count;
            MetagameWorld.Of(server).Receipts.ReachStoreAgain();
            var metagame = client.Coordinator!.metagameModule;
            // An ordinary profile request serves as the trigger: its answer proves that the server
            // can be reached, and the client then sends the waiting receipt again.
            client.OnMain(() => metagame.GetPlayerProfile().Forget());

            client.RunUntil(() => store.ConfirmedTransactions.Count == 1 && iap.ChecksInFlight == 0 && coins == 1, what: "checked again");
            // A second answered call, made when nothing is waiting any more, must not send the
            // receipt again. The profile count is taken first so that the wait is for this call
            // and not for an earlier one.
            var profiles = server.Record.Rpcs("10000").Count;
            client.OnMain(() => metagame.GetPlayerProfile().Forget());
            client.RunUntil(() => server.Record.Rpcs("10000").Count > profiles, what: "one more answered call");
            client.RunFrames(3);

            Assert.Single(MetagameWorld.Of(server).Receipts.Verified);
            // Exactly one more check than before: if two had failed by the baseline, the total
            // must now be three. A higher number would mean that a settled purchase was still
            // being re-checked.
            Assert.Equal(checksBefore + 1, server.Record.Rpcs("10010").Count);
            Assert.Empty(iap.Journal.Entries);
            Assert.Equal(1, coins);
        }
        finally
        {
            EventManager.OnSpawnCollectRewardUIFx -= onCoins;
        }
    }

    /// <summary>
    /// The journal entry is what brings a paid purchase through a failed check, so without a
    /// writable journal the purchase must stop before the player can pay.
    /// </summary>
    [Fact]
    public async Task A_purchase_that_cannot_be_kept_on_disk_is_not_started_and_the_player_is_told()
    {
        var folder = Directory.CreateTempSubdirectory("holdem-store-").FullName;
        try
        {
            // A folder where the journal's file should be: nothing can be written there.
            Directory.CreateDirectory(Path.Combine(folder, PendingPurchaseJournal.FileName));
            await using var client = await ClientHarness.StartAsync(configFolder: folder);
            var (iap, store) = OpenStore(client);
            Buy(client, iap, "chips_pack_2", M.OfferCode.Unspecified, false);
            client.RunUntil(() => client.VisiblePopUp?.Data?.title == IAPManager.TXT_CANNOT_KEEP_PURCHASE, what: "refused");
            // Some frames pass after the message, so that a sheet opened or a receipt sent late
            // would be caught by the assertions below.
            client.RunFrames(3);

            Assert.Null(TestStoreSheet.Open(client));
            Assert.Empty(store.PendingTransactions);
            Assert.Empty(client.Server!.Record.Rpcs("10010"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_manager_made_after_a_restart_takes_the_open_connection_over_and_gets_what_was_bought_meanwhile()
    {
        await using var client = await ClientHarness.StartAsync();
        var (first, store) = OpenStore(client);
        Buy(client, first, "chips_pack_2", M.OfferCode.Unspecified, false);
        // The sheet must be up before the manager is destroyed: by then the store has the purchase
        // in hand, and the test is about one that outlives its manager.
        TestStoreSheet.WaitFor(client);
        client.OnMain(() => Element.Destroy(first.Element));
        // Lets the destruction take effect before the player pays, so that the purchase completes
        // with no manager to receive it.
        client.RunFrames(2);
        ConfirmTestPurchase(client);
        client.RunFrames(3);
        // With nobody listening, the store keeps the paid transaction as pending and no receipt
        // goes to the server.
        Assert.Single(store.PendingTransactions);
        Assert.Empty(client.Server!.Record.Rpcs("10010"));

        var next = client.OnMain(() => new Element("IAPManager").AddComponent<IAPManager>());
        var profile = client.Coordinator!.metagameModule.playerProfile!;
        // The connection is already open, so this call attaches the new manager to it instead of
        // opening another: the confirmation below arrives on the same store object, whose listener
        // is then the new manager.
        client.OnMain(() => next.InitializePurchasing(profile.ShopItems.Select(i => i.SkuCode).ToList()).Forget());
        client.RunUntil(() => store.ConfirmedTransactions.Count == 1, what: "delivered to the new manager");

        Assert.True(next.IsInitialized);
        Assert.Same(next, store.Listener);
        Assert.Equal("chips_pack_2", Assert.Single(MetagameWorld.Of(client.Server).Receipts.Verified).ProductId);
    }

    /// <summary>
    /// A refusal is a verdict, unlike a transport failure. The purchase is therefore closed in the
    /// store and leaves the journal, since sending the same receipt again could not help, while no
    /// chips are credited.
    /// </summary>
    [Fact]
    public async Task A_refused_receipt_is_confirmed_to_the_store_with_the_apology_and_credits_nothing()
    {
        await using var client = await ClientHarness.StartAsync(prepare: server => MetagameWorld.Of(server).Receipts.RefuseNext());
        var (iap, store) = OpenStore(client);
        var coins = 0;
        CoinsFxEvent onCoins = (_, _) => coins++;
        EventManager.OnSpawnCollectRewardUIFx += onCoins;
        try
        {
            Buy(client, iap, "chips_pack_1", M.OfferCode.Unspecified, false);
            ConfirmTestPurchase(client);
            client.RunUntil(() => client.VisiblePopUp?.Data?.title == IAPManager.TXT_VALIDATION_FAILED, what: "apology");

            Assert.Single(store.ConfirmedTransactions);
            Assert.Empty(store.PendingTransactions);
            Assert.Empty(iap.Journal.Entries);
            Assert.Empty(MetagameWorld.Of(client.Server!).Receipts.Verified);
            Assert.Equal(0, coins);
        }
        finally
        {
            EventManager.OnSpawnCollectRewardUIFx -= onCoins;
        }
    }

    /// <summary>
    /// A stored record lends its offer code to a delivery when the product ids agree. With
    /// chips_pack_1 delivered, the DoubleChips record gives 20,000 chips; the piggy bank record is
    /// passed over, leaving no code and 10,000.
    /// </summary>
    public static TheoryData<string, M.OfferCode, bool> StoredRecords => new()
    {
        // product of the stored record, its offer code, whether it describes the delivered chip pack
        { "offer_piggy_bank_1", M.OfferCode.PiggyBank, false },
        { "chips_pack_1", M.OfferCode.DoubleChips, true },
    };

    [Theory]
    [MemberData(nameof(StoredRecords))]
    public async Task A_purchase_delivered_without_a_start_uses_the_stored_record_only_when_it_names_the_product(
        string storedProduct, M.OfferCode storedCode, bool matches)
    {
        await using var client = await ClientHarness.StartAsync();
        var (_, store) = OpenStore(client);
        var stored = new IAPManager.CurrentItemToPurchaseData
        {
            offerTitle = "Earlier", offerCode = (int)storedCode, isPopup = true, productID = storedProduct, amountOfChips = "1", price = "199",
        };
        client.Host.Preferences.SetString(IAPManager.playerPrefsKey, stored.ToJson());

        // As a purchase the store delivers on its own (no start in this run): nothing in memory names it.
        client.OnMain(() => store.InitiatePurchase(store.products.WithID("chips_pack_1")!));
        ConfirmTestPurchase(client);
        var server = client.Server!;
        client.RunUntil(() => MetagameWorld.Of(server).Receipts.Verified.Count == 1, what: "credited");

        var verified = MetagameWorld.Of(server).Receipts.Verified[0];
        Assert.Equal(matches ? storedCode : M.OfferCode.Unspecified, verified.RedeemedOffer);
        Assert.Equal(matches ? 20_000 : 10_000, verified.Chips);
        // A record that was used is removed, so it cannot act twice; one that names another
        // product stays where it is.
        Assert.Equal(!matches, client.Host.Preferences.HasKey(IAPManager.playerPrefsKey));
    }

    /// <summary>
    /// OpenStore is not used here, because it waits for the store to be initialised and that does
    /// not happen without the test store.
    /// </summary>
    [Fact]
    public async Task Against_a_server_not_in_this_process_products_are_unavailable_and_the_buttons_say_so()
    {
        await using var client = await ClientHarness.StartAsync(testStore: false);
        client.RunUntil(() => client.InLobby && client.Coordinator!.metagameModule.playerProfile != null, what: "lobby");
        var iap = IAPManager.Instance!;
        var profile = client.Coordinator!.metagameModule.playerProfile!;
        // The task is kept instead of forgotten: frames must run for it to finish, and the await
        // afterwards rethrows an error it may have ended with. Opening has to complete normally
        // even though no store is available.
        var opening = client.OnMain(() => iap.InitializePurchasing(profile.ShopItems.Select(i => i.SkuCode).ToList()));
        client.RunUntil(() => opening.IsCompleted, what: "opened");
        await opening;
        client.RunUntil(() => iap.PurchasesUnavailable, what: "store unavailable");
        var price = client.OnMain(() => iap.GetProductLocalizedPrice("chips_pack_1"));
        client.RunUntil(() => price.IsCompleted, what: "price");

        Assert.Equal(IAPManager.TXT_UNAVAILABLE, await price);
        Assert.False(iap.KIsInitialized());
        // Pressing buy with no store must leave no trace: no sheet, no test pop-up and no record
        // in the preferences that a later purchase could pick up.
        client.OnMain(() => iap.BuyProductID_Chips("chips_pack_1", M.OfferCode.Unspecified, profile.ShopItems[0]));
        client.RunFrames(5);
        Assert.Null(TestStoreSheet.Open(client));
        Assert.False(client.VisiblePopUp?.Data?.title.Contains(TestStoreConfirmation.TXT_TEST_PURCHASE) == true);
        Assert.False(client.Host.Preferences.HasKey(IAPManager.playerPrefsKey));
    }

    /// <summary>
    /// Opens the store the way the lobby needs it and returns once shop and offer products can both
    /// be bought. The profile must have arrived first, because the product ids come from it; offer
    /// products are added in a second call after initialisation. The cast requires a client started
    /// with the test store.
    /// </summary>
    private static (IAPManager Iap, TestStore Store) OpenStore(ClientHarness client)
    {
        client.RunUntil(() => client.InLobby && client.Coordinator!.metagameModule.playerProfile != null, what: "lobby");
        var iap = IAPManager.Instance!;
        var profile = client.Coordinator!.metagameModule.playerProfile!;
        var offerProducts = profile.AvailableOffers.SelectMany(o => o.Options).Select(o => o.SkuCode).ToList();
        client.OnMain(() => iap.InitializePurchasing(profile.ShopItems.Select(i => i.SkuCode).ToList()).Forget());
        client.RunUntil(() => iap.KIsInitialized() && iap.IsInitialized, what: "store open");
        client.OnMain(() => iap.AddNewProductID(offerProducts).Forget());
        var store = (TestStore)IAPManager.Store!;
        // AddNewProductID is not awaited, so the store's catalogue is polled until every offer
        // product is found; a purchase started earlier could ask for an unknown product.
        client.RunUntil(() => offerProducts.All(id => store.products.WithID(id) != null), what: "offer products");
        return (iap, store);
    }

    /// <summary>
    /// Picks the route from the product id: one sold in the shop goes through the chip pack call,
    /// another through the offer that lists it. The pop-up flag matters on the offer route alone,
    /// and First throws if no offer has the product.
    /// </summary>
    private static void Buy(ClientHarness client, IAPManager iap, string productId, M.OfferCode code, bool fromPopUp)
    {
        var profile = client.Coordinator!.metagameModule.playerProfile!;
        var pack = profile.ShopItems.FirstOrDefault(i => i.SkuCode == productId);
        client.OnMain(() =>
        {
            if (pack != null)
            {
                iap.BuyProductID_Chips(productId, code, pack);
            }
            else
            {
                iap.BuyProductID(productId, profile.AvailableOffers.First(o => o.Options.Any(p => p.SkuCode == productId)), fromPopUp);
            }
        });
    }

    private static void ConfirmTestPurchase(ClientHarness client) => TestStoreSheet.Answer(client);

    /// <summary>
    /// Counts profile requests recorded after the last receipt check, so those made while entering
    /// the lobby are left out. With the ids 10000, 10010, 10000 the check is at index 1, two
    /// entries are skipped and the result is 1. Without a check the index is -1, nothing is skipped
    /// and every profile request counts.
    /// </summary>
    private static int ProfileFetchesAfterTheCheck(StandInServer.StandInGameServer server)
    {
        var entries = server.Record.Entries;
        var check = entries.ToList().FindLastIndex(e => e is RpcReceived { Id: "10010" });
        return entries.Skip(check + 1).Count(e => e is RpcReceived { Id: "10000" });
    }
}

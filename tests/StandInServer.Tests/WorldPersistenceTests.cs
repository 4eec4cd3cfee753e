/*
 * Checks what survives when one server stops and another starts on the same folder. Most tests
 * start a server, change its world through a client or directly through its stores, dispose it,
 * and compare what a second server reads. Some alter, cut or copy the world file in between, or
 * block the folder, to see how loading and saving cope. The temporary directory and the log queue
 * are shared by the servers of one test, and xUnit builds a new instance for each case, so cases
 * do not see each other's files. The last tests cover the store key file and the choice of data
 * folder without a server.
 */
using System.Collections.Concurrent;
using Metagame;
using Nakama;
using Protocol;
using StandInServer.Persistence;
using StandInServer.Social;
using StandInServer.World;
using StandInServer.World.MetagameCalls;

namespace StandInServer.Tests;

/// <summary>The world kept in a folder between two runs of the stand-in, a damaged file, a save that fails.</summary>
public sealed class WorldPersistenceTests : IDisposable
{
    /// <summary>
    /// Holds the data folder and also the things tests put beside it, such as the blocking file,
    /// the copied world and the shared key. The data folder itself is not created here.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("standin-world-").FullName;
    /// <summary>
    /// A concurrent queue, because a server can log from its own threads while the test reads the
    /// lines.
    /// </summary>
    private readonly ConcurrentQueue<string> _log = new();

    private string Folder => Path.Combine(_dir, "data");

    private string FilePath => Path.Combine(Folder, WorldFile.FileName);

    /// <summary>
    /// Port 0 lets the system pick a free port, so two servers can run side by side. The seed is
    /// the same for each run, which makes repeated ids a real risk that the first test checks for.
    /// </summary>
    private Task<StandInGameServer> StartAsync(bool samplePlayers = false, string? folder = null, byte[]? testStoreKey = null) =>
        StandInGameServer.StartAsync(new StandInOptions
        {
            Record = true,
            TestStoreKey = testStoreKey,
            Port = 0,
            Seed = 5,
            ServerKey = "testkey",
            SamplePlayers = samplePlayers,
            WorldFolder = folder ?? Folder,
            WorldLog = _log.Enqueue,
        });

    /// <summary>
    /// Takes the port from the running server, since the requested one was 0. Retries are switched
    /// off so that a refusal such as a 503 reaches the test at the first attempt.
    /// </summary>
    private static Client ClientOf(StandInGameServer server) =>
        new("http", "127.0.0.1", server.Port, server.ServerKey, HttpRequestAdapter.WithGzip(), autoRefreshSession: false) { GlobalRetryConfiguration = null };

    /// <summary>
    /// The device id depends on the name alone, so the same name finds the same account in a later
    /// run. An account is created when none matches, and the session's Created flag tells the two
    /// cases apart.
    /// </summary>
    private static Task<ISession> SignInAsync(IClient client, string name) =>
        client.AuthenticateDeviceAsync("device-" + name + "-0000", null, true, new Dictionary<string, string> { ["device_os"] = "ANDROID" });

    [Fact]
    public async Task A_players_chips_tutorial_friend_and_club_with_its_chat_come_back_at_the_next_run()
    {
        string me, friend, clubId;
        int accounts, groups;
        Profile profileBefore;
        await using (var first = await StartAsync(samplePlayers: true))
        {
            var client = ClientOf(first);
            var session = await SignInAsync(client, "me");
            me = session.UserId;
            friend = (await SignInAsync(client, "friend")).UserId;
            first.Accounts.AddToWallet(me, "chips", 12_345);
            // Reporting the last step of the highest flow finishes the tutorial, which the second
            // run sees as a completion time above zero.
            var last = WorldCatalog.TutorialLastSteps.Keys.Max();
            await client.RpcAsync(session, "10005", ProtoJson.Write(new UpdateFtue { Flow = last, Step = WorldCatalog.TutorialLastSteps[last] }));
            first.Friends.Set(me, friend, FriendStore.Friends);
            clubId = MetagameWorld.Of(first).SeedClub(friend, "Night Owls", "Late games.", 2, "NL", ClubStatus.Open, [], [me], []).Id;
            await first.PushChannelMessageAsync(clubId, 0, "{\"message\":\"see you at nine\"}", me);
            await first.PushNotificationAsync(me, 10, "{}", "kept for later");
            // Taken after all the changes above and before the server is disposed, so the profile
            // and the counts describe the world that should come back.
            profileBefore = ProtoJson.Read<Profile>((await client.RpcAsync(session, DefaultWorld.ProfileRpc)).Payload);
            (accounts, groups) = (first.Accounts.All.Count, first.Groups.All.Count);
        }

        await using var second = await StartAsync(samplePlayers: true);
        var again = ClientOf(second);
        var back = await SignInAsync(again, "me");
        var profile = ProtoJson.Read<Profile>((await again.RpcAsync(back, DefaultWorld.ProfileRpc)).Payload);

        Assert.Equal(me, back.UserId);
        Assert.False(back.Created);
        Assert.Equal(WorldCatalog.StartingChips + 12_345, profile.Wallet.Chips);
        Assert.True(profile.FtueCompleteTimeSec > 0);
        // The current time differs between the two runs, so it is levelled before the whole
        // profiles are compared.
        profileBefore.CurrentTimeSec = profile.CurrentTimeSec;
        Assert.Equal(profileBefore, profile);
        // The sample community seeded at this start gave way to the kept one: nothing twice.
        Assert.Equal((accounts, groups), (second.Accounts.All.Count, second.Groups.All.Count));
        Assert.Equal(FriendStore.Friends, second.Friends.StateOf(me, friend));
        Assert.Equal(GroupStore.Member, second.Groups.MembersOf(clubId).Single(m => m.UserId == me).State);
        // The call is named by the enum's number written as text, in the invariant culture so that
        // regional settings cannot change it.
        var clubs = ProtoJson.Read<ClubGetResponse>((await again.RpcAsync(back, ((int)RpcId.ClubGet).ToString(System.Globalization.CultureInfo.InvariantCulture), "{}")).Payload);
        Assert.Equal("Night Owls", Assert.Single(clubs.Clubs).Name);
        var chat = await again.ListChannelMessagesAsync(back, ChatStore.GroupChannelId(clubId), 10, true, null);
        Assert.Contains(chat.Messages, m => m.Content.Contains("see you at nine") && m.SenderId == me);
        var notifications = await again.ListNotificationsAsync(back, 10);
        Assert.Contains(notifications.Notifications, n => n.Subject == "kept for later");
        // Ids drawn from now on do not repeat the first run's, though both start from one seed.
        Assert.Equal(1, second.State.Generation);
        Assert.NotEqual(me, (await SignInAsync(again, "newcomer")).UserId);
    }

    /// <summary>
    /// The cases fail at successively later points: text that is not JSON, JSON that is not an
    /// object, a version of 99, an account whose id is a number, and finally a valid account
    /// followed by an incomplete group.
    /// </summary>
    [Theory]
    [InlineData("not json {")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 99, \"generation\": 0}")]
    [InlineData("{\"version\": 1, \"generation\": 0, \"accounts\": [{\"id\": 5}]}")]
    // Accounts restored, then a broken group: the half-restored world must not stay.
    [InlineData("{\"version\": 1, \"generation\": 0, \"accounts\": [{\"id\": \"a1\", \"username\": \"kept\", \"display_name\": \"\", \"avatar_url\": \"\", \"lang_tag\": \"en\", \"location\": \"\", \"timezone\": \"\", \"metadata\": \"{}\", \"devices\": [\"device-kept-0000\"], \"wallet\": {\"chips\": 5}, \"create_time\": 0, \"update_time\": 0}], \"groups\": [{\"id\": \"g\"}]}")]
    public async Task A_damaged_world_file_is_moved_aside_and_a_fresh_world_starts(string content)
    {
        Directory.CreateDirectory(Folder);
        await File.WriteAllTextAsync(FilePath, content);

        string? keptAs;
        await using (var server = await StartAsync())
        {
            // Copied out now because it is compared after the server has been disposed.
            keptAs = server.DamagedWorldKeptAs;
            Assert.Empty(server.Accounts.All);
            var session = await SignInAsync(ClientOf(server), "kept");
            // The last case's file lists this very device id, so a newly created account shows
            // that the half-restored one left no device link behind either.
            Assert.True(session.Created);
            Assert.True(server.SaveWorld());
        }

        // Exactly one file was set aside, with its content unchanged, so the player's old data can
        // still be recovered by hand.
        var aside = Assert.Single(Directory.GetFiles(Folder, WorldFile.FileName + ".corrupt-*"));
        Assert.Equal(content, await File.ReadAllTextAsync(aside));
        Assert.Contains(_log, l => l.Contains("was damaged") && l.Contains(aside));
        // The run that started afresh says where the old file went, so the player can be told.
        Assert.Equal(aside, keptAs);
        await using var next = await StartAsync();
        // The fresh world was saved under the normal name, so the next run loads its one account
        // and reports no damage.
        Assert.Single(next.Accounts.All);
        Assert.Null(next.DamagedWorldKeptAs);
    }

    /// <summary>
    /// One case puts text where a number belongs and the other a fraction where whole chips belong.
    /// Both leave the file valid JSON, so a syntax check alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("\"lots\"")]
    [InlineData("1.5")]
    public async Task A_kept_wallet_the_client_cannot_read_is_damage_and_the_run_says_where_the_old_file_went(string chips)
    {
        await using (var first = await StartAsync())
        {
            await SignInAsync(ClientOf(first), "wallet");
            Assert.True(first.SaveWorld());
        }

        // Valid JSON, one wrongly typed value: the client would read no wallet and no lobby would load.
        var text = await File.ReadAllTextAsync(FilePath);
        var damaged = System.Text.RegularExpressions.Regex.Replace(text, "\"chips\":\\s*\\d+", "\"chips\":" + chips);
        // Stops the test here if the pattern matched nothing, for instance after a change in how
        // wallets are written; the rest would then be run on an undamaged file.
        Assert.NotEqual(text, damaged);
        await File.WriteAllTextAsync(FilePath, damaged);

        await using (var server = await StartAsync())
        {
            Assert.Empty(server.Accounts.All);
            var aside = Assert.Single(Directory.GetFiles(Folder, WorldFile.FileName + ".corrupt-*"));
            Assert.Equal(aside, server.DamagedWorldKeptAs);
            Assert.Equal(damaged, await File.ReadAllTextAsync(aside));
        }
    }

    [Fact]
    public async Task A_save_cut_short_by_a_kill_leaves_the_last_whole_world_which_the_next_run_reads()
    {
        string me;
        await using (var first = await StartAsync())
        {
            me = (await SignInAsync(ClientOf(first), "me")).UserId;
            first.Accounts.AddToWallet(me, "chips", 777);
            Assert.True(first.SaveWorld());
        }

        // What a kill in the middle of the next save leaves: the whole last file and half a temporary one beside it.
        var whole = await File.ReadAllTextAsync(FilePath);
        // The name has the form of a temporary save file, which is how the next start recognises
        // it as a leftover to delete.
        var cut = FilePath + ".tmp-" + "0123456789ab";
        await File.WriteAllTextAsync(cut, whole[..(whole.Length / 2)]);

        await using var next = await StartAsync();
        // The 777 chips come from the whole file. The two checks after it show that the half file
        // was removed and was not mistaken for a damaged world.
        Assert.Equal(WorldCatalog.StartingChips + 777, next.Accounts.Get(me).WalletValue("chips"));
        Assert.False(File.Exists(cut));
        Assert.Empty(Directory.GetFiles(Folder, WorldFile.FileName + ".corrupt-*"));
    }

    [Fact]
    public async Task A_failing_save_is_logged_once_the_game_goes_on_and_a_later_save_succeeds()
    {
        // A plain file where the data folder should be: the folder cannot be made.
        var blocker = Path.Combine(_dir, "blocked");
        await File.WriteAllTextAsync(blocker, "");
        // The server must start even though its folder lies beneath a plain file and cannot be
        // created.
        await using var server = await StartAsync(folder: Path.Combine(blocker, "Holdem"));
        var client = ClientOf(server);

        await SignInAsync(client, "a");
        // A failed save returns false and does not throw. Another sign-in and a profile call
        // follow to show that play continues from memory.
        Assert.False(server.SaveWorld());
        var session = await SignInAsync(client, "b");
        Assert.False(server.SaveWorld());
        Assert.Equal(WorldCatalog.StartingChips, ProtoJson.Read<Profile>((await client.RpcAsync(session, DefaultWorld.ProfileRpc)).Payload).Wallet.Chips);

        // Both saves above failed, yet one line is logged, so a lasting fault does not flood the
        // log.
        Assert.Single(_log, l => l.Contains("was not saved"));
        // With the blocker gone the folder can be created, so the same server recovers without a
        // restart and logs that too.
        File.Delete(blocker);
        Assert.True(server.SaveWorld());
        Assert.True(File.Exists(server.WorldFilePath));
        Assert.Contains(_log, l => l.Contains("saved again"));
    }

    [Fact]
    public async Task The_world_at_a_table_is_kept_with_the_stacks_back_in_the_wallets()
    {
        string me;
        long wallet, stack;
        await using (var first = await StartAsync())
        {
            var client = ClientOf(first);
            var session = await SignInAsync(client, "me");
            me = session.UserId;
            var tables = StandInServer.Tables.TableWorld.Of(first);
            var socket = Socket.From(client);
            await socket.ConnectAsync(session);
            var request = new Api.UpsertMatchRequest { TableMode = Api.TableMode.Classic, BigBlind = 200, MaxPlayers = 5 };
            var reply = ProtoJson.Read<Api.UpsertMatchResponse>((await socket.RpcAsync(DefaultWorld.MatchMakingRpc, request.ToString())).Payload);
            await socket.JoinMatchAsync(reply.MatchInvites[0], new Dictionary<string, string> { ["buyin"] = "4000" });
            // Read through Do, which runs the code in step with the table. The stack is read and
            // not taken to be the 4,000 bought in, since blinds may already have changed it.
            stack = tables.Do(() => tables.TableOfUser(me)!.Seats.Single(s => s.UserId == me).Stack);
            wallet = first.Accounts.Get(me).WalletValue("chips");
            await socket.CloseAsync();
        }

        // With an empty stack the sum below would hold even if nothing had been returned to the
        // wallet.
        Assert.True(stack > 0);
        await using var second = await StartAsync();
        // The first run ended with the player still holding chips at the table. The sum shows they
        // came back once, neither lost nor doubled.
        Assert.Equal(wallet + stack, second.Accounts.Get(me).WalletValue("chips"));
    }

    [Fact]
    public async Task A_kept_profile_gets_the_shop_and_streak_days_of_the_catalogue_as_it_now_stands()
    {
        string me;
        await using (var first = await StartAsync())
        {
            var session = await SignInAsync(ClientOf(first), "me");
            me = session.UserId;
            await ClientOf(first).RpcAsync(session, DefaultWorld.ProfileRpc);
        }

        // As a file written while the catalogue sold other things.
        var world = System.Text.Json.Nodes.JsonNode.Parse(await File.ReadAllTextAsync(FilePath))!;
        // One player signed in, so the first entry is that player's.
        var profile = world["players"]![0]!["profile"]!;
        // Empty lists stand for an outdated catalogue. The file stays valid, so it is loaded as
        // usual, and the lists must then be filled from the present catalogue and not from the
        // file.
        profile["shopItems"] = new System.Text.Json.Nodes.JsonArray();
        profile["streak"]!["unlocks"] = new System.Text.Json.Nodes.JsonArray();
        await File.WriteAllTextAsync(FilePath, world.ToJsonString());

        await using var second = await StartAsync();
        var kept = second.World!.ProfileOf(me);
        Assert.Equal(WorldCatalog.ShopItems(), kept.ShopItems);
        Assert.Equal(WorldCatalog.StreakUnlocks(), kept.Streak.Unlocks);
    }

    [Fact]
    public async Task A_second_run_on_the_same_folder_reads_the_world_but_leaves_the_saving_to_the_first()
    {
        await using var first = await StartAsync();
        await SignInAsync(ClientOf(first), "me");
        Assert.True(first.SaveWorld());

        // Started while the first server still holds the folder. It may read the world, but its
        // null file path and refused save show that it does not own the file.
        await using (var second = await StartAsync())
        {
            Assert.Single(second.Accounts.All);
            await SignInAsync(ClientOf(second), "other");
            Assert.Null(second.WorldFilePath);
            Assert.False(second.SaveWorld());
        }

        Assert.Contains(_log, l => l.Contains("in use by another run"));
        Assert.True(first.SaveWorld());
        // Disposing releases the folder, so the third run can take over the saving. The await
        // using declaration disposes this server again at the end of the test, so a second call
        // must be harmless.
        await first.DisposeAsync();
        await using var third = await StartAsync();
        // One account means that the second run's player never reached the file.
        Assert.Single(third.Accounts.All);
        Assert.NotNull(third.WorldFilePath);
    }

    [Fact]
    public async Task A_purchase_left_pending_by_one_run_is_credited_by_the_next_and_a_checked_one_not_again()
    {
        // Loaded before the server starts because the test signs its own receipts with the same
        // key the server checks them against.
        var key = TestStoreKeyFile.LoadOrCreate(Folder, _log.Enqueue);
        string me;
        long chips;
        await using (var first = await StartAsync(testStoreKey: key))
        {
            var client = ClientOf(first);
            var session = await SignInAsync(client, "me");
            me = session.UserId;
            await client.RpcAsync(session, "10010", ProtoJson.Write(new VerifyPurchase { Receipt = StoreReceiptTests.Receipt("chips_pack_2", "t-1", session.UserId, key), TransactionId = "t-1" }));
            chips = first.Accounts.Get(me).WalletValue("chips");
        }

        // The key has to outlive the run, or receipts signed earlier would no longer verify.
        var keptKey = TestStoreKeyFile.LoadOrCreate(Folder, _log.Enqueue);
        Assert.Equal(key, keptKey);
        await using var second = await StartAsync(testStoreKey: keptKey);
        var again = ClientOf(second);
        var back = await SignInAsync(again, "me");
        // The first run's receipt asked again (its answer was lost), and one the first run signed but never sent.
        await again.RpcAsync(back, "10010", ProtoJson.Write(new VerifyPurchase { Receipt = StoreReceiptTests.Receipt("chips_pack_2", "t-1", back.UserId, key), TransactionId = "t-1" }));
        await again.RpcAsync(back, "10010", ProtoJson.Write(new VerifyPurchase { Receipt = StoreReceiptTests.Receipt("chips_pack_1", "t-2", back.UserId, key), TransactionId = "t-2" }));

        // Repeating t-1 adds nothing, so the balance grows by the chips of the t-2 pack alone.
        Assert.Equal(chips + WorldCatalog.ShopItems().Single(i => i.SkuCode == "chips_pack_1").QuantityChips, second.Accounts.Get(me).WalletValue("chips"));
        Assert.Equal(["t-1", "t-2"], MetagameWorld.Of(second).Receipts.Verified.Select(v => v.TransactionId));
    }

    [Fact]
    public async Task A_credit_is_on_disk_when_it_is_answered_and_is_answered_unavailable_while_it_cannot_be_kept()
    {
        var key = TestStoreKeyFile.LoadOrCreate(Folder, _log.Enqueue);
        var copy = Path.Combine(_dir, "copy");
        long chips;
        string me;
        await using (var server = await StartAsync(testStoreKey: key))
        {
            var client = ClientOf(server);
            var session = await SignInAsync(client, "me");
            me = session.UserId;
            // The returned token is what the claim below must present. The gift gives a second
            // kind of credit beside the purchase.
            var gift = MetagameWorld.Of(server).AnnounceRateApp(me, 700);
            await client.RpcAsync(session, "10010", ProtoJson.Write(new VerifyPurchase { Receipt = StoreReceiptTests.Receipt("chips_pack_2", "t-1", me, key), TransactionId = "t-1" }));
            await client.RpcAsync(session, ((int)RpcId.RateappClaim).ToString(System.Globalization.CultureInfo.InvariantCulture), ProtoJson.Write(new RateAppClaimRequest { Token = gift }));
            chips = server.Accounts.Get(me).WalletValue("chips");

            // The file as a kill right after the answers would leave it, before any later save.
            Directory.CreateDirectory(copy);
            // Copied while the server is still running, so the save made on shutdown cannot hide a
            // credit that was answered before it was written.
            File.Copy(FilePath, Path.Combine(copy, WorldFile.FileName));
        }

        await using (var restarted = await StartAsync(folder: copy, testStoreKey: key))
        {
            Assert.Equal(chips, restarted.Accounts.Get(me).WalletValue("chips"));
            Assert.Equal("t-1", Assert.Single(MetagameWorld.Of(restarted).Receipts.Verified).TransactionId);
        }

        // A world that cannot be written: the credit is not answered as done, and is answered once it is kept.
        var blocker = Path.Combine(_dir, "blocked");
        await File.WriteAllTextAsync(blocker, "");
        await using var blocked = await StartAsync(folder: Path.Combine(blocker, "Holdem"), testStoreKey: key);
        var other = ClientOf(blocked);
        var buyer = await SignInAsync(other, "buyer");
        var before = blocked.Accounts.Get(buyer.UserId).WalletValue("chips");
        // Kept in a variable so that the very same receipt is sent again once saving works.
        var check = ProtoJson.Write(new VerifyPurchase { Receipt = StoreReceiptTests.Receipt("chips_pack_1", "t-9", buyer.UserId, key), TransactionId = "t-9" });
        // The 503 tells the client that the purchase is not settled and can be asked again.
        var unkept = await Assert.ThrowsAsync<ApiResponseException>(() => other.RpcAsync(buyer, "10010", check));
        Assert.Equal(503, unkept.StatusCode);
        // A first Facebook link pays its reward: the same rule.
        var link = await Assert.ThrowsAsync<ApiResponseException>(() => other.LinkFacebookAsync(buyer, "facebook-token-1", false));
        Assert.Equal(503, link.StatusCode);
        File.Delete(blocker);
        await other.RpcAsync(buyer, "10010", check);
        // The refused credits stayed in memory: the link reward is counted although the link is
        // not sent again, and the repeated receipt does not add its 10,000 a second time.
        Assert.Equal(before + 10_000 + MetagameWorld.SocialLinkReward, blocked.Accounts.Get(buyer.UserId).WalletValue("chips"));
        Assert.Single(MetagameWorld.Of(blocked).Receipts.Verified);
        // The repeated call was answered without an error, so the receipt must already be in the
        // file, with no SaveWorld call by the test.
        Assert.Contains("t-9", await File.ReadAllTextAsync(blocked.WorldFilePath!));
    }

    /// <summary>
    /// An empty file and one of five bytes, both of the wrong length for a key.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void A_damaged_test_store_key_is_replaced_and_kept(int length)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, TestStoreKeyFile.FileName);
        File.WriteAllBytes(path, new byte[length]);
        // Owner-only rights leave the length as the one thing wrong. With wider rights the key
        // could be replaced for being readable by others, and the test would prove nothing about
        // damage.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var key = TestStoreKeyFile.LoadOrCreate(Folder, _log.Enqueue);
        Assert.Equal(TestStoreKeyFile.KeyBytes, key.Length);
        Assert.Equal(key, File.ReadAllBytes(path));
        Assert.Contains(_log, l => l.Contains("damaged"));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_test_store_key_others_may_read_is_replaced_by_an_owner_only_one(bool throughLink)
    {
        // Unix file modes do not exist on Windows, where the case ends early and counts as passed.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, TestStoreKeyFile.FileName);
        // The length is correct, so the key can be rejected for its file rights but not for its
        // size.
        var known = new byte[TestStoreKeyFile.KeyBytes];
        known[0] = 7;
        var file = throughLink ? Path.Combine(_dir, "shared.key") : path;
        File.WriteAllBytes(file, known);
        // The bits read rw-r--r--: the owner may read and write, the group and others may read.
        File.SetUnixFileMode(file, (UnixFileMode)0b110_100_100);
        if (throughLink) File.CreateSymbolicLink(path, file);

        var key = TestStoreKeyFile.LoadOrCreate(Folder, _log.Enqueue);

        Assert.NotEqual(known, key);
        Assert.Equal(key, File.ReadAllBytes(path));
        // In the link case the path must now be an ordinary file. Writing through the link would
        // have put the new key into the shared file, whose bytes are checked below to be
        // unchanged.
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        if (throughLink) Assert.Equal(known, File.ReadAllBytes(file));
        Assert.Contains(_log, l => l.Contains("may be read by others"));
    }

    /// <summary>
    /// An absolute XDG_DATA_HOME is used, while an empty or relative one is ignored in favour of
    /// .local/share under the home folder. With neither a variable nor a home there is no folder,
    /// and the result is null. The variable is passed in as a lookup function, so the test leaves
    /// the process environment alone.
    /// </summary>
    [Theory]
    [InlineData("/x/data", "/home/p", "/x/data/Holdem")]
    [InlineData("", "/home/p", "/home/p/.local/share/Holdem")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share/Holdem")]
    [InlineData(null, "", null)]
    public void The_data_folder_follows_the_XDG_rule(string? xdg, string home, string? expected)
    {
        Assert.Equal(expected, WorldFile.UserDataFolder("Holdem", name => name == "XDG_DATA_HOME" ? xdg : null, home));
    }

    /// <summary>
    /// xUnit calls this after the test method has returned, by which time the servers declared with
    /// await using are disposed and no longer writing to the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);
}

/*
 * Checks when each lobby hint asks, what it asks for and what it stores. Most tests build a rig
 * with Only, which leaves a single hint active, raise the events that hint waits for, raise
 * OnLobbyLoaded in the same step, and advance the clock past the hint's sequence before counting
 * rig.Requests. Moment raises what a hint type needs, RaiseMoment raises one event by name, and
 * Record gives the preference key and JSON field of a hint's last use.
 */
using Core;
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI;
using TexasHoldem.UI.Ftue.Hint;

namespace Client.Tests.Tutorial.Hints;

/// <summary>The lobby hints: their moments, day rules, sequences before the request, exact requests and last-use records.</summary>
public sealed class LobbyHintTests
{
    /// <summary>
    /// The order must follow the numeric values of LobbyHintType, because the tests look keys up
    /// with StatusKeys[(int)type]. A key out of place would make Only silence the very hint under
    /// test.
    /// </summary>
    private static readonly string[] StatusKeys =
    [
        AutoRebuyLobbyHint.StatusKey, RapidPokerLobbyHint.StatusKey, TableConfigLobbyHint.StatusKey,
        ChallengesLobbyHint.StatusKey, VideoAdsLobbyHint.StatusKey, CustomAvatarLobbyHint.StatusKey,
    ];

    // Only the hint under test may speak; the question stays out of the way.
    private static HintRig Only(string statusKey, Action<PreferenceStore>? more = null, Metagame.Ftue? tutorial = null) =>
        new(p =>
        {
            // A hint stored as shown does not bind, so whatever lands in rig.Requests can only
            // come from the one hint left.
            foreach (var key in StatusKeys.Where(k => k != statusKey))
            {
                p.SetInt(key, (int)HintStatus.Shown);
            }

            p.SetInt(HintController.FirstHintShownKey, 1);
            // Runs last, so a test can overwrite any of the values seeded above.
            more?.Invoke(p);
        }, tutorial);

    // The texts are the player's: pinned as written, not read back from the hints' own constants.
    public static TheoryData<LobbyHintType, string, HintSide, CanvasType, Rect, int> Requests() => new()
    {
        { LobbyHintType.AutoRebuy, "Turn on <color=#ffd800>Auto Re-buy</color>. You won’t be leaving the table if you are busted-out after loosing an All-In bet.", HintSide.Right, CanvasType.Main, new Rect(-627, -197, 918, 612), 2000 },
        { LobbyHintType.RapidPoker, "At the Rapid Poker tables you won't have to wait if you have a weak hand. You can only play the hands you want!", HintSide.Left, CanvasType.Additional, new Rect(450, -400, 1500, 450), 1000 },
        { LobbyHintType.TableConfig, "You can configure the game pace, the number of players and the stakes for each Poker table", HintSide.Left, CanvasType.Main, new Rect(1150, -230, 1150, 450), 2000 },
        { LobbyHintType.Challenges, "Complete challenges to get chips!", HintSide.Up, CanvasType.Additional, new Rect(-800, -550, 875, 400), 800 },
        { LobbyHintType.CustomAvatar, "You can change your avatar whenever you want", HintSide.Left, CanvasType.Additional, new Rect(280, -320, 1150, 420), 2200 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_hint_asks_after_its_sequence_with_its_text_place_and_a_minute_of_quiet_and_is_kept_as_shown(
        LobbyHintType type, string content, HintSide side, CanvasType canvas, Rect rectangle, int afterMs)
    {
        using var rig = Only(StatusKeys[(int)type]);
        var loadedAt = rig.Now;
        rig.Raise(() =>
        {
            Moment(type);
            EventManager.OnLobbyLoaded(false);
        });
        // Brackets the moment of asking. For RapidPoker, with 1000 ms, nothing may be asked by 960
        // ms, and exactly one request must exist by 1360 ms.
        rig.Advance(afterMs - 40);
        Assert.Empty(rig.Requests);
        rig.Advance(400);

        var (settings, at) = Assert.Single(rig.Requests);
        // The request carries its own time, so the check is much tighter than the clock steps: for
        // 1000 ms it must lie between 999 and 1020 ms after the load.
        Assert.InRange((at - loadedAt).TotalMilliseconds, afterMs - 1, afterMs + 20);
        Assert.Equal(content, settings.Content);
        Assert.Equal((side, canvas, rectangle, 60000), (settings.Side, settings.Canvas, settings.Rectangle, settings.CooldownMs));
        // The status is checked twice, on the hint in memory and as the stored 2 that a later
        // start would read.
        Assert.Equal(HintStatus.Shown, rig.Controller.Lobby.GetHint(type)!.Status);
        Assert.Equal(2, rig.Preferences.GetInt(StatusKeys[(int)type]));
    }

    [Fact]
    public void The_auto_rebuy_text_shows_its_words_in_the_highlight_colour()
    {
        // LiveLobbyHintTests compares the box's text with this constant, so the constant's own
        // wording is pinned here.
        Assert.Equal(
            "Turn on <color=#ffd800>Auto Re-buy</color>. You won’t be leaving the table if you are busted-out after loosing an All-In bet.",
            AutoRebuyLobbyHint.Content);
    }

    [Theory]
    // Days since the reference, where it comes from ("record", "tutorial", or a raw record text), whether the hint plays.
    [InlineData(LobbyHintType.RapidPoker, 4.0, "record", false)]
    [InlineData(LobbyHintType.RapidPoker, 5.0, "record", false)]
    [InlineData(LobbyHintType.RapidPoker, 5.01, "record", true)]
    [InlineData(LobbyHintType.RapidPoker, 6.0, "tutorial", true)]
    [InlineData(LobbyHintType.RapidPoker, 4.0, "tutorial", false)]
    [InlineData(LobbyHintType.TableConfig, 15.0, "record", false)]
    [InlineData(LobbyHintType.TableConfig, 15.01, "tutorial", true)]
    [InlineData(LobbyHintType.Challenges, 5.0, "tutorial", false)]
    [InlineData(LobbyHintType.Challenges, 5.01, "record", true)]
    [InlineData(LobbyHintType.CustomAvatar, 30.0, "record", false)]
    [InlineData(LobbyHintType.CustomAvatar, 30.01, "tutorial", true)]
    // A record without its field, or one that cannot be read, counts from 0; so does an unfinished tutorial.
    [InlineData(LobbyHintType.RapidPoker, 0, "{}", true)]
    [InlineData(LobbyHintType.TableConfig, 0, "not json", true)]
    [InlineData(LobbyHintType.CustomAvatar, 0, "unfinished", true)]
    public void A_days_hint_plays_only_when_strictly_more_days_than_its_threshold_have_passed(
        LobbyHintType type, double days, string source, bool plays)
    {
        // The rig gets this object now and the switch fills it in later. The 4.0 tutorial row
        // proves that the hint reads it: a completion time still at 0 would let the hint play.
        var tutorial = new Metagame.Ftue();
        using var rig = Only(StatusKeys[(int)type], tutorial: tutorial);
        // Records hold whole seconds. Starting on one puts the 5.0 rows exactly on the threshold
        // instead of a fraction past it.
        rig.AlignToWholeSecond();
        // 5.0 days are 432000 seconds and must not be enough; 5.01 days are 432864 and must be.
        // Rounding comes before the cast because a product a hair under the whole number would
        // otherwise lose a second.
        var reference = rig.NowSeconds - (long)Math.Round(days * 86400);
        var (recordKey, field) = Record(type);
        switch (source)
        {
            case "record":
                rig.Preferences.SetString(recordKey, "{\"" + field + "\":" + reference + "}");
                break;
            // No record is stored here, so the time the tutorial was completed becomes the
            // reference.
            case "tutorial":
                tutorial.FtueCompleteTimeSec = reference;
                break;
            // With neither a record nor a completion time the reference stays 0, which is more
            // days ago than any of the thresholds.
            case "unfinished":
                break;
            default:
                rig.Preferences.SetString(recordKey, source);
                // The tutorial is completed just now on purpose. If a bad record fell back to this
                // time, zero days would have passed and the hint would keep quiet; that it plays
                // shows the count starts from 0.
                tutorial.FtueCompleteTimeSec = rig.NowSeconds;
                break;
        }

        rig.Raise(() =>
        {
            Moment(type);
            EventManager.OnLobbyLoaded(false);
        });
        // Longer than the slowest sequence, CustomAvatar's 2200 ms, so a missing request means the
        // hint refused and was not merely late.
        rig.Advance(2500);

        Assert.Equal(plays ? 1 : 0, rig.Requests.Count);
    }

    [Theory]
    // The moments raised before one lobby load, and whether the hint plays at it.
    [InlineData(LobbyHintType.RapidPoker, "", false)]
    [InlineData(LobbyHintType.RapidPoker, "anyTable", false)]
    [InlineData(LobbyHintType.RapidPoker, "classicTable", true)]
    [InlineData(LobbyHintType.TableConfig, "", false)]
    [InlineData(LobbyHintType.TableConfig, "anyTable", true)]
    [InlineData(LobbyHintType.Challenges, "anyTable", false)]
    [InlineData(LobbyHintType.Challenges, "progressed", false)]
    [InlineData(LobbyHintType.Challenges, "progressed,anyTable", true)]
    [InlineData(LobbyHintType.CustomAvatar, "", false)]
    [InlineData(LobbyHintType.CustomAvatar, "anyTable", true)]
    [InlineData(LobbyHintType.AutoRebuy, "", false)]
    [InlineData(LobbyHintType.AutoRebuy, "bustedOut", true)]
    public void A_hint_plays_at_the_lobby_load_after_its_moments_and_the_next_load_needs_them_again(LobbyHintType type, string moments, bool plays)
    {
        using var rig = Only(StatusKeys[(int)type]);
        var controller = rig.Controller;

        // A box of its own keeps the hint's request from popping up, so the hint stays active and can try again.
        rig.ShowPopped(cooldownMs: 0);
        rig.Raise(() =>
        {
            // An empty list of moments raises nothing, so those rows test a bare lobby load.
            foreach (var moment in moments.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                RaiseMoment(moment);
            }

            EventManager.OnLobbyLoaded(false);
        });
        rig.Advance(2500);
        // The box shown above is itself a recorded request, so one is taken off to count the
        // hint's own.
        var first = rig.Requests.Count - 1;
        Assert.Equal(plays ? 1 : 0, first);
        // The hint asked but its box never popped up, so it has not been marked as shown.
        Assert.Equal(HintStatus.Active, controller.Lobby.GetHint(type)!.Status);

        // The flags were used up, except a bust-out's, which lasts until the box has popped up once.
        rig.Raise(() => EventManager.OnLobbyLoaded(false));
        rig.Advance(2500);
        // After the second load a busted-out AutoRebuy has asked twice. The other hints that
        // played stay at 1 and those that did not stay at 0, since this load came without their
        // moments.
        Assert.Equal(type == LobbyHintType.AutoRebuy && plays ? 2 : first, rig.Requests.Count - 1);
    }

    [Fact]
    public void Once_the_auto_rebuy_box_has_popped_up_its_sequence_never_runs_again()
    {
        using var rig = Only(AutoRebuyLobbyHint.StatusKey);
        rig.Raise(() =>
        {
            EventManager.PlayerBustedout();
            EventManager.OnLobbyLoaded(false);
        });
        // The sequence takes 2000 ms; the other 300 ms give the box time to pop up and be stored
        // as shown.
        rig.Advance(2300);
        Assert.Single(rig.Requests);
        Assert.Equal(2, rig.Preferences.GetInt(AutoRebuyLobbyHint.StatusKey));

        // 70000 ms outlasts the 60000 ms cooldown, so the silence after the next load cannot be
        // put down to the quiet time.
        rig.Advance(70000);
        rig.Raise(() => EventManager.OnLobbyLoaded(false));
        rig.Advance(2500);
        Assert.Single(rig.Requests);
    }

    [Fact]
    public void The_challenges_hint_opens_the_challenges_screen_before_it_asks()
    {
        using var rig = Only(ChallengesLobbyHint.StatusKey);
        rig.Raise(() =>
        {
            EventManager.ChallengeProgressed();
            EventManager.PlayerLeftAnyTable();
            EventManager.OnLobbyLoaded(false);
        });
        // The screen must change between 380 and 440 ms after the load. The 700 ms added later
        // bring the clock to 1140 ms, past the 800 ms at which this hint asks.
        rig.Advance(380);
        Assert.Equal(ScreenType.MainMenu, rig.UI.currentScreen);
        rig.Advance(60);
        Assert.Equal(ScreenType.Challenges, rig.UI.currentScreen);
        Assert.Equal([rig.UI.GetScreenByType(ScreenType.Challenges)!], rig.UI.ScreenStack);

        // Its box popping up counts as a claim: the record is stamped.
        rig.Advance(700);
        Assert.Single(rig.Requests);
        Assert.Equal("{\"lastTimeChallengeCompleted\":" + rig.NowSeconds + "}", rig.Preferences.GetString(ChallengesLobbyHint.RecordKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_avatar_hint_opens_the_profile_from_the_main_menu_and_speaks_at_once_on_the_profile(bool fromTable)
    {
        using var rig = Only(CustomAvatarLobbyHint.StatusKey);
        var loadedAt = rig.Now;
        rig.Raise(() =>
        {
            if (fromTable)
            {
                EventManager.PlayerLeftAnyTable();
                EventManager.OnLobbyLoaded(false);
            }
            else
            {
                // On this route no lobby load is raised; opening the profile is the only thing
                // that starts the hint.
                rig.UI.ShowScreen(ScreenType.Profile, false, false);
                EventManager.PlayerOpenedProfileScreen();
            }
        });
        rig.Advance(1250);
        Assert.Equal(ScreenType.Profile, rig.UI.currentScreen);
        // When the hint opens the profile, it is the only screen on the stack. When the test opens
        // it with ShowScreen, the stack holds two.
        Assert.Equal(fromTable ? 1 : 2, rig.UI.ScreenStack.Count);
        rig.Advance(1200);

        var (_, at) = Assert.Single(rig.RequestsOf(CustomAvatarLobbyHint.Content));
        // The same window holds for both routes: the request comes about 2200 ms after the events,
        // whether or not the profile was already open.
        Assert.InRange((at - loadedAt).TotalMilliseconds, 2199, 2220);
    }

    [Fact]
    public void The_rapid_hint_keeps_quiet_when_the_main_menu_is_not_in_front_a_second_after_the_load()
    {
        using var rig = Only(RapidPokerLobbyHint.StatusKey);
        rig.Raise(() =>
        {
            EventManager.PlayerLeftClassicTable();
            EventManager.OnLobbyLoaded(false);
            // The other screen comes up in the same step as the load, so it is already in front
            // when the sequence looks for the main menu at 1000 ms.
            rig.UI.ShowScreen(ScreenType.Challenges, false, false);
        });
        rig.Advance(2000);

        Assert.Empty(rig.Requests);
        // Keeping quiet does not use the hint up: its status stays 0.
        Assert.Equal(0, rig.Preferences.GetInt(RapidPokerLobbyHint.StatusKey));
    }

    [Theory]
    [InlineData("rapidSelected", RapidPokerLobbyHint.RecordKey, "LastTimeRapidPokerPlayed")]
    [InlineData("classicSelected", RapidPokerLobbyHint.RecordKey, null)]
    [InlineData("tableSettings", TableConfigLobbyHint.RecordKey, "lastTimeTableSettingsChanged")]
    [InlineData("collectReward", ChallengesLobbyHint.RecordKey, "lastTimeChallengeCompleted")]
    [InlineData("claimAll", ChallengesLobbyHint.RecordKey, "lastTimeChallengeCompleted")]
    [InlineData("claimAllSets", ChallengesLobbyHint.RecordKey, "lastTimeChallengeCompleted")]
    [InlineData("avatarChanged", CustomAvatarLobbyHint.RecordKey, "lastTimeAvatarChanged")]
    public void Using_a_feature_stamps_its_last_use_as_compact_unix_seconds(string moment, string key, string? field)
    {
        using var rig = new HintRig();
        // The old text tells two outcomes apart: a stamp replaces the whole record, dropping the
        // old field, while selecting a Classic table must leave it as it was.
        rig.Preferences.SetString(key, "{\"old\":1}");
        rig.Raise(() => RaiseMoment(moment));

        Assert.Equal(field == null ? "{\"old\":1}" : "{\"" + field + "\":" + rig.NowSeconds + "}", rig.Preferences.GetString(key));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_hint_kept_as_not_active_listens_for_nothing(int stored)
    {
        using var rig = new HintRig(p =>
        {
            foreach (var key in StatusKeys)
            {
                p.SetInt(key, stored);
            }
        });
        // The rapidSelected moment below would overwrite this text if the RapidPoker hint were
        // listening, so finding it unchanged proves the hint is deaf to that event too.
        rig.Preferences.SetString(RapidPokerLobbyHint.RecordKey, "{\"old\":1}");

        Assert.All(rig.Controller.Lobby.Hints.Values, h => Assert.False(h.IsBinded));
        // Assert.All passes on an empty collection, so the count makes sure that six hints were
        // really checked.
        Assert.Equal(6, rig.Controller.Lobby.Hints.Count);
        rig.Raise(() =>
        {
            foreach (var moment in new[] { "bustedOut", "classicTable", "anyTable", "progressed", "rapidSelected", "profileOpened" })
            {
                RaiseMoment(moment);
            }

            EventManager.OnLobbyLoaded(false);
        });
        rig.Advance(3000);

        Assert.Empty(rig.Requests);
        Assert.Equal("{\"old\":1}", rig.Preferences.GetString(RapidPokerLobbyHint.RecordKey));
    }

    [Fact]
    public void The_video_hint_never_asks_whatever_happens()
    {
        using var rig = Only(VideoAdsLobbyHint.StatusKey);
        // The hint is bound, so its silence below is not that of a hint that was never listening.
        Assert.True(rig.Controller.Lobby.GetHint(LobbyHintType.VideoAds)!.IsBinded);
        rig.Raise(() =>
        {
            foreach (var moment in new[] { "bustedOut", "classicTable", "anyTable", "progressed", "profileOpened" })
            {
                RaiseMoment(moment);
            }

            EventManager.OnLobbyLoaded(false);
        });
        rig.Advance(3000);
        Assert.Empty(rig.Requests);
    }

    /// <summary>
    /// Raises just the events that let a hint of this type play, and leaves OnLobbyLoaded to the
    /// caller, which must raise it afterwards. RapidPoker needs the Classic event as well as the
    /// general one, and Challenges needs progress before the table is left. TableConfig and
    /// CustomAvatar share the default branch, as leaving any table is enough for them.
    /// </summary>
    private static void Moment(LobbyHintType type)
    {
        switch (type)
        {
            case LobbyHintType.AutoRebuy:
                EventManager.PlayerBustedout();
                break;
            case LobbyHintType.RapidPoker:
                EventManager.PlayerLeftClassicTable();
                EventManager.PlayerLeftAnyTable();
                break;
            case LobbyHintType.Challenges:
                EventManager.ChallengeProgressed();
                EventManager.PlayerLeftAnyTable();
                break;
            default:
                EventManager.PlayerLeftAnyTable();
                break;
        }
    }

    /// <summary>
    /// Maps the names used in the test data to events. An unknown name throws, because a misspelt
    /// one that raised nothing would let the rows expecting silence pass for the wrong reason. The
    /// classicTable moment also raises the general event, so leaving a Classic table counts as
    /// leaving any table.
    /// </summary>
    private static void RaiseMoment(string moment)
    {
        switch (moment)
        {
            case "bustedOut": EventManager.PlayerBustedout(); break;
            case "classicTable": EventManager.PlayerLeftClassicTable(); EventManager.PlayerLeftAnyTable(); break;
            case "anyTable": EventManager.PlayerLeftAnyTable(); break;
            case "progressed": EventManager.ChallengeProgressed(); break;
            case "profileOpened": EventManager.PlayerOpenedProfileScreen(); break;
            case "rapidSelected": EventManager.OnTableSelected(Api.TableMode.Rapid); break;
            case "classicSelected": EventManager.OnTableSelected(Api.TableMode.Classic); break;
            case "tableSettings": EventManager.TableSettingsChanged(); break;
            case "collectReward": EventManager.OnChallengeCollectRewardClick(new Metagame.Challenge(), "set", false, default, false); break;
            case "claimAll": EventManager.OnClaimAllClick(true); break;
            case "claimAllSets": EventManager.OnClaimAllChallengeSets(); break;
            case "avatarChanged": EventManager.PlayerChangedHisAvatar(); break;
            default: throw new ArgumentOutOfRangeException(nameof(moment), moment, null);
        }
    }

    /// <summary>
    /// The field names must match the hints' JSON letter for letter; RapidPoker's begins with a
    /// capital and the others do not. The last arm is meant for CustomAvatar but takes in every
    /// other type, so a new hint with a record needs an arm of its own.
    /// </summary>
    private static (string Key, string Field) Record(LobbyHintType type) => type switch
    {
        LobbyHintType.RapidPoker => (RapidPokerLobbyHint.RecordKey, "LastTimeRapidPokerPlayed"),
        LobbyHintType.TableConfig => (TableConfigLobbyHint.RecordKey, "lastTimeTableSettingsChanged"),
        LobbyHintType.Challenges => (ChallengesLobbyHint.RecordKey, "lastTimeChallengeCompleted"),
        _ => (CustomAvatarLobbyHint.RecordKey, "lastTimeAvatarChanged"),
    };
}

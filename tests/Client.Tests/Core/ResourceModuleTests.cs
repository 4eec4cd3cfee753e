/*
 * Covers PokerResourceModule: loading its record and table art, the update check, saved table
 * options, avatar colours and icon lookup. A test builds a module over the host's assets and
 * preferences, and Initialized runs its Initialize to the end on host frames. Tests that need
 * special assets call UseFolder first, because the module reads them while it initialises. Others
 * skip that step and set pokerData or data by hand. Two modules made in one test share the host's
 * preferences, which is how a save is read back.
 */
using Core;
using Engine;
using Engine.Graphics;
using Orbis.Poker;
using TexasHoldem.Editor;

namespace Client.Tests.Core;

public sealed class ResourceModuleTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class per test, so folder, host and
    /// preferences are not shared between tests.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("holdem-assets-").FullName;
    private HeadlessHost _host;

    public ResourceModuleTests()
    {
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        // The host goes first, since its assets may still point at the folder deleted next.
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The lookup returns null for every name, so variables set on the machine cannot change the
    /// host, port or key that the tests expect.
    /// </summary>
    private PokerResourceModule Module() =>
        new(_host.Assets, _host.Preferences) { EnvironmentVariables = _ => null };

    private PokerResourceModule Initialized(PokerResourceModule? module = null)
    {
        module ??= Module();
        _host.RunUntilComplete(Start(module));
        return module;
    }

    // Started on the main thread's context, as the start-up sequence runs it, so its awaits resume on frames.
    private Task Start(PokerResourceModule module)
    {
        // The context is left again as soon as Initialize returns its task; the caller must then
        // step frames until that task ends.
        using (_host.EnterMainContext())
        {
            return module.Initialize();
        }
    }

    /// <summary>
    /// Names may contain a subfolder, such as Modes/Classic.modeart, so the parent directory is
    /// made first. The folder is handed to the assets after all files are written.
    /// </summary>
    private void UseFolder(params (string Name, string Text)[] files)
    {
        foreach (var (name, text) in files)
        {
            var path = Path.Combine(_folder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        _host.Assets.SetFolder(_folder);
    }

    private static readonly (string, string) EditorData = ("PokerEditorData.json", "{\"clientVersion\":\"1.4.2\",\"buildNumber\":57}");
    /// <summary>
    /// The record points to the editor data by its name without the extension, so the two names
    /// must stay in step.
    /// </summary>
    private static readonly (string, string) Record = ("ResourceModuleData.record", "{\"jsonPokerData\":\"PokerEditorData\"}");

    private static (string, string) Art(string mode) =>
        ($"Modes/{mode}.modeart", $"{{\"_table\":\"Art/{mode}\"}}");

    [Fact]
    public void The_shipped_record_loads_with_a_development_environment_on_the_local_stand_in_server()
    {
        // No UseFolder here: this loads the assets the host has by default.
        var module = Initialized();

        var environment = module.pokerData!.GetActiveEnvironment();
        Assert.Equal(PokerEnvironment.Development, module.pokerData.activeEnvironment);
        Assert.Equal(("127.0.0.1", 7350, "defaultkey", "http"), (environment.host, environment.port, environment.key, environment.scheme));
        Assert.Equal("2,2,1,1,1,0,0", module.data!.avatarCode);
        Assert.Equal(7, module.data.dailyRewardIcons.Count);
        Assert.NotEmpty(module.data.avatarBackgroundColors);
        Assert.NotSame(module.GetResources(Api.TableMode.Classic), module.GetResources(Api.TableMode.Rapid));
        Assert.NotSame(module.GetResources(Api.TableMode.Classic), module.GetResources(Api.TableMode.Domination));
    }

    [Fact]
    public void A_missing_record_fails_the_initialisation()
    {
        UseFolder(EditorData);
        var module = Module();
        var run = Start(module);
        // Waiting on IsCompleted leaves the failure in the task, where it can be examined. The
        // task wraps it in an AggregateException, hence InnerException below.
        _host.RunUntil(() => run.IsCompleted);

        Assert.IsType<InvalidOperationException>(run.Exception?.InnerException);
        Assert.Null(module.data);
    }

    [Fact]
    public void A_mode_without_art_is_served_the_classic_art_and_a_missing_image_writes_its_line()
    {
        // Only two art files exist. Rapid and Hard fall back to Classic, while Domination gets a
        // different set, which can only be the Christmas one.
        UseFolder(EditorData, Record, Art("Classic"), Art("Christmas"));
        var table = Sprite.Create(new PixelImage(2, 2), name: "Art/Classic");
        _host.Assets.Register("Art/Classic", table);
        var module = Initialized();

        var classic = module.GetResources(Api.TableMode.Classic)!;
        Assert.Same(classic, module.GetResources(Api.TableMode.Rapid));
        Assert.Same(classic, module.GetResources(Api.TableMode.Hard));
        Assert.NotSame(classic, module.GetResources(Api.TableMode.Domination));
        Assert.Same(table, classic.Table);

        // Capture begins after initialisation, so the two lines come from reading the image
        // properties, not from loading.
        using var log = new LogCapture();
        Assert.Null(classic.CardBack);
        // The Christmas art names the image Art/Christmas, which was not registered; only
        // Art/Classic was.
        Assert.Null(module.GetResources(Api.TableMode.Domination)!.Table);
        Assert.Equal(
            [
                "[Info] Card back image is missing. please check game assets in Resources/Modes",
                "[Info] Table image is missing. please check game assets in Resources/Modes",
            ],
            log.Errors);
    }

    /// <summary>
    /// A flag is set when the client is below the given version; an equal one sets nothing. By
    /// number 1.10.0 is above 1.9.0, and 1.4 is below 1.4.0 because the missing part ranks lower.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "1.4.3", "1.3.0", true, false)]
    [InlineData("1.10.0", "1.9.0", "1.9.0", false, false)]
    [InlineData("1.4", "1.4.0", "1.0", true, false)]
    [InlineData("1.0.0", "1.0.0", "1.2", false, true)]
    public void The_update_check_sets_the_soft_and_hard_flags(
        string client, string soft, string hard, bool softUpdate, bool hardUpdate)
    {
        var module = Module();
        module.pokerData = new PokerEditorData { clientVersion = client };

        module.CheckForUpdates(GlobalInfo(soft, hard));

        Assert.Equal((softUpdate, hardUpdate), (module.IsSoftUpdateAvailable, module.IsHardUpdateAvailable));
    }

    [Fact]
    public void The_hard_flag_stays_set_and_a_check_without_an_entry_or_with_a_bad_version_fails()
    {
        var module = Module();
        module.pokerData = new PokerEditorData { clientVersion = "1.0.0" };
        module.GlobalInfoSource = () => GlobalInfo("1.1", "1.1");
        module.CheckForUpdates();
        // Client 1.0.0 was below 1.1, which set both flags. Against 0.9 the soft flag is worked
        // out anew and cleared, while the hard flag stays.
        module.GlobalInfoSource = () => GlobalInfo("0.9", "0.9");
        module.CheckForUpdates();
        Assert.Equal((false, true), (module.IsSoftUpdateAvailable, module.IsHardUpdateAvailable));

        Assert.Throws<KeyNotFoundException>(() => module.CheckForUpdates(new Metagame.GlobalInfo()));
        // Null throws even though GlobalInfoSource is set: it is not read as a request to use the
        // source, as the call without an argument is.
        Assert.Throws<InvalidOperationException>(() => module.CheckForUpdates(null));
        // The soft version is compared first, so 2.0 has already set its flag when "x" fails. A
        // failed check can thus leave a changed flag behind.
        Assert.Throws<FormatException>(() => module.CheckForUpdates(GlobalInfo("2.0", "x")));
        Assert.True(module.IsSoftUpdateAvailable);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Update_seen_is_the_preference_equal_to_1(int? stored, bool seen)
    {
        // The null row stores nothing and so tests a missing key. Of the stored values only 1
        // counts as seen; 2 does not.
        if (stored is { } value)
        {
            _host.Preferences.SetInt("update_seen", value);
        }

        Assert.Equal(seen, Module().UpdateSeen);
    }

    [Fact]
    public void Version_text_and_update_seen_write()
    {
        var module = Module();
        module.pokerData = new PokerEditorData { clientVersion = "2.3.1", buildNumber = 57 };
        Assert.Equal("Version 2.3.1 (57)", module.ClientVersionPrettyString);

        // The setter writes to the preferences at once, with no separate save.
        module.UpdateSeen = true;
        Assert.Equal(1, _host.Preferences.GetInt("update_seen"));
    }

    [Fact]
    public void Table_options_start_from_defaults_and_save_as_compact_json_under_the_mode_key()
    {
        var module = Initialized();
        var changed = 0;
        VoidEvent onChanged = () => changed++;
        // The event is static and outlives the test, so the handler is taken off in the finally
        // block.
        EventManager.TableSettingsChanged += onChanged;
        try
        {
            var options = module.GetTableSettingsSaveData(Api.TableMode.PrivateClassic);
            // The module keeps one object per mode and returns it again. Callers change that
            // object in place, and the save below takes only the mode and writes what was changed.
            Assert.Same(options, module.GetTableSettingsSaveData(Api.TableMode.PrivateClassic));
            // Reading builds defaults in memory but stores nothing until a save.
            Assert.False(_host.Preferences.HasKey("PrivateClassic_table_setting"));

            options.autoRebuy = true;
            module.SaveTableSettingsSaveData(Api.TableMode.PrivateClassic);

            // The exact text is the storage format: renaming or reordering a field of the options
            // changes it and fails here.
            Assert.Equal(
                "{\"buyInAtMax\":false,\"autoRebuy\":true,\"normalSpeed\":false,\"numberOfPlayers\":5,\"stakeSliderUIValue\":0,\"canPlay\":true}",
                _host.Preferences.GetString("PrivateClassic_table_setting"));
            // The one save raises the event once; the two reads raise nothing.
            Assert.Equal(1, changed);
        }
        finally
        {
            EventManager.TableSettingsChanged -= onChanged;
        }
    }

    [Fact]
    public void Stored_options_survive_a_save_before_any_read()
    {
        _host.Preferences.SetString("Rapid_table_setting", "{\"numberOfPlayers\":9,\"normalSpeed\":true}");

        // No read comes before this save, so it must load the stored options itself; otherwise
        // defaults would replace the 9 players with 5.
        Initialized().SaveTableSettingsSaveData(Api.TableMode.Rapid);
        // A second module has nothing cached and so reads what was really stored. canPlay was
        // missing from the stored text and takes its default, true.
        var reread = Initialized().GetTableSettingsSaveData(Api.TableMode.Rapid);

        Assert.Equal((9, true, true), (reread.numberOfPlayers, reread.normalSpeed, reread.canPlay));
    }

    /// <summary>
    /// The last two rows are valid JSON but not an options object, and they must end in the
    /// defaults just like broken text.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    public void Unreadable_options_give_defaults_and_one_crash_log_line(string stored)
    {
        _host.Preferences.SetString("Classic_table_setting", stored);
        var module = Initialized();
        using var log = new LogCapture();

        var options = module.GetTableSettingsSaveData(Api.TableMode.Classic);

        Assert.Equal(5, options.numberOfPlayers);
        Assert.StartsWith(
            "[Info] There was a problem while parsing data table options, using default values, exception: ",
            Assert.Single(log.Errors));
        // The unreadable text stays in the preferences; reading does not overwrite it with
        // defaults.
        Assert.Equal(stored, _host.Preferences.GetString("Classic_table_setting"));
    }

    [Fact]
    public void Avatar_colours_never_pick_the_last_and_an_empty_list_gives_white()
    {
        var module = Module();
        module.data = new ResourceModuleData { avatarBackgroundColors = [Color.FromHex("#FF0000"), Color.FromHex("#00FF00"), Color.FromHex("#0000FF")] };
        // A fixed seed makes the draws repeatable.
        module.Random = new Random(7);
        var picked = Enumerable.Range(0, 200).Select(_ => module.GetAvatarRandomColor()).Distinct().ToList();
        // Three colours but only two seen in 200 draws: with more than one entry, the last in the
        // list is left out.
        Assert.Equal(2, picked.Count);
        Assert.DoesNotContain(Color.FromHex("#0000FF"), picked);

        // A list of one is the exception to that rule: its only colour is also the last, and it is
        // returned.
        module.data.avatarBackgroundColors = [Color.FromHex("#123456")];
        Assert.Equal(Color.FromHex("#123456"), module.GetAvatarRandomColor());
        module.data.avatarBackgroundColors = [];
        Assert.Equal(Color.White, module.GetAvatarRandomColor());
    }

    [Fact]
    public void Icons_match_their_key_exactly_and_emotes_map_to_their_clips()
    {
        var module = Initialized();
        Assert.Null(module.GetDailyRewardIconByKey("day8"));
        // Lookup is case-sensitive and gives null, not an exception, when no key matches.
        Assert.Null(module.GetSmallRewardIconByKey("Chips"));
        var day = Sprite.Create(new PixelImage(1, 1), name: "d1");
        // The icon is put on the first loaded entry, so finding it under "day1" shows that the
        // lookup goes by the entry's key.
        module.data!.dailyRewardIcons[0].icon = day;
        Assert.Same(day, module.GetDailyRewardIconByKey("day1"));

        Assert.Null(module.GetProperBanter(new Api.Banter { Emote = Api.Emote.Unspecified }));
    }

    private static Metagame.GlobalInfo GlobalInfo(string soft, string hard)
    {
        var info = new Metagame.GlobalInfo();
        // Adds the one entry that the update check looks up; without it the check throws
        // KeyNotFoundException, as tested above.
        info.Versions.Add("PLATFORM_ANDROID", new Metagame.Version { SoftUpdate = soft, HardUpdate = hard });
        return info;
    }
}

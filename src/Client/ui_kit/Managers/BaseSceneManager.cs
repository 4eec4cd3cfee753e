using Core;
using Engine;
using Engine.Tweening;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

/// <summary>
/// The lobby scene's manager: binds the scene singletons the moment it is created, mutes the audio when it starts
/// and runs the lobby loading sequence (managers, profile, wallet, the lobby or the tutorial entry, global info
/// with the update check, challenges, sound settings). The scene that builds it hands it the singletons it holds.
/// </summary>
public class BaseSceneManager : Component, IInitializable, IBindable
{
    public const string SettingTrue = "True";

    /// <summary>The scene singletons bound on creation, in order (club, game, navigation, sound, animation).</summary>
    public List<IBindable> sceneSingletons = new();

    /// <summary>Initialised before the navigation manager (tutorial manager, avatar manager), in order.</summary>
    public List<IInitializable> earlyManagers = new();

    /// <summary>Initialised after the loading has started (game manager, club manager), in order.</summary>
    public List<IInitializable> lateManagers = new();

    /// <summary>The club manager, unbound with the scene manager.</summary>
    public IBindable? clubManager;

    /// <summary>The sound manager's mixer switch.</summary>
    public ISceneAudio? audio;

    private MetagameModule? _profileSource;

    public bool IsInitialized { get; protected set; }

    public bool IsBinded { get; protected set; }

    /// <summary>The running or finished loading sequence (tests and diagnostics).</summary>
    public Task? LoadingTask { get; private set; }

    protected override void Awake()
    {
        try
        {
            Bind();
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
        }
    }

    protected override void Start()
    {
        try
        {
            _profileSource = GameCoordinator.Instance?.metagameModule;
            if (_profileSource != null)
            {
                _profileSource.OnPlayerProfileFetched += OnPlayerProfileFetched;
            }

            audio?.TurnOffAudioMixer();
            Initialize();
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
        }
    }

    public virtual void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        foreach (var singleton in sceneSingletons)
        {
            singleton.Bind();
        }

        IsBinded = true;
    }

    public virtual void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        clubManager?.Unbind();
        if (_profileSource != null)
        {
            _profileSource.OnPlayerProfileFetched -= OnPlayerProfileFetched;
            _profileSource = null;
        }

        IsBinded = false;
    }

    /// <summary>Starts the loading sequence and returns; it goes on as each awaited result arrives.</summary>
    public virtual void Initialize()
    {
        LoadingTask = RunLoadingSequence();
    }

    protected override void OnApplicationQuit()
    {
        Unbind();
    }

    protected override void OnDestroy()
    {
        Unbind();
    }

    /// <summary>
    /// The update check against the server's Android version entry. A missing entry or an unreadable version is
    /// no update: an error-log line, and the caller goes on.
    /// </summary>
    public static bool TryCheckForUpdates()
    {
        var resources = GameCoordinator.Instance?.resourceModule;
        if (resources == null)
        {
            return false;
        }

        try
        {
            resources.CheckForUpdates();
            return true;
        }
        catch (Exception e)
        {
            Debugger.LogError("The update check failed: " + e.Message, DebugType.MainFlow, false);
            return false;
        }
    }

    /// <summary>Whether the settings toggle of that kind is on: its preference "True", or absent.</summary>
    public static bool IsSettingOn(string toggleName)
    {
        var host = GameHost.Current;
        var value = host?.Preferences.GetString(Constants.PP_KEY_SETTINGS_PREFIX + toggleName, SettingTrue) ?? SettingTrue;
        return value == SettingTrue;
    }

    /// <summary>
    /// Waits <paramref name="delayBeforeLoadingStart"/> seconds of real time, loads the scene with activation held
    /// back and lets it activate once its progress reaches 0.9.
    /// </summary>
    public async Task LoadScene(string sceneName, float delayBeforeLoadingStart)
    {
        await FrameTask.DelayRealtime(TimeSpan.FromSeconds(delayBeforeLoadingStart));
        var operation = Host.Scenes.LoadAsync(sceneName);
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            if (operation.Progress >= 0.9f)
            {
                operation.AllowSceneActivation = true;
            }

            await FrameTask.NextFrame();
        }
    }

    protected async Task RunLoadingSequence()
    {
        if (IsInitialized)
        {
            return;
        }

        try
        {
            await LoadLobby();
        }
        catch (Exception e)
        {
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
        }
    }

    private async Task LoadLobby()
    {
        var coordinator = GameCoordinator.Instance ?? throw new InvalidOperationException("No game coordinator is running.");
        var metagame = coordinator.metagameModule;
        var ui = UIManager.Instance;

        foreach (var manager in earlyManagers)
        {
            manager.Initialize();
        }

        ui?.Initialize();
        ApplySoundSettings();

        EventManager.OnLoadingStarted();

        foreach (var manager in lateManagers)
        {
            manager.Initialize();
        }

        if (!await metagame.GetPlayerProfile())
        {
            ui?.DisplaySomethingWentWrongPopUp();
            return;
        }

        EventManager.OnInitializeFreeChipsTimer();

        try
        {
            await metagame.GetPlayerWallet();
        }
        catch (Exception e)
        {
            // Logged like any failed step; without a wallet the lobby cannot show, so the player is told.
            Debugger.LogError(e.ToString(), DebugType.MainFlow, true);
            ui?.DisplaySomethingWentWrongPopUp();
            return;
        }

        var profile = metagame.playerProfile;
        // Without a tutorial screen in the scene the lobby is the only thing there is to show.
        if (IsTutorialCompleted(profile) || ui?.GetScreenByType(ScreenType.FTUE) == null)
        {
            ui?.ShowScreen(ScreenType.MainMenu, true, false);
        }
        else
        {
            ui?.ForceHideAll();
            ui?.ShowScreen(ScreenType.FTUE, true, false);
            coordinator.analyticsModule?.LogTutorialBegin();
        }

        if (await metagame.GetGlobalInfo())
        {
            TryCheckForUpdates();
        }

        if (coordinator.resourceModule?.IsHardUpdateAvailable == true)
        {
            ui?.DisplayHardUpdatePopUp();
            IsInitialized = true;
            return;
        }

        await metagame.GetChallenges();

        if (coordinator.nakamaService?.Account?.User?.Id is { } userId)
        {
            coordinator.adsModule?.SetUserId(userId);
        }

        EventManager.OnLoadingProgressFinished(profile?.FtueStep ?? 0);
        ApplySoundSettings();
        IsInitialized = true;
    }

    /// <summary>Only a recorded completion time counts: a profile without a tutorial record starts the tutorial.</summary>
    public static bool IsTutorialCompleted(Metagame.Profile? profile)
    {
        return profile?.Ftue is { FtueCompleteTimeSec: not 0 };
    }

    private void ApplySoundSettings()
    {
        if (audio == null)
        {
            return;
        }

        if (IsSettingOn("SoundFX"))
        {
            audio.TurnOnAudioMixer();
        }

        audio.Vibrations = IsSettingOn("Vibrations");
    }

    private void OnPlayerProfileFetched(Metagame.Profile profile)
    {
        EventManager.OnPlayerProfileChanged(profile);
    }
}

/// <summary>The scene manager of the lobby scene.</summary>
public class MainMenuSceneManager : BaseSceneManager
{
}

using Engine;
using TexasHoldem.Utils;
using TexasHoldem.UI;

namespace Orbis.Services;

/// <summary>
/// The rewarded-video SDK of this desktop. There is no advertisement network, so with nothing to credit a reward
/// (any real game server) no video is ever available. With a crediting back end (the stand-in game server in this
/// process) it plays <see cref="RewardedVideoOverlay"/>, a labelled countdown, and when it is watched to the end
/// raises the rewarded event and asks the back end to credit the reward, as the network's server-to-server call
/// would; the game server then announces it with its notification.
/// </summary>
public sealed class DesktopVideoSdk : IRewardedVideoSdk
{
    public const int ErrorNoFill = 509;
    public const string TXT_NO_FILL = "No ads to show";
    public const string DefaultPlacement = "DefaultRewardedVideo";
    public const string RewardName = "Virtual Item";

    private readonly Func<string, IReadOnlyDictionary<string, string>, Task>? _credit;
    private readonly Func<Element?> _overlayParent;
    private readonly Dictionary<string, int> _shown = new(StringComparer.Ordinal);
    private Dictionary<string, string> _serverParams = new(StringComparer.Ordinal);
    private RewardedVideoOverlay? _playing;

    /// <param name="credit">Credits a watched video (placement, server parameters); null: no video is ever available.</param>
    /// <param name="overlayParent">Where the video is drawn; none: no video is available.</param>
    public DesktopVideoSdk(Func<string, IReadOnlyDictionary<string, string>, Task>? credit, Func<Element?> overlayParent)
    {
        _credit = credit;
        _overlayParent = overlayParent ?? throw new ArgumentNullException(nameof(overlayParent));
    }

    public ServiceCallLog Recorded { get; } = new();

    /// <summary>Videos per placement in one run before it is capped; none by default.</summary>
    public Dictionary<string, int> Caps { get; } = new(StringComparer.Ordinal);

    /// <summary>Length of the stand-in video in seconds.</summary>
    public float VideoSeconds { get; set; } = RewardedVideoOverlay.DefaultSeconds;

    public bool CanCredit => _credit != null;

    /// <summary>The video on screen, if one plays.</summary>
    public RewardedVideoOverlay? Playing => _playing;

    public string? UserId { get; private set; }

    public bool IsPaused { get; private set; }

    public event Action<RewardedVideoPlacement>? Rewarded;
    public event Action? Closed;
    public event Action<RewardedVideoError>? ShowFailed;
    public event Action? Started;
    public event Action<string>? Clicked;
    public event Action<ImpressionData?>? ImpressionSucceeded;

    // The next video is ready while one plays, as a network keeps one loaded; a second show waits for the first.
    public bool IsRewardedVideoAvailable => _credit != null && _overlayParent() != null;

    public void ValidateIntegration() => Recorded.Record(nameof(ValidateIntegration));

    public void Init(string appKey) => Recorded.Record(nameof(Init));

    public void SetUserId(string userId) => UserId = userId;

    public void SetDynamicUserId(string userId) => Recorded.Record(nameof(SetDynamicUserId));

    public bool IsRewardedVideoPlacementCapped(string placementName) =>
        Caps.TryGetValue(placementName, out var cap) && _shown.GetValueOrDefault(placementName) >= cap;

    public void SetRewardedVideoServerParams(Dictionary<string, string> parameters) =>
        _serverParams = new Dictionary<string, string>(parameters, StringComparer.Ordinal);

    public void ClearRewardedVideoServerParams() => _serverParams.Clear();

    public void OnApplicationPause(bool paused) => IsPaused = paused;

    public void ShowRewardedVideo(string? placementName)
    {
        var placement = placementName ?? DefaultPlacement;
        Recorded.Record(nameof(ShowRewardedVideo), placement);
        var parent = _overlayParent();
        if (_credit == null || parent == null || _playing != null || IsRewardedVideoPlacementCapped(placement))
        {
            ShowFailed?.Invoke(new RewardedVideoError(ErrorNoFill, TXT_NO_FILL));
            return;
        }

        // The parameters are those set when the video starts, as the network sends them with its callback.
        var parameters = new Dictionary<string, string>(_serverParams, StringComparer.Ordinal);
        var overlay = RewardedVideoOverlay.Create(parent, placement);
        _playing = overlay;
        _shown[placement] = _shown.GetValueOrDefault(placement) + 1;
        overlay.Finished += () =>
        {
            Rewarded?.Invoke(new RewardedVideoPlacement(placement, RewardName, 1));
            _ = CreditAsync(placement, parameters);
        };
        overlay.Closed += () =>
        {
            _playing = null;
            Closed?.Invoke();
        };
        overlay.closeButton.OnClick.AddListener(() => Clicked?.Invoke(placement));
        overlay.Play(VideoSeconds);
        Started?.Invoke();
        ImpressionSucceeded?.Invoke(new ImpressionData(AdNetwork: "StandIn", Placement: placement, Precision: "UNDISCLOSED"));
    }

    private async Task CreditAsync(string placement, IReadOnlyDictionary<string, string> parameters)
    {
        try
        {
            await _credit!(placement, parameters);
        }
        catch (Exception e)
        {
            // As with a real network, a lost callback only means no reward; the player is not told.
            Debugger.LogError("Rewarded video credit failed: " + e.Message, DebugType.Info);
        }
    }
}

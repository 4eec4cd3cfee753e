using System.Globalization;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI;

/// <summary>
/// The stand-in video of <see cref="Orbis.Services.DesktopVideoSdk"/>: a plainly labelled countdown over the whole
/// window. Watched to the end it reports <see cref="Finished"/>; closed early, <see cref="Closed"/> only. It counts
/// real time, so a paused game does not stop it, and destroys itself when done.
/// </summary>
public partial class RewardedVideoOverlay : Component
{
    public const float DefaultSeconds = 5f;
    public const string TXT_TITLE = "STAND-IN VIDEO";
    public const string TXT_EXPLANATION = "No advertisement network runs on this computer.\nWatch to the end to earn the reward.";
    public const string TXT_DONE = "REWARD EARNED!";

    private float _remaining;
    private float _length;
    private bool _done;

    public Label countdownText = null!;
    public Label placementText = null!;
    public Image progressFill = null!;
    public Button closeButton = null!;

    /// <summary>Raised once when the countdown reaches 0.</summary>
    public event Action? Finished;

    /// <summary>Raised once when the overlay goes away (after the end, or when the player closes it).</summary>
    public event Action? Closed;

    public float Remaining => _remaining;

    public bool IsDone => _done;

    /// <summary>Starts the countdown of <paramref name="seconds"/>.</summary>
    public void Play(float seconds)
    {
        _length = Math.Max(0.1f, seconds);
        _remaining = _length;
        _done = false;
        closeButton.OnClick.AddListener(Close);
        Refresh();
    }

    /// <summary>Closes the overlay; before the end nothing is earned.</summary>
    public void Close()
    {
        if (IsDestroyed || IsDestroyPending)
        {
            return;
        }

        Engine.Element.Destroy(Element);
        Closed?.Invoke();
    }

    protected override void Update()
    {
        if (_done)
        {
            return;
        }

        _remaining = Math.Max(0, _remaining - Host.Time.UnscaledDeltaTime);
        Refresh();
        if (_remaining > 0)
        {
            return;
        }

        _done = true;
        countdownText.Text = TXT_DONE;
        Finished?.Invoke();
        _ = CloseSoon();
    }

    private async Task CloseSoon()
    {
        await Host.Tasks.DelayRealtime(TimeSpan.FromSeconds(1));
        Close();
    }

    private void Refresh()
    {
        countdownText.Text = Math.Ceiling(_remaining).ToString(CultureInfo.InvariantCulture);
        progressFill.FillAmount = 1 - _remaining / _length;
    }
}

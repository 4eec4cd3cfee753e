using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>The row above a set: its name and a countdown to the set's end.</summary>
public class ChallengeHeader : BaseChallengeItem
{
    public Label titleText = null!;
    public Label remainingTimeText = null!;
    public TexasHoldem.Utils.Timer _timer = null!;

    protected override void Awake()
    {
        base.Awake();
        ChallengeItemType = ChallengeItemType.Header;
        _timer = GetComponent<TexasHoldem.Utils.Timer>() ?? AddComponent<TexasHoldem.Utils.Timer>();
        _timer.OnTimerUpdate += OnTimerUpdate;
    }

    protected override void OnDestroy()
    {
        _timer.OnTimerUpdate -= OnTimerUpdate;
        base.OnDestroy();
    }

    private string? _shownTime;

    public void OnTimerUpdate(float leftTime, float scaledTime, string formattedTime)
    {
        // The timer's text is the same string until the second changes: the frames between build no new text.
        if (ReferenceEquals(formattedTime, _shownTime))
        {
            return;
        }

        _shownTime = formattedTime;
        remainingTimeText.Text = Constants.TXT_ENDS_IN + " <color=#ffffff>" + formattedTime + "</color>";
    }

    public void SetTitle(string title) => titleText.Text = title;

    public void SetRemainingTime(TimeSpan timeSpan)
    {
        _timer.SetNewTime((float)timeSpan.TotalSeconds);
        _timer.StartTimer();
        OnTimerUpdate(_timer.LeftTime, 0, _timer.FormattedTimeV2);
    }
}

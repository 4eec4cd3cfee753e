using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;

namespace TexasHoldem.UI;

/// <summary>
/// The panel an open lobby tile shows beside its face: what the table kind is and its stakes from the server's
/// global info. Slides in from behind the face (anchored x -1500) to 0.
/// </summary>
public class TableInfoPanel : Component, ITableOptionsPanel
{
    public const float HiddenX = -1500f;

    public RectTransform? mainHolder;
    public Label? stakesText;

    public Api.TableMode tableMode { get; set; }

    public bool IsBinded { get; private set; }

    public void Bind()
    {
        IsBinded = true;
    }

    public void Unbind()
    {
        IsBinded = false;
    }

    public void OpenTableOptions(float speed, Action? onStart, Action? onComplete)
    {
        RefreshStakes();
        Slide(0f, speed, onStart, onComplete);
    }

    public void CloseTableOptions(float speed, Action? onStart, Action? onComplete) =>
        Slide(HiddenX, speed, onStart, onComplete);

    /// <summary>The mode's big blinds from the first global info of the run, as "$100 / $200 / ...".</summary>
    public void RefreshStakes()
    {
        if (stakesText == null)
        {
            return;
        }

        var stakes = GameCoordinator.Instance?.metagameModule?.GetActiveGameModeStakes(tableMode);
        stakesText.Text = stakes == null || stakes.Count == 0
            ? string.Empty
            : string.Join("   ", stakes.OrderBy(s => s.Key).Select(s => Constants.FormatMoneyAmount(s.Value, Constants.DEFAULT_CULTURE)));
    }

    private void Slide(float x, float speed, Action? onStart, Action? onComplete)
    {
        var holder = mainHolder;
        if (holder == null)
        {
            onStart?.Invoke();
            onComplete?.Invoke();
            return;
        }

        Tween.KillAll(holder);
        var tween = holder.TweenAnchorPosX(x, speed).SetEase(Ease.InOutQuint);
        if (onStart != null)
        {
            tween.OnStart(onStart);
        }

        if (onComplete != null)
        {
            tween.OnComplete(onComplete);
        }
    }
}

/*
 * Runs the lobby tile that opens a creation panel or a table list beside itself. Each way of
 * opening first calls OnCloseButtonClick as a reset, which sends both panels out and clears the
 * flags, and then OpenHolder slides the wanted one in and widens the tile. Lists are fetched by
 * View and ShowTab, and events from elsewhere arrive through RefreshList, which decides between
 * reloading and opening. The flags IsOpen and isViewOpen, together with the holders' x positions,
 * tell what is open, so a new path should go through the same reset.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Nakama;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The lobby tile of club private tables: Create and View open their panels beside the tile (both only for a club
/// member; others are offered the club onboarding), and the list reloads after every change of the club's tables
/// (own actions, notification 13, a closed table).
/// </summary>
public partial class PrivateLobbyTableUI : LobbyTableUI
{
    // Open, the tile is as wide as the other tiles open: the face and the panel slot fit the canvas with a margin.
    public const float OpenWidth = 1840f;
    /// <summary>
    /// The panel slot starts just right of this width, so the tile's mask cuts the slot off while
    /// the tile is closed.
    /// </summary>
    public const float ClosedWidth = 700f;
    /// <summary>
    /// Parking x of both holders; half of it, -1500, is the line past which OnCloseButtonClick
    /// counts a panel as out.
    /// </summary>
    public const float PanelHiddenX = -3000f;

    public RectTransform createHolder = null!;
    public RectTransform viewHolder = null!;
    public Button createButton = null!;
    public Button viewButton = null!;
    public Button howButton = null!;
    public PrivateTableCreateUI createUI = null!;
    public PrivateTableViewUI viewUI = null!;
    /// <summary>
    /// Set as soon as the list starts to open, unlike IsOpen, which waits for the slide to end;
    /// RefreshList relies on it to reload rather than open again.
    /// </summary>
    public bool isViewOpen;

    /// <summary>
    /// Slide duration, read anew for each move; without a UI manager the base is 0.3.
    /// </summary>
    private float D => _speedMultiplier * (UIManager.Instance?.tableSelectOptionsSlideSpeed ?? 0.3f);

    private static MetagameModule? Metagame => GameCoordinator.Instance?.metagameModule;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(createButton.OnClick, OnCreateButtonClicked);
        bag.On(viewButton.OnClick, OnViewButtonClicked);
        if (closeButton != null)
        {
            bag.On(closeButton.OnClick, OnCloseButtonClick);
        }

        bag.On(howButton.OnClick, OnHowButtonClick);
        bag.On(() => ref EventManager.OnOpenScheduledCreateEvent, OnOpenScheduledCreate);
        bag.On(() => ref EventManager.OnRefreshTableListEvent, OnRefreshList);
        bag.On(() => ref EventManager.OnClosePrivateTableViewEvent, OnCloseButtonClick);
        // Add and remove both use the captured module, so the handler comes off the same instance
        // it was put on, even if the coordinator holds another by then.
        if (GameCoordinator.Instance?.matchModule is { } match)
        {
            bag.On(() => match.OnScheduledTableUpdated += OnScheduledTableUpdated, () => match.OnScheduledTableUpdated -= OnScheduledTableUpdated);
        }

        // The two panels keep their own subscriptions, so they are bound here and must be released
        // in OnUnbind.
        createUI.Bind();
        viewUI.Bind();
        viewUI.OnTabChosen = scheduled => ShowTab(scheduled).Forget();
        _layoutMaxSize = OpenWidth;
        _layoutMinSize = ClosedWidth;
    }

    protected override void OnUnbind()
    {
        createUI.Unbind();
        viewUI.Unbind();
    }

    protected override void OnDestroy() => Unbind();

    public void OnCreateButtonClicked()
    {
        if (!ClubGate())
        {
            return;
        }

        // The reset sends both panels out; OpenHolder then stops the create panel's exit and
        // brings it back, while the list goes on leaving.
        OnCloseButtonClick();
        OpenHolder(createHolder, 0);
        // The panel may have been left on the schedule form, so the options form is put back each
        // time.
        createUI.createView.SetActive(true);
        createUI.scheduleView.SetActive(false);
        // Stake settings may have arrived since the panel was bound; this fills the labels from
        // them.
        createUI.RefreshStake();
    }

    public void OnViewButtonClicked()
    {
        if (ClubGate())
        {
            View().Forget();
        }
    }

    public async Task View()
    {
        OnCloseButtonClick();
        OpenHolder(viewHolder, 0);
        isViewOpen = true;
        // The panel is already sliding in while the request runs. A missing module or a null reply
        // leaves the rows as they were.
        if (Metagame is { } metagame && await metagame.GetPrivateTableList() is { } list)
        {
            viewUI.SetSelectedTab(false);
            viewUI.InitializeTables(list.Matches);
        }

        viewUI.SetSelectedTab(false);
        await FrameTask.NextFrame();
    }

    /// <summary>Reloads the open list's tab, or opens the list (on the Scheduled tab when asked).</summary>
    public void OnRefreshList(bool scheduled) => RefreshList(scheduled).Forget();

    public async Task RefreshList(bool scheduled)
    {
        // With the list open the argument is ignored and the current tab reloads. After a booking
        // the creation panel is showing, so isViewOpen is false and RefreshList(true) goes on to
        // open the list on the Scheduled tab.
        if (isViewOpen)
        {
            await ShowTab(!viewUI.isOnGoingSelected);
            return;
        }

        if (!scheduled)
        {
            await View();
            return;
        }

        OnCloseButtonClick();
        OpenHolder(viewHolder, 0);
        isViewOpen = true;
        await ShowTab(true);
    }

    private async Task ShowTab(bool scheduled)
    {
        // The tab is chosen at once, so a refresh that overlaps this one reloads the same tab.
        viewUI.SetSelectedTab(scheduled);
        if (Metagame is { } metagame)
        {
            if (scheduled)
            {
                // The tab is checked again after the await: a scheduled reply that arrives once
                // the player has gone to the ongoing tab is dropped, and the other branch does the
                // same in reverse.
                if (await metagame.GetScheduledPrivateTableList() is { } tables && !viewUI.isOnGoingSelected)
                {
                    viewUI.InitializeTables(tables.Tables);
                }
            }
            else if (await metagame.GetPrivateTableList() is { } list && viewUI.isOnGoingSelected)
            {
                viewUI.InitializeTables(list.Matches);
            }
        }

        await FrameTask.NextFrame();
    }

    /// <summary>
    /// The notification's content isn't read; its arrival alone reloads the list or opens it on the
    /// Scheduled tab.
    /// </summary>
    public void OnScheduledTableUpdated(IApiNotification notification) => OnRefreshList(true);

    public void OnOpenScheduledCreate()
    {
        OnCloseButtonClick();
        // The pause lets the panels move out first. OpenHolder kills what is left of the exit
        // slide, so the delay need not match the slide's duration.
        Tween.Delayed(0.25f, () => OpenHolder(createHolder, 0)).SetTarget(this);
    }

    /// <summary>Slides a panel in beside the tile, widening the tile.</summary>
    public void OpenHolder(RectTransform holder, float targetPos)
    {
        var d = D;
        holder.Element.SetActive(true);
        // Stops an exit slide still running on this holder; otherwise two tweens would write the
        // same x.
        Tween.KillAll(holder);
        // The tile widens from the slide's start with the same duration and easing, so edge and
        // panel move together. IsOpen and the close button wait for the end.
        holder.TweenAnchorPosX(targetPos, d).SetEase(Ease.InOutQuint).OnStart(() =>
        {
            EventManager.OnSetActiveGameMode(tableMode);
            TotalWidth = _layoutMaxSize;
            TweenLayout(_layoutMaxSize, d);
            EventManager.OnSetLobbyScrollRectNewSize(d, true);
        }).OnComplete(() =>
        {
            IsOpen = true;
            closeButton?.Element.SetActive(true);
        });
    }

    public override void OnCloseButtonClick()
    {
        // Must be read before the flags are cleared. The positions catch a panel still sliding in,
        // when IsOpen is false: x -1000 counts as open, x -2000 does not.
        var wasOpen = IsOpen || isViewOpen || createHolder.AnchoredPosition.X > PanelHiddenX / 2 || viewHolder.AnchoredPosition.X > PanelHiddenX / 2;
        base.OnCloseButtonClick();
        IsOpen = false;
        isViewOpen = false;
        closeButton?.Element.SetActive(false);
        var d = D;
        // Both holders are sent out whichever was open. An opening slide left running would go on
        // to set IsOpen after this close.
        foreach (var holder in new[] { viewHolder, createHolder })
        {
            Tween.KillAll(holder);
            holder.TweenAnchorPosX(PanelHiddenX, d).SetEase(Ease.InOutQuint);
        }

        // A tile that was already closed skips the resize, so the reset before a first opening
        // doesn't shrink it or move the lobby's scroll area.
        if (wasOpen)
        {
            TotalWidth = _layoutMinSize;
            TweenLayout(_layoutMinSize, d);
            EventManager.OnSetLobbyScrollRectNewSize(d, false);
        }
    }

    /// <summary>
    /// Does nothing without a layout element. Minimum and preferred width change together, so the
    /// strip can't squeeze the tile below its width.
    /// </summary>
    private void TweenLayout(float width, float duration)
    {
        if (_layoutElement is not { } layout)
        {
            return;
        }

        Tween.KillAll(layout);
        // Just X carries the width; Y is filler for the vector tween. The layout is set as the
        // target so that the KillAll above finds this tween on the next call.
        Tween.To(() => new Vector2(layout.PreferredWidth, 0), v =>
        {
            layout.MinWidth = v.X;
            layout.PreferredWidth = v.X;
        }, new Vector2(width, 0), duration).SetEase(Ease.InOutQuint).SetTarget(layout);
    }

    /// <summary>Without a club the join-a-club prompt shows and the tile stays as it is.</summary>
    private bool ClubGate()
    {
        if (ClubManager.Instance?.MyClub != null)
        {
            return true;
        }

        // Without a popup holder no prompt appears, yet the gate still answers false and the
        // caller stops.
        if (UIManager.Instance is { popupHolder: { } holder } ui)
        {
            var prompt = ClubPrompt.Show(holder, "Join a club to play private tables with its members.", "FIND A CLUB", "LATER");
            // The onboarding screen opens in Close's follow-up, once the prompt has gone.
            prompt.Positive.OnClick.AddListener(() => prompt.Close(() => ui.ShowScreen(ScreenType.ClubOnBoarding, true, false)));
            prompt.Negative.OnClick.AddListener(() => prompt.Close(null));
        }

        return false;
    }

    public void OnHowButtonClick()
    {
        if (UIManager.Instance is { popupHolder: { } holder })
        {
            var prompt = ClubPrompt.Show(holder,
                "Create a table for your club now, or schedule one for a day and time. Club mates see it under View and join with a token; scheduled tables can be reserved.",
                "GOT IT", null);
            prompt.Positive.OnClick.AddListener(() => prompt.Close(null));
        }
    }
}

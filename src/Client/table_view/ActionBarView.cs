using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The local player's action bar: the turn's buttons, the pre-selection toggles and the pre-selection they hold, the
/// raise confirm and the bar's slide. It shows what the table screen asks for and hands every click to it; what a
/// click decides (and what goes to the server) is the screen's.
/// </summary>
public sealed partial class ActionBarView : BoundPart
{
    // The captions of the bar's buttons as the layout made them.
    private static readonly ConditionalWeakTable<Button, Label> Captions = new();

    private readonly GameScreen _screen;
    private readonly Dictionary<Button, Element> _holders;
    private readonly List<ToggleParts> _toggleParts;

    private ActionBarView(GameScreen screen, RectTransform holder, Dictionary<Button, Element> holders, List<ToggleParts> toggles)
    {
        _screen = screen;
        Holder = holder;
        _holders = holders;
        _toggleParts = toggles;
        foreach (var part in toggles)
        {
            Toggles.Add(part.Toggle);
            ToggleMap[part.Toggle.Action] = part.Toggle;
        }
    }

    private sealed record ToggleParts(ActionToggleButton Toggle, Element Holder, Label Caption);

    /// <summary>The bar itself: it slides in from below the screen.</summary>
    public RectTransform Holder { get; }

    public required Button Fold { get; init; }

    public required Button Check { get; init; }

    public required Button Call { get; init; }

    public required Button Raise { get; init; }

    public required Button AllIn { get; init; }

    public required Button ConfirmRaise { get; init; }

    public required Button FastFold { get; init; }

    /// <summary>The holder of the raise confirmation.</summary>
    public Element ConfirmHolder => _holders[ConfirmRaise];

    /// <summary>The pre-selection toggles in the order they were built.</summary>
    public List<ActionToggleButton> Toggles { get; } = new();

    public Dictionary<Api.HandPlayerQueuedAction, ActionToggleButton> ToggleMap { get; } = new();

    /// <summary>The pre-selected action (Unspecified: none).</summary>
    public Api.HandPlayerQueuedAction Selected { get; set; }

    /// <summary>The caption of one of the bar's buttons.</summary>
    public static Label? CaptionOf(Button? button) =>
        button != null && Captions.TryGetValue(button, out var label) ? label : null;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(Fold.OnClick, () => _screen.OnFoldButtonClick(false));
        bag.On(Call.OnClick, () => _screen.OnCallButtonClick(false));
        bag.On(Raise.OnClick, _screen.OnRaiseButtonClick);
        bag.On(AllIn.OnClick, () => _screen.OnAllInButtonClick(false));
        bag.On(Check.OnClick, () => _screen.OnCheckButtonClick(false));
        bag.On(ConfirmRaise.OnClick, _screen.OnRaiseConfirmButtonClick);
        bag.On(FastFold.OnClick, () => _screen.OnFoldButtonClick(false));
        foreach (var toggle in Toggles)
        {
            bag.On(() => toggle.OnActionToggleValueChanged += OnToggleChanged,
                () => toggle.OnActionToggleValueChanged -= OnToggleChanged);
        }
    }

    /// <summary>The tutorial took the button over; the table's own handler comes back through the bag, so unbind takes it.</summary>
    public void Restore(Button button, Action handler)
    {
        button.OnClick.RemoveAllListeners();
        Bag.On(button.OnClick, handler);
    }

    // ---- The turn's buttons ----

    public void Slide(bool show) => ScreenSlide.Y(Holder, show ? ShownY : HiddenY);

    /// <summary>Shows or hides one of the bar's buttons (its holder).</summary>
    public void Show(Button button, bool shown) => _holders[button].SetActive(shown);

    public bool IsShown(Button button) => _holders[button].ActiveSelf;

    /// <summary>The turn's five buttons together (the confirm and the fast fold keep their own state).</summary>
    public void ShowTurnButtons(bool shown)
    {
        Show(Call, shown);
        Show(Raise, shown);
        Show(Fold, shown);
        Show(AllIn, shown);
        Show(Check, shown);
    }

    /// <summary>Whether any of the turn's five buttons, or the raise confirm, is shown.</summary>
    public bool AreTurnButtonsShown =>
        IsShown(Call) || IsShown(Raise) || IsShown(Fold) || IsShown(AllIn) || IsShown(Check) || ConfirmHolder.ActiveSelf;

    /// <summary>Lays out the buttons of the actions offered, with their amounts; all in gives way to raise.</summary>
    public void ShowOffered(IList<Api.HandPlayerAction> nextActions, Api.NextActionsInputs inputs)
    {
        var raiseOffered = nextActions.Contains(Api.HandPlayerAction.Raise);
        foreach (var action in nextActions)
        {
            switch (action)
            {
                case Api.HandPlayerAction.Fold:
                    Show(Fold, true);
                    break;
                case Api.HandPlayerAction.Check:
                    Show(Check, true);
                    break;
                case Api.HandPlayerAction.Call:
                    Show(Call, true);
                    Caption(Call, CallLabel(inputs.CallAmount));
                    break;
                case Api.HandPlayerAction.Raise:
                    Show(Raise, true);
                    Caption(Raise, RaiseLabel(inputs));
                    break;
                case Api.HandPlayerAction.Allin:
                    Show(AllIn, !raiseOffered);
                    if (!raiseOffered)
                    {
                        Caption(AllIn, AllInLabel(inputs.AllInAmount));
                    }

                    break;
            }
        }
    }

    private static void Caption(Button button, string text)
    {
        if (CaptionOf(button) is { } label)
        {
            label.Text = text;
        }
    }

    /// <summary>"CALL: $1,234".</summary>
    public static string CallLabel(long callAmount) => Constants.TXT_ACTION_CALL + ": " + Money(callAmount);

    /// <summary>"RAISE", or "RAISE: $2,000" when the only raise offered is one amount.</summary>
    public static string RaiseLabel(Api.NextActionsInputs inputs) =>
        inputs.MinRaiseAmount == inputs.MaxRaiseAmount
            ? Constants.TXT_ACTION_RAISE.ToUpperInvariant() + ": " + Money(inputs.MaxRaiseAmount)
            : Constants.TXT_ACTION_RAISE.ToUpperInvariant();

    /// <summary>"ALL IN $5,000" (no colon, unlike the toggle).</summary>
    public static string AllInLabel(long allInAmount) => Constants.TXT_ACTION_ALL_IN + " " + Money(allInAmount);

    /// <summary>"ALL IN: $5,000" on the pre-selection toggle.</summary>
    public static string AllInToggleLabel(long allInAmount) => Constants.TXT_ACTION_ALL_IN + ": " + Money(allInAmount);

    private static string Money(long amount) => Constants.FormatMoneyAmount(amount, Constants.DEFAULT_CULTURE);

    // ---- Pre-selection ----

    /// <summary>Shows the toggles of the actions offered, the call and all-in ones with their amounts.</summary>
    public void Offer(Api.QueuedActions queued)
    {
        foreach (var action in queued.Actions)
        {
            if (!ToggleMap.TryGetValue(action, out var toggle) || _toggleParts.Find(p => p.Toggle == toggle) is not { } part)
            {
                continue;
            }

            part.Holder.SetActive(true);
            if (action == Api.HandPlayerQueuedAction.Call)
            {
                part.Caption.Text = CallLabel(queued.CallAmount);
            }
            else if (action == Api.HandPlayerQueuedAction.Allin)
            {
                part.Caption.Text = AllInToggleLabel(queued.AllInAmount);
            }
        }
    }

    /// <summary>Opens the toggle of <paramref name="action"/> as a press would.</summary>
    public void Open(Api.HandPlayerQueuedAction action)
    {
        if (ToggleMap.TryGetValue(action, out var toggle))
        {
            toggle.Open(true);
        }
        else
        {
            // Without the toggle in the bar the selection still follows, as the toggle's event would make it.
            OnToggleChanged(action, true);
        }
    }

    /// <summary>A toggle pressed: pressing the selected one again takes the selection back.</summary>
    public void OnToggleChanged(Api.HandPlayerQueuedAction type, bool state)
    {
        var selection = type == Selected ? Api.HandPlayerQueuedAction.Unspecified : type;
        CloseAllExcept(selection);
        Selected = selection;
    }

    public void CloseAllExcept(Api.HandPlayerQueuedAction keep)
    {
        foreach (var toggle in Toggles)
        {
            if (toggle.Action != keep)
            {
                toggle.ForceClose();
            }
        }
    }

    /// <summary>No pre-selection: every toggle closed (without its event) and hidden.</summary>
    public void ClearToggles()
    {
        Selected = Api.HandPlayerQueuedAction.Unspecified;
        foreach (var part in _toggleParts)
        {
            part.Toggle.CloseWithoutEvent();
            part.Holder.SetActive(false);
        }
    }

    /// <summary>Closes every toggle without its event (the bar's first state).</summary>
    public void CloseToggles()
    {
        foreach (var toggle in Toggles)
        {
            toggle.ForceClose();
        }
    }
}

using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The raise slider. The widget holds a float position, but the amount is kept exactly as a 64-bit chip count
/// (steps, jumps and snapping to whole big blinds are integer arithmetic), so the raise sent is always the amount
/// its label shows, also above the 2^24 chips a float can hold.
/// </summary>
public class StakeBarUI : BoundPart, IInitializable
{
    // The panel's centre from the table's centre. Open, it stands in the window's top-right corner, above the
    // right-hand seats and right of the top seats, where no seat, card or bet of a 16:9 table is drawn (the felt
    // beside the board is where bets lie); closed, it is past the window's right edge.
    public const float ShownX = 700;
    public const float HiddenX = 960 + 300;
    public const float PanelY = 398;
    public static readonly Vector2 PanelSize = new(480, 240);

    // A shortcut button the offer rules out is drawn faded, caption and all: a tint of its face alone reads as enabled.
    public const float DisabledAlpha = 0.35f;

    public RectTransform? stakeBarHolder;
    public Button? closeStakeBarButton;
    public Slider? betSlider;
    public Button? allInButton;
    public Label? betValueText;
    public RectTransform? handle;
    public Button? plusButton;
    public Button? minusButton;
    public Button? potButton;
    public Button? potHalfButton;
    public CanvasGroup? _canvasGroup;
    public Vector2 _handleAnchoredPos;

    private long _min;
    private long _max;
    private long _exact;
    private bool _hasExact;

    public event Action? OnStakeBarClosed;

    public bool IsSliderAllIn { get; private set; }

    /// <summary>The panel has slid in and takes clicks; false from the start of Hide.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The amount to raise to, snapped to whole big blinds (as a float, for display code).</summary>
    public float BetSliderValue { get; private set; }

    /// <summary>The same amount exactly: what the confirm button sends.</summary>
    public long BetSliderAmount { get; private set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The slider's limits as exact amounts.</summary>
    public long Minimum => _min;

    public long Maximum => _max;

    private static ITableGameState Game => TableGameState.Current;

    public void Initialize()
    {
        _canvasGroup ??= stakeBarHolder?.Element.Parent?.GetComponent<CanvasGroup>();
        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(closeStakeBarButton?.OnClick, () => OnStakeBarClosed?.Invoke());
        bag.On(plusButton?.OnClick, () =>
        {
            EventManager.OnPlayButtonRaiseSoundFx();
            OnIncreaseBet(Game.BigBlind);
        });
        bag.On(minusButton?.OnClick, () =>
        {
            EventManager.OnPlayButtonRaiseSoundFx();
            OnIncreaseBet(-Game.BigBlind);
        });
        bag.On(potButton?.OnClick, () => OnSetBet(Game.NextActionsInputs?.FullPotAmount ?? 0));
        bag.On(potHalfButton?.OnClick, () => OnSetBet(Game.NextActionsInputs?.HalfPotAmount ?? 0));
        if (betSlider != null)
        {
            bag.On(betSlider.OnValueChanged, OnSliderMoved);
            bag.On(betSlider.OnValueChanged, _ => EventManager.OnPlayButtonRaiseSoundFx());
        }

        bag.On(allInButton?.OnClick, () => OnIncreaseBet(_max));
    }

    /// <summary>Opens the panel with the current offer.</summary>
    public void Show()
    {
        IsOpen = false;
        if (stakeBarHolder == null)
        {
            Open();
            OnOpened();
            return;
        }

        ScreenSlide.X(stakeBarHolder, ShownX, OnOpened, Open);
    }

    public void Hide()
    {
        IsOpen = false;
        if (stakeBarHolder == null)
        {
            Closing();
            return;
        }

        // Hidden and closed already (every fold and turn end asks again): no slide to where it is.
        if (stakeBarHolder.AnchoredPosition.X == HiddenX && !Tween.IsTweening(stakeBarHolder) && !IsSliderAllIn
            && _canvasGroup is not { BlocksRaycasts: true })
        {
            return;
        }

        ScreenSlide.X(stakeBarHolder, HiddenX, onStart: _closing ??= Closing);
    }

    private Action? _closing;

    /// <summary>Moves the amount by a signed number of chips, kept inside the slider's range.</summary>
    public void OnIncreaseBet(long amount) => SetExact(SaturatingAdd(CurrentExact, amount));

    /// <summary>Puts the amount at a number of chips, kept inside the slider's range.</summary>
    public void OnSetBet(long amount) => SetExact(amount);

    /// <summary>The snapping rule: the nearest whole number of big blinds, halves to the even count.</summary>
    public static long Snap(long amount, long bigBlind)
    {
        if (bigBlind <= 0)
        {
            return amount;
        }

        var blinds = Math.Round((decimal)amount / bigBlind, MidpointRounding.ToEven);
        var snapped = blinds * bigBlind;
        return snapped >= long.MaxValue ? long.MaxValue : snapped <= long.MinValue ? long.MinValue : (long)snapped;
    }

    /// <summary>The handle's y for an amount: 40 at the minimum, falling by 110 times the offset over the maximum.</summary>
    public static float HandleY(long value, long minimum, long maximum) =>
        maximum == 0 ? 40f : (float)(40.0 - (110.0 * ((double)value - minimum) / maximum));

    public void OnBetSlideValueChanged(long value)
    {
        if (handle != null)
        {
            _handleAnchoredPos = new Vector2(handle.AnchoredPosition.X, HandleY(value, _min, _max));
            handle.AnchoredPosition = _handleAnchoredPos;
        }

        IsSliderAllIn = CurrentExact == _max && Game.AllInAvailable;
        if (allInButton != null)
        {
            allInButton.Interactable = !IsSliderAllIn;
        }

        if (betValueText != null)
        {
            betValueText.Text = Constants.FormatMoneyAmount(value, Constants.DEFAULT_CULTURE);
        }
    }

    private long CurrentExact => _hasExact ? _exact : (long)Math.Round((double)(betSlider?.Value ?? 0));

    private void Open()
    {
        var inputs = Game.NextActionsInputs;
        var min = inputs?.MinRaiseAmount ?? 0;
        var max = inputs?.MaxRaiseAmount ?? 0;
        if (max == 0)
        {
            max = inputs?.AllInAmount ?? 0;
        }

        _min = min;
        _max = Math.Max(min, max);
        var pot = Game.TablePot;
        Offer(potButton, pot > 0 && _max > pot);
        Offer(potHalfButton, pot > 0 && _max > pot / 2);

        if (betSlider != null)
        {
            betSlider.SetValueWithoutNotify((float)_min);
            betSlider.MinValue = _min;
            betSlider.MaxValue = _max;
        }

        SetExact(min);

        // The panel opens on the minimum itself, whatever the snap made of it: label and amount agree.
        BetSliderAmount = _min;
        BetSliderValue = _min;
        OnBetSlideValueChanged(_min);
    }

    private static void Offer(Button? button, bool offered)
    {
        if (button == null)
        {
            return;
        }

        button.Interactable = offered;
        var group = button.Element.GetComponent<CanvasGroup>() ?? button.Element.AddComponent<CanvasGroup>();
        group.Alpha = offered ? 1f : DisabledAlpha;
    }

    private void OnOpened()
    {
        IsOpen = true;
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = true;
        }
    }

    private void Closing()
    {
        IsSliderAllIn = false;
        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = false;
        }
    }

    private void SetExact(long amount)
    {
        var clamped = Math.Clamp(amount, _min, Math.Max(_min, _max));
        var changed = !_hasExact || clamped != _exact;
        _exact = clamped;
        _hasExact = true;
        if (betSlider == null)
        {
            if (changed)
            {
                Snapped(clamped);
            }

            return;
        }

        var before = betSlider.Value;
        betSlider.Value = clamped;
        if (betSlider.Value == before && changed)
        {
            // Above 2^24 two amounts can share one float: the widget did not move, the amount did.
            Snapped(clamped);
        }
    }

    // A change of the widget's value: from a drag it is read back as chips; from the buttons it is the exact amount.
    private void OnSliderMoved(float x)
    {
        if (!_hasExact || (float)_exact != x)
        {
            _exact = Math.Clamp((long)Math.Round((double)x), _min, Math.Max(_min, _max));
            _hasExact = true;
        }

        Snapped(_exact);
    }

    private void Snapped(long exact)
    {
        // The nearest whole big blind can lie past either end of the offer (140 at a minimum of 140 snaps to 100):
        // the amount shown and sent is then the end itself, never an amount the server would refuse.
        var v = Math.Clamp(Snap(exact, Game.BigBlind), _min, Math.Max(_min, _max));
        BetSliderAmount = v;
        BetSliderValue = v;
        OnBetSlideValueChanged(v);
    }

    private static long SaturatingAdd(long a, long b)
    {
        var sum = a + b;
        if (((a ^ sum) & (b ^ sum)) < 0)
        {
            return a < 0 ? long.MinValue : long.MaxValue;
        }

        return sum;
    }
}

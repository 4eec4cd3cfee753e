using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>
/// One tutorial step. The engine enables it; the step shows its content, announces its spotlight through the base
/// <see cref="EnableStep"/>, and completes once through <see cref="OnStepCompleted"/>. It never moves the position.
/// </summary>
public abstract class BaseFtueStep : Component, IBindable
{
    public const string SkipTag = "Skip";

    private bool _touchInputEnabled;
    private int _tapEnabledFrame;
    private bool _freshTouch;

    /// <summary>
    /// While set, a tap outside any interface element completes the step. Only a touch that began in a later frame
    /// counts: the release that pressed the button which led here is still an ended touch in the frame it was set.
    /// </summary>
    public bool TouchInputEnabled
    {
        get => _touchInputEnabled;
        set
        {
            if (value && !_touchInputEnabled)
            {
                _tapEnabledFrame = GameHost.Current?.Time.FrameCount ?? 0;
                _freshTouch = false;
            }

            _touchInputEnabled = value;
        }
    }

    public RectTransform[] MaskTargets = Array.Empty<RectTransform>();

    public bool showAllMasksOnEnable = true;

    public bool IsBinded { get; protected set; }

    private CancellationTokenSource? _run;

    /// <summary>Cancelled when the step is unbound, so a sequence left mid-way (the player left the table) stops.</summary>
    protected CancellationToken RunToken => (_run ??= new CancellationTokenSource()).Token;

    /// <summary>Decides whether the pointer is over an interface element; the tutorial screen sets it.</summary>
    public static Func<GameHost, bool> IsPointerOverInterface { get; set; } =
        _ => FtueManager.Instance?.IsPointerOverInterface() ?? EventSystem.Current.IsPointerOverUI();

    public virtual void Bind() => IsBinded = true;

    public virtual void Unbind()
    {
        TouchInputEnabled = false;
        StopRun();
        IsBinded = false;
    }

    /// <summary>Stops the running sequence's pending pauses; the next run gets a fresh token.</summary>
    protected void StopRun()
    {
        var run = _run;
        _run = null;
        run?.Cancel();
        run?.Dispose();
    }

    /// <summary>Announces the step (targets and whether all are lit at once); returns at once.</summary>
    public virtual void EnableStep()
    {
        EventManager.InitFtueStep(false, false, MaskTargets, showAllMasksOnEnable);
    }

    public virtual void OnStepCompleted()
    {
        TouchInputEnabled = false;
        EventManager.OnFtueStepCompleted(MaskTargets);
    }

    /// <summary>Logged with the step's name once it takes a tap (from the frame it first looks for one).</summary>
    public const string WaitsForTapLine = "tutorial waits for a tap: ";

    private bool _tapLogged;

    protected override void Update()
    {
        if (!TouchInputEnabled)
        {
            _tapLogged = false;
            return;
        }

        if (!_tapLogged)
        {
            _tapLogged = true;
            TexasHoldem.Utils.PlatformLog.Info(WaitsForTapLine + GetType().Name);
        }

        var input = Host.Input;
        if (input.Touches.Count == 0)
        {
            return;
        }

        // A press and release inside one frame shows only as an ended touch with the button down this frame.
        var phase = input.Touches[0].Phase;
        if ((phase == TouchPhase.Began || (phase == TouchPhase.Ended && input.GetPointerDown()))
            && Host.Time.FrameCount > _tapEnabledFrame)
        {
            _freshTouch = true;
        }

        if (phase != TouchPhase.Ended)
        {
            return;
        }

        var fresh = _freshTouch;
        _freshTouch = false;
        if (!fresh)
        {
            return;
        }

        if (EventSystem.Current.Selected?.Tag == SkipTag || IsPointerOverInterface(Host))
        {
            return;
        }

        TouchInputEnabled = false;
        OnStepCompleted();
    }

    /// <summary>Completed steps of a replay need no view; shared by the lobby-tour steps.</summary>
    protected static bool IsReplay => FtueManager.Instance?.ReplayFromSettings == true;
}

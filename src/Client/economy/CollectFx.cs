using System.Numerics;
using Engine;
using TexasHoldem.Data;
using Engine.Animation;
using Engine.Tweening;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI;

/// <summary>
/// The collect-coins effect: a burst of coins around the effect's centre flies to a target (the lobby header's
/// chip counter by default), a large coin punches there while light frames run over it, and the header's counter
/// shakes and glows. It shows no amount and talks to no server. Coins are spawned once and reused by every run;
/// a run started while another plays is not cancelled.
/// </summary>
public partial class CollectFx : Component, IInitializable, ICollectFx
{
    public Element flyingCoinTemplate = null!;
    public RectTransform flyingCoinTarget = null!;
    public Image flyingCoinTargetImage = null!;
    public List<Sprite> flyingCoinTargetLightImages = new();
    public int spawnCount = 14;
    public float spawnRadius = 140f;
    public Animator collectChipsAnimator = null!;
    public Animator lightRayAnimator = null!;
    public Element chipsParent = null!;
    public Element headerChipsTarget = null!;

    public readonly List<FlyingChipFx> _chips = new();
    public RectTransform _rectTransform = null!;
    public Animator? _animator;

    /// <summary>The light ray behind the target, faded in and out by each run.</summary>
    public Image lightRay = null!;

    public bool ShowTargetCoinIcon { get; set; }

    /// <summary>Where the coins fly to (world); zero means the header's chip counter.</summary>
    public Vector3 TargetPosition { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>How many target-icon sequences are running (tests).</summary>
    public int RunningPunches { get; private set; }

    public bool IsPunching => RunningPunches > 0;

    protected override void Start() => Initialize();

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        ShowTargetCoinIcon = true;
        TargetPosition = Vector3.Zero;
        _animator = GetComponent<Animator>();
        _rectTransform = Rect;
        for (var i = 0; i < spawnCount; i++)
        {
            var coin = Engine.Element.Instantiate(flyingCoinTemplate, chipsParent);
            coin.SetActive(true);
            coin.SetAsFirstSibling();
            var chip = coin.GetComponent<FlyingChipFx>() ?? coin.AddComponent<FlyingChipFx>();
            var offset = Host.Random.InsideUnitCircle() * spawnRadius;
            var local = _rectTransform.InverseTransformVector(offset);
            chip.SetInitialPosition(new Vector3(local, 0));
            chip.SetInitialState();
            _chips.Add(chip);
        }

        IsInitialized = true;
    }

    /// <summary>Plays the effect with the current <see cref="ShowTargetCoinIcon"/> and <see cref="TargetPosition"/>.</summary>
    public void StartFx()
    {
        Initialize();
        var target = TargetPosition != Vector3.Zero ? TargetPosition : headerChipsTarget.Rect.Position;
        flyingCoinTarget.Position = target;
        _animator?.SetTrigger(Constants.TRIGGER_ENTER);
        collectChipsAnimator.SetTrigger(Constants.TRIGGER_ENTER);
        lightRayAnimator.SetTrigger(Constants.TRIGGER_ENTER);
        PlayLightRay();

        flyingCoinTarget.Element.SetActive(ShowTargetCoinIcon);
        var to = flyingCoinTarget.Position;
        foreach (var chip in _chips)
        {
            chip.MoveTowardsTarget(to);
        }

        if (ShowTargetCoinIcon)
        {
            _ = PunchTargetIcon();
        }

        _ = PlayHeader();
    }

    private async Task PunchTargetIcon()
    {
        RunningPunches++;
        try
        {
            await FrameTask.Delay(750);
            await flyingCoinTarget.TweenScale(1.5f, 0.25f).AwaitCompletion();
            foreach (var sprite in flyingCoinTargetLightImages)
            {
                flyingCoinTargetImage.Sprite = sprite;
                await FrameTask.DelayFrames(2);
            }

            await FrameTask.Delay(500);
            await flyingCoinTarget.TweenScale(1f, 0.25f).AwaitCompletion();
            flyingCoinTarget.Element.SetActive(false);
        }
        finally
        {
            RunningPunches--;
        }
    }

    private void PlayLightRay()
    {
        lightRay.Rect.Position = _rectTransform.Position;
        lightRay.KillTweens();
        lightRay.Rect.KillTweens();
        lightRay.Color = lightRay.Color with { A = 0 };
        Tween.Sequence()
            .Append(lightRay.TweenFade(0.55f, 0.25f))
            .Join(lightRay.Rect.TweenRotate(lightRay.Rect.LocalRotation + 90, 1.2f))
            .Append(lightRay.TweenFade(0f, 0.4f));
    }

    // The header's chip counter: through the table's animation facade, whose failures it reports itself.
    private static async Task PlayHeader()
    {
        if (Engine.Component.FindFirst<AnimationManager>() is not { } animations)
        {
            return;
        }

        try
        {
            await animations.PlayChipsHolder();
        }
        catch (Exception)
        {
            // Already in the crash log; the effect itself has finished.
        }
    }
}

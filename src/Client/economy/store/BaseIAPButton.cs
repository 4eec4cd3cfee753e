using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>A store button that reports its clicks to the engine log; the button sits on the same element.</summary>
public class BaseIAPButton : BoundView, IInitializable
{
    protected Button? _button;

    public bool IsInitialized { get; private set; }

    protected override void Awake() => Initialize();

    protected override void Start() => Bind();

    protected override void OnDestroy() => Unbind();

    public virtual void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        _button = GetComponent<Button>();
        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(_button?.OnClick, OnIAPButtonClick);
    }

    public virtual void OnIAPButtonClick() => PlatformLog.Info("IAP button clicked");
}

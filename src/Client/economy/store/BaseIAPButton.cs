using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>A store button that reports its clicks to the engine log; the button sits on the same element.</summary>
public class BaseIAPButton : Component, IInitializable, IBindable
{
    protected Button? _button;

    public bool IsInitialized { get; private set; }

    public bool IsBinded { get; private set; }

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

    public virtual void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        _button?.OnClick.AddListener(OnIAPButtonClick);
        IsBinded = true;
    }

    public virtual void Unbind()
    {
        _button?.OnClick.RemoveAllListeners();
        IsBinded = false;
    }

    public virtual void OnIAPButtonClick() => PlatformLog.Info("IAP button clicked");
}

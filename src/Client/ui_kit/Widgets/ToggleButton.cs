using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// The sliding on/off switch of the settings screen: a release of a press on it flips it, the knob slides to
/// +<see cref="toggleOffset"/> (on) or -<see cref="toggleOffset"/> (off) and the track takes the state's colour.
/// Every Open or Close raises <see cref="OnToggleValueChanged"/> once, changed or not. It plays no sound itself:
/// its owner plays the toggle sounds.
/// </summary>
public class ToggleButton : SwitchView
{
    public const float DefaultOffset = 34f;
    public const float DefaultDuration = 0.15f;

    public ToggleButtonType toggleButtonType;

    /// <summary>Caption copied into <see cref="toggleLabel"/> when the widget is created.</summary>
    public string toggleText = string.Empty;

    public Color onColor = UiTheme.FeltLight;

    public Color offColor = Color.FromHex("#3A4640");

    public float toggleOffset = DefaultOffset;

    public float toggleDuration = DefaultDuration;

    public Image? backgroundImage;

    public RectTransform? buttonImage;

    public Label? toggleLabel;

    public event Action<ToggleButtonType, bool>? OnToggleValueChanged;

    protected override void Awake()
    {
        base.Awake();
        if (toggleLabel != null)
        {
            toggleLabel.Text = toggleText;
        }
    }

    // Its owner plays the toggle sounds.
    protected override bool SoundOnRelease => false;

    public override void Open(bool playSound)
    {
        IsOpen = true;
        Show(onColor, toggleOffset);
        OnToggleValueChanged?.Invoke(toggleButtonType, true);
    }

    public override void Close(bool playSound)
    {
        IsOpen = false;
        Show(offColor, -toggleOffset);
        OnToggleValueChanged?.Invoke(toggleButtonType, false);
    }

    private void Show(Color color, float knobX)
    {
        if (backgroundImage != null)
        {
            backgroundImage.Color = color;
        }

        buttonImage?.TweenAnchorPosX(knobX, toggleDuration);
    }

    /// <summary>
    /// Builds a settings row under <paramref name="parent"/>: the caption on the left and the switch on the right;
    /// the whole row takes the press. Starts closed with the knob on the off side and raises nothing.
    /// </summary>
    public static ToggleButton Create(Element parent, ToggleButtonType type, string caption, Vector2 size)
    {
        using var defer = parent.Host.DeferActivation();
        var row = new Element("Toggle" + type, parent);
        row.Rect.SizeDelta = size;
        UiKit.Image(row, UiArt.White, Color.Clear, raycast: true);

        var label = UiKit.Label("Caption", row, caption, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft);
        label.Rect.OffsetMin = new Vector2(24, 0);
        label.Rect.OffsetMax = new Vector2(-170, 0);

        var track = UiKit.Box("Track", row, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(130, 62));
        var background = UiKit.Image(track, WidgetArt.Track, Color.White, sliced: true);
        var knob = UiKit.Box("Knob", track, new Vector2(0.5f, 0.5f), new Vector2(-DefaultOffset, 0), new Vector2(52, 52));
        UiKit.Image(knob, UiArt.Circle, UiTheme.Text);

        var toggle = row.AddComponent<ToggleButton>();
        toggle.toggleButtonType = type;
        toggle.toggleText = caption;
        toggle.toggleLabel = label;
        toggle.backgroundImage = background;
        toggle.buttonImage = knob.Rect;
        background.Color = toggle.offColor;
        return toggle;
    }
}

using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// A collapsible section header: a release of a press on it opens or closes it. Opening grows the section's layout
/// height to <see cref="subMenuHeight"/> and slides the sub-menu into view; its owner shifts the sections below.
/// Opening raises <see cref="OnAccordionValueChanged"/> before the slide starts, closing after.
/// </summary>
public class Accordion : BaseEventTriggerView, IToggleable
{
    /// <summary>Sideways shift of the sections below per unit of open height (the list is slanted).</summary>
    public static float PX_BY_X_AXIS = 0.18f;

    public float subMenuHeight;

    public string accordionTitle = string.Empty;

    public RectTransform? subMenu;

    public LayoutElement? accordionLayoutElement;

    public float accordionOffsetSpeed = 0.25f;

    public float subMenuSpeed = 0.25f;

    public Label? accordionText;

    public Image? indicatorImage;

    /// <summary>The indicator while closed.</summary>
    public Sprite? onSprite;

    /// <summary>The indicator while open.</summary>
    public Sprite? offSprite;

    /// <summary>Set by the owner: the section's index, top first.</summary>
    public int position;

    public bool isLast;

    /// <summary>The next section down; none for the bottom one.</summary>
    public Accordion? AccordionUnder;

    private RectTransform? _buttonHolder;
    private Vector2 _initialAnchorPosition;
    private RectTransform? _rectTransform;
    private Vector2 _maskInitialPosition = new(0, 60);

    public event Action<bool, string, int, bool>? OnAccordionValueChanged;

    public bool IsOpen { get; protected set; }

    public bool IsInputBlocked { get; protected set; }

    /// <summary>The block that moves when the list shifts (the accordion's parent).</summary>
    public RectTransform? ButtonHolder => _buttonHolder;

    private float ClosedHeight => _rectTransform?.SizeDelta.Y ?? 0f;

    protected override void Awake()
    {
        base.Awake();
        _rectTransform = Rect;
        if (subMenu != null)
        {
            subMenu.AnchoredPosition = _maskInitialPosition;
        }

        _buttonHolder = Element.Parent?.Rect;
        _initialAnchorPosition = _buttonHolder?.AnchoredPosition ?? Vector2.Zero;
        if (accordionText != null)
        {
            accordionText.Text = accordionTitle;
        }
    }

    public override void OnPointerDown(PointerEventData eventData) => _isClicked = true;

    public override void OnPointerUp(PointerEventData eventData)
    {
        _isClicked = false;
        Toggle(false);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
    }

    void IToggleable.Toggle() => Toggle(false);

    void IToggleable.Open() => Open(false);

    void IToggleable.Close() => Close(false);

    public virtual void Toggle(bool playSound)
    {
        if (IsInputBlocked)
        {
            return;
        }

        if (IsOpen)
        {
            Close(playSound);
        }
        else
        {
            Open(playSound);
        }
    }

    /// <summary>Opens the section; plays no sound whatever <paramref name="playSound"/> says.</summary>
    public virtual void Open(bool playSound)
    {
        IsOpen = true;
        if (indicatorImage != null)
        {
            indicatorImage.Sprite = offSprite;
        }

        OnAccordionValueChanged?.Invoke(true, accordionTitle, position, isLast);
        accordionLayoutElement?.TweenPreferredSize(new Vector2(0, subMenuHeight), subMenuSpeed);
        subMenu?.TweenAnchorPos(new Vector2(subMenu.AnchoredPosition.X, -GetExpandedHeightForSubMenu()), subMenuSpeed);
    }

    /// <summary>Closes the section; plays no sound whatever <paramref name="playSound"/> says.</summary>
    public virtual void Close(bool playSound)
    {
        IsOpen = false;
        if (indicatorImage != null)
        {
            indicatorImage.Sprite = onSprite;
        }

        accordionLayoutElement?.TweenPreferredSize(new Vector2(0, ClosedHeight), subMenuSpeed);
        subMenu?.TweenAnchorPos(Vector2.Zero, subMenuSpeed);
        OnAccordionValueChanged?.Invoke(false, accordionTitle, position, isLast);
    }

    public float GetExpandedHeightForSubMenu() => subMenuHeight - ClosedHeight - 10;

    /// <summary>Where the owner moves the sections below this one when it opens.</summary>
    public Vector2 GetOffsetForAccordionUnder() =>
        ClosedHeight == 0f ? new Vector2(-(subMenuHeight * PX_BY_X_AXIS), 0) : new Vector2(-(subMenuHeight * PX_BY_X_AXIS) - subMenuHeight / ClosedHeight, 0);

    public void Offset(Vector2 offset, float speed)
    {
        _buttonHolder?.TweenAnchorPos(offset, speed);
    }

    public void ReturnToInitialPosition(float speed)
    {
        _buttonHolder?.TweenAnchorPos(_initialAnchorPosition, speed);
    }

    public void OffsetAccordionUnder(Vector2 offset)
    {
        AccordionUnder?.Offset(offset, accordionOffsetSpeed);
    }

    public void ReturnAccordionUnderToInitialPosition()
    {
        AccordionUnder?.ReturnToInitialPosition(accordionOffsetSpeed);
    }
}

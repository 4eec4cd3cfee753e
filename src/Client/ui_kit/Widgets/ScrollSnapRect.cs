using System.Numerics;
using Core;
using Engine;
using Engine.UI;

namespace TexasHoldem.UI.Widgets;

/// <summary>
/// A horizontal category pager on a scroll view: lays the category pages out in one row with whole-unit widths,
/// shows one tab per visible category with dividers between them, glides to a category when its tab is pressed
/// and colours the tab of the category nearest to the current scroll position.
/// Content: one holder per category (hidden holders are skipped); a holder's first child is its page, which holds
/// the cards as children or carries the tag "OnePageCategory" and is laid out as one block.
/// </summary>
public class ScrollSnapRect : Component, IBeginDragHandler
{
    public const string OnePageCategoryTag = "OnePageCategory";

    /// <summary>Extra content width past the last page, so the last category can reach the viewport's start.</summary>
    public const int TrailingWidth = 450;

    public int startingCategory;

    /// <summary>Fraction of the remaining way covered per second (capped at the whole way per frame).</summary>
    public float decelerationRate = 10f;

    public Color selectedColor = UiTheme.GoldLight;

    public Color unselectedColor = UiTheme.TextMuted;

    /// <summary>One entry per child of the scroll content, in child order.</summary>
    public CategoryButtons[] categoryButtons = [];

    private ScrollRect? _scrollRectComponent;
    private RectTransform? _scrollRectRect;
    private RectTransform? _container;
    private int _CategoryCount;
    private int _currentCategory;
    private bool _lerp;
    private Vector2 _lerpTo;
    private readonly List<Vector2> _CategoryPositions = new();
    private int _previousCategorySelectionIndex;
    private List<RectTransform> _categoryHoldersRectTransform = new();
    private List<CategoryButtons> _categoryButtons = new();
    private readonly List<(Button Button, Action Listener)> _tabListeners = new();

    public int CategoryCount => _CategoryCount;

    public int CurrentCategory => _currentCategory;

    public bool IsGliding => _lerp;

    public IReadOnlyList<Vector2> CategoryPositions => _CategoryPositions;

    public ScrollRect? ScrollRect => _scrollRectComponent;

    /// <summary>Builds the pager after one frame (the layout settles); each run starts from scratch and keeps the current category.</summary>
    public async Task Initialize()
    {
        await Host.Tasks.NextFrame();
        if (IsDestroyed)
        {
            return;
        }

        Build();
    }

    /// <summary>The pager build itself, without the settling frame.</summary>
    public void Build()
    {
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = Rect;
        _container = _scrollRectComponent?.Content;
        _categoryHoldersRectTransform = new List<RectTransform>();
        _categoryButtons = new List<CategoryButtons>();
        _CategoryCount = 0;
        if (_container == null)
        {
            return;
        }

        var children = _container.Element.Children;
        // Children without a tab entry are not categories of the pager.
        int count = Math.Min(children.Count, categoryButtons.Length);
        for (int i = 0; i < count; i++)
        {
            var entry = categoryButtons[i];
            if (children[i].ActiveSelf)
            {
                _categoryHoldersRectTransform.Add(children[i].Rect);
                entry.categoryButton?.Element.SetActive(true);
                _categoryButtons.Add(entry);
                _CategoryCount++;
            }
            else
            {
                entry.categoryButton?.Element.SetActive(false);
            }

            entry.CategoryButtonDivider?.SetActive(false);
        }

        for (int k = 0; k < _categoryButtons.Count - 1; k++)
        {
            _categoryButtons[k].CategoryButtonDivider?.SetActive(true);
        }

        _lerp = false;
        SetCategoryPositions();
        SetCategory(_currentCategory);
        SetCategorySelection(GetNearestCategory());

        for (int k = 0; k < _categoryButtons.Count; k++)
        {
            if (_categoryButtons[k].TabLabel is { } label)
            {
                label.Color = k == startingCategory ? selectedColor : unselectedColor;
            }
        }

        // A rebuild replaces the listeners of the previous build instead of stacking a second glide and sound.
        foreach (var (button, listener) in _tabListeners)
        {
            button.OnClick.RemoveListener(listener);
        }

        _tabListeners.Clear();
        for (int k = 0; k < _categoryButtons.Count; k++)
        {
            var button = _categoryButtons[k].categoryButton;
            if (button == null)
            {
                continue;
            }

            int index = k;
            Action listener = () => LerpToCategory(index);
            button.OnClick.AddListener(listener);
            _tabListeners.Add((button, listener));
        }
    }

    /// <summary>Moves the content at once to the category (clamped to the first and last).</summary>
    public void SetCategory(int aCategoryIndex)
    {
        if (!TryClamp(aCategoryIndex, out var index) || _container == null)
        {
            return;
        }

        _currentCategory = index;
        _container.AnchoredPosition = _CategoryPositions[index];
    }

    /// <summary>Glides to the category (clamped to the first and last) with the store's open sound.</summary>
    public void LerpToCategory(int aCategoryIndex)
    {
        EventManager.OnPlayButtonOpenSoundFx("btn_open_store", string.Empty);
        if (!TryClamp(aCategoryIndex, out var index))
        {
            return;
        }

        _currentCategory = index;
        _lerpTo = _CategoryPositions[index];
        _lerp = true;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _lerp = false;
    }

    /// <summary>The category whose position is nearest to the content's (the lower index on a tie).</summary>
    public int GetNearestCategory()
    {
        if (_CategoryPositions.Count == 0 || _container == null)
        {
            return _currentCategory;
        }

        var position = _container.AnchoredPosition;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _CategoryPositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(position, _CategoryPositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        return nearest;
    }

    public void SetCategorySelection(int aCategoryIndex)
    {
        if (aCategoryIndex == _previousCategorySelectionIndex)
        {
            return;
        }

        if (_previousCategorySelectionIndex >= 0 && _previousCategorySelectionIndex < _categoryButtons.Count
            && _categoryButtons[_previousCategorySelectionIndex].TabLabel is { } previous)
        {
            previous.Color = unselectedColor;
        }

        if (aCategoryIndex >= 0 && aCategoryIndex < _categoryButtons.Count && _categoryButtons[aCategoryIndex].TabLabel is { } label)
        {
            label.Color = selectedColor;
        }

        _previousCategorySelectionIndex = aCategoryIndex;
    }

    /// <summary>
    /// Lays the pages out and records each category's content position. Widths are truncated to whole units as the
    /// store's art is sized, so every position is exact.
    /// </summary>
    public void SetCategoryPositions()
    {
        if (_container == null)
        {
            return;
        }

        int total = 0;
        foreach (var holder in _categoryHoldersRectTransform)
        {
            if (PageOf(holder) is not { } page || page.Element.ChildCount == 0)
            {
                continue;
            }

            if (IsBlock(page.Element))
            {
                total += (int)page.Width;
            }
            else
            {
                foreach (var item in page.Element.Children)
                {
                    total += 2 * (int)item.Rect.Width;
                }
            }
        }

        _container.SizeDelta = new Vector2(total, 0);
        _CategoryPositions.Clear();
        int half = -total / 2;
        RectTransform? placed = null;
        for (int c = 0; c < _categoryHoldersRectTransform.Count; c++)
        {
            var page = PageOf(_categoryHoldersRectTransform[c]);
            if (page == null)
            {
                _CategoryPositions.Add(Vector2.Zero);
                continue;
            }

            bool block = IsBlock(page.Element);
            if (page.Element.ChildCount > 0 && block)
            {
                if (placed != null)
                {
                    page.AnchoredPosition = new Vector2(placed.AnchoredPosition.X + Step(placed) + page.Width / 2, placed.AnchoredPosition.Y);
                }
                else
                {
                    page.AnchoredPosition = c == 0 ? new Vector2(page.Width / 2 + half, 0) : Vector2.Zero;
                }

                placed = page;
            }
            else if (page.Element.ChildCount > 0)
            {
                foreach (var child in page.Element.Children)
                {
                    var item = child.Rect;
                    float x = placed == null && c == 0 && ReferenceEquals(child, page.Element.GetChild(0))
                        ? half + (int)item.Width
                        : (placed?.AnchoredPosition.X ?? 0) + (placed == null ? 0 : Step(placed)) + item.Width;
                    item.AnchoredPosition = new Vector2(x, 0);
                    placed = item;
                }
            }

            if (block || page.Element.ChildCount == 0)
            {
                _CategoryPositions.Add(-page.AnchoredPosition);
            }
            else
            {
                var first = page.Element.GetChild(0).Rect;
                _CategoryPositions.Add(-new Vector2(first.AnchoredPosition.X + first.Width / 2, first.AnchoredPosition.Y));
            }
        }

        _container.SizeDelta = new Vector2(total + TrailingWidth, 0);
    }

    protected override void Update()
    {
        if (_container == null)
        {
            return;
        }

        SetCategorySelection(GetNearestCategory());
        if (!_lerp)
        {
            return;
        }

        float t = MathF.Min(decelerationRate * Host.Time.DeltaTime, 1f);
        _container.AnchoredPosition = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, t);
        float h = _scrollRectComponent?.HorizontalNormalizedPosition ?? 0.5f;
        if (Vector2.DistanceSquared(_container.AnchoredPosition, _lerpTo) < 0.5f || h <= 0f || h >= 1f)
        {
            _lerp = false;
            if (_scrollRectComponent != null)
            {
                _scrollRectComponent.Velocity = Vector2.Zero;
            }
        }
    }

    private bool TryClamp(int index, out int clamped)
    {
        int count = Math.Min(_CategoryCount, _CategoryPositions.Count);
        clamped = count == 0 ? 0 : Math.Clamp(index, 0, count - 1);
        return count > 0;
    }

    private static RectTransform? PageOf(RectTransform holder) => holder.Element.ChildCount > 0 ? holder.Element.GetChild(0).Rect : null;

    private static bool IsBlock(Element element) => element.CompareTag(OnePageCategoryTag);

    // From the centre of a block, half its width reaches its edge; an item steps a whole width.
    private static float Step(RectTransform placed) => IsBlock(placed.Element) ? placed.Width / 2 : placed.Width;
}

/*
 * Start finds the scroll view's content, counts its children once, sizes each to the view and
 * records the content position that centres it. Page requests and finished drags then meet in
 * LerpToPage, which clamps the index and sets a target, and Update moves the content there a part
 * each frame. The recorded positions, the page count and the current page are shared by all these
 * steps, so the layout has to be made before a page is set or a nearest page is looked up.
 * Indicators are optional and are refreshed only while the content glides or is dragged.
 */
using System.Numerics;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// Turns a scroll view into a row (or column) of pages of the view's size: it glides to a page
/// when asked or when a drag ends, pages on after a fast swipe, and keeps a row of page
/// indicators showing the nearest page. The view's content holds the pages as its children.
/// </summary>
public sealed class ScrollSnapRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Tells OpenScreen which view this is, and so which side effects go with a page change; it is
    /// not the page being shown.
    /// </summary>
    public Page page = Page.Main;
    public int startingPage;
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float decelerationRate = 10f;
    public GameObject? prevButton;
    public GameObject? nextButton;
    public Picture? unselectedPage;
    public Picture? selectedPage;
    public GameObject? pageSelectionIcons;

    /// <summary>The scale the current page's indicator grows to, and how fast.</summary>
    public Vector3 sizer = Vector3.One;
    public float sizerTimer = 15f;

    private int _fastSwipeThresholdMaxLimit;
    private ScrollRect? _scrollRectComponent;
    private RectTransform? _scrollRectRect;
    private RectTransform? _container;
    private bool _horizontal = true;
    private int _pageCount;
    /// <summary>
    /// Changes as soon as a glide begins, not when it arrives, so readers of CurrentPage see the
    /// destination during the glide.
    /// </summary>
    private int _currentPage;
    private bool _lerp;
    /// <summary>
    /// Has meaning only while _lerp is true.
    /// </summary>
    private Vector2 _lerpTo;
    private readonly List<Vector2> _pagePositions = [];
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    private int _previousPageSelectionIndex;
    private readonly List<Image> _pageSelectionImages = [];
    /// <summary>
    /// The view size of the last layout, compared by Update each frame; -1 matches no real size.
    /// </summary>
    private int laidOutSize = -1;

    public int CurrentPage => _currentPage;

    public int PageCount => _pageCount;

    public bool IsGliding => _lerp;

    public bool ShowsPageSelection => _showPageSelection;

    /// <summary>The container position that centres each page, in page order.</summary>
    public IReadOnlyList<Vector2> PagePositions => _pagePositions;

    /// <summary>Glides to a page (bound to the menu's page buttons).</summary>
    public void OpenScreen(int IndexOfScreen)
    {
        // Set before the calls below, so code they reach already reads the new page; LerpToPage
        // then stores the clamped index.
        _currentPage = IndexOfScreen;
        SoundController.Instance?.PlayClickSound();
        switch (page)
        {
            case Page.Shop:
                UIController.Find()?.ActiveShopPlayer(IndexOfScreen);
                break;
            case Page.Main when IndexOfScreen == (int)Page.Exit:
                AdsManager.Instance?.OnExitScreen();
                break;
            case Page.Main when IndexOfScreen == (int)Page.Settings || IndexOfScreen == (int)Page.MoreGames:
                AdsManager.Instance?.OnSettingsScreen();
                break;
        }
        LerpToPage(IndexOfScreen);
    }

    /// <summary>
    /// Goes through LerpToPage alone, without OpenScreen's click sound or side effects. On the last
    /// page the clamp leads back to that same page.
    /// </summary>
    public void NextScreen() => LerpToPage(_currentPage + 1);

    public void PreviousScreen() => LerpToPage(_currentPage - 1);

    public void OnBeginDrag(PointerEventData eventData)
    {
        // Stops the glide, which would otherwise pull the content away from the pointer. The swipe
        // itself is timed from the first OnDrag, which sees _dragging false.
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Time.UnscaledTime;
            _startPosition = _container.AnchoredPosition;
            return;
        }
        // While dragging, the selected picture follows the nearest page, but the enlarged
        // indicator stays with _currentPage, which changes only when the drag ends.
        if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
            ScaleIndicators(Time.UnscaledDeltaTime);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_container == null) return;
        Vector2 now = _container.AnchoredPosition;
        // Positive means towards the next page on either axis: content moved left in a row, or up
        // in a column.
        float d = _horizontal ? _startPosition.X - now.X : now.Y - _startPosition.Y;
        bool fast = Time.UnscaledTime - _timeStamp < fastSwipeThresholdTime;
        float distance = MathF.Abs(d);
        // With the default limits and a view 800 wide, moving the content 150 left in 0.2 s gives
        // d = 150 and turns one page. The same move in 0.5 s, or one of 800 or more, settles on
        // the nearest page instead.
        if (_dragging && fast && distance > fastSwipeThresholdDistance && distance < _fastSwipeThresholdMaxLimit)
        {
            LerpToPage(d > 0f ? _currentPage + 1 : _currentPage - 1);
        }
        else
        {
            LerpToPage(GetNearestPage());
        }
        _dragging = false;
    }

    protected override void Start()
    {
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = RectTransform.Of(GameObject);
        _container = _scrollRectComponent?.Content;
        // Its pages change by snapping; the pad's focus does not slide them part way.
        if (_scrollRectComponent != null) _scrollRectComponent.RevealsFocus = false;
        if (_scrollRectComponent == null || _container == null)
        {
            Log.Warning($"The paged view on '{Name}' has no scroll view with content; it stays as it is.");
            Enabled = false;
            return;
        }
        // Counted only here; pages added or removed later are not noticed.
        _pageCount = _container.Transform.ChildCount;
        if (_scrollRectComponent.Horizontal && !_scrollRectComponent.Vertical) _horizontal = true;
        else if (_scrollRectComponent.Vertical && !_scrollRectComponent.Horizontal) _horizontal = false;
        else
        {
            Log.Warning($"The paged view on '{Name}' scrolls both ways or neither; its pages are laid out side by side.");
            _horizontal = true;
        }
        _lerp = false;
        // The order matters: SetPage reads the positions made here, and SetPageSelection needs the
        // images that InitPageSelection collects.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);
        BindStep(nextButton, () => LerpToPage(_currentPage + 1));
        BindStep(prevButton, () => LerpToPage(_currentPage - 1));
    }

    protected override void Update()
    {
        if (_container == null || _scrollRectRect == null) return;
        // A resized window changes the page size: lay the pages out again and stay on the page.
        if (ViewSize() != laidOutSize && !_dragging)
        {
            SetPagePositions();
            SetPage(_currentPage);
        }
        if (!_lerp) return;
        float dt = Time.UnscaledDeltaTime;
        // Covers a share of the remaining distance: at 60 frames a second and rate 10, about a
        // sixth each frame. The cap at 1 keeps a long frame from overshooting.
        Vector2 position = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, MathF.Min(decelerationRate * dt, 1f));
        // Squared distance, so this is within half a unit. The share alone would only creep
        // closer, so the last bit is a jump that ends the glide.
        if (Vector2.DistanceSquared(position, _lerpTo) < 0.25f)
        {
            position = _lerpTo;
            _lerp = false;
            _scrollRectComponent?.StopMovement();
        }
        _container.AnchoredPosition = position;
        if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
            ScaleIndicators(dt);
        }
    }

    private void BindStep(GameObject? buttonObject, Action step)
    {
        if (buttonObject == null) return;
        Button? button = buttonObject.GetComponent<Button>();
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(step);
    }

    /// <summary>
    /// The view's size along the paging axis, cut to whole units so that page positions stay whole
    /// numbers.
    /// </summary>
    private int ViewSize()
    {
        Rect r = _scrollRectRect!.Rect;
        return (int)(_horizontal ? r.Width : r.Height);
    }

    private void SetPagePositions()
    {
        RectTransform container = _container!;
        int s = ViewSize();
        laidOutSize = s;
        int c = _pageCount * s;
        // A swipe as long as a page has already brought another page near, so OnEndDrag leaves it
        // to the nearest-page rule.
        _fastSwipeThresholdMaxLimit = s;
        Rect view = _scrollRectRect!.Rect;
        var centre = new Vector2(0.5f, 0.5f);
        container.AnchorMin = centre;
        container.AnchorMax = centre;
        container.Pivot = centre;
        container.SizeDelta = _horizontal ? new Vector2(c, 0f) : new Vector2(0f, c);
        // Only provisional: both callers follow with SetPage, which puts the content on a page.
        container.AnchoredPosition = _horizontal ? new Vector2(c / 2, 0f) : new Vector2(0f, c / 2);
        _pagePositions.Clear();
        for (int i = 0; i < _pageCount; i++)
        {
            RectTransform pageRect = RectTransform.Of(container.Transform.GetChild(i).GameObject);
            // Three pages of 800 give c = 2400 and centres at -800, 0 and 800. A column runs from
            // the top down, so its signs are reversed.
            Vector2 at = _horizontal ? new Vector2(s / 2 - c / 2 + i * s, 0f) : new Vector2(0f, c / 2 - s / 2 - i * s);
            // Each page fills the view.
            pageRect.AnchorMin = centre;
            pageRect.AnchorMax = centre;
            pageRect.Pivot = centre;
            pageRect.SizeDelta = _horizontal ? new Vector2(s, view.Height) : new Vector2(view.Width, s);
            pageRect.AnchoredPosition = at;
            // The content moves opposite to the page it centres: a page at 800 needs the content
            // at -800.
            _pagePositions.Add(-at);
        }
    }

    private void SetPage(int index)
    {
        if (_pageCount == 0) return;
        index = Math.Clamp(index, 0, _pageCount - 1);
        _container!.AnchoredPosition = _pagePositions[index];
        _currentPage = index;
    }

    private void LerpToPage(int index)
    {
        if (_pageCount == 0) return;
        index = Math.Clamp(index, 0, _pageCount - 1);
        _lerpTo = _pagePositions[index];
        _lerp = true;
        _currentPage = index;
    }

    private void InitPageSelection()
    {
        // Both pictures and exactly one indicator per page are required, because indicators are
        // looked up by page index.
        _showPageSelection = unselectedPage is not null && selectedPage is not null && pageSelectionIcons != null
            && pageSelectionIcons.Transform.ChildCount == _pageCount;
        _pageSelectionImages.Clear();
        if (!_showPageSelection)
        {
            if (pageSelectionIcons != null) Log.Warning($"The paged view on '{Name}' has indicators that do not match its {_pageCount} pages; they are not used.");
            return;
        }
        // -1 means no page is recorded yet, so the first SetPageSelection only records its index
        // and leaves the pictures as they are.
        _previousPageSelectionIndex = -1;
        Transform icons = pageSelectionIcons!.Transform;
        for (int i = 0; i < icons.ChildCount; i++)
        {
            Image? image = icons.GetChild(i).GameObject.GetComponent<Image>();
            if (image == null)
            {
                Log.Warning($"Indicator {i} of the paged view on '{Name}' has no image; the indicators are not used.");
                // One missing image turns off the whole row, since skipping it would shift the
                // later images off their pages.
                _showPageSelection = false;
                _pageSelectionImages.Clear();
                return;
            }
            _pageSelectionImages.Add(image);
        }
    }

    private void SetPageSelection(int index)
    {
        if (!_showPageSelection || index == _previousPageSelectionIndex) return;
        if (_previousPageSelectionIndex >= 0)
        {
            _pageSelectionImages[_previousPageSelectionIndex].Picture = unselectedPage;
            _pageSelectionImages[index].Picture = selectedPage;
        }
        _previousPageSelectionIndex = index;
    }

    /// <summary>
    /// Moves each indicator a share of the way to its target size: with sizerTimer 15 at 60 frames
    /// a second, a quarter each frame. The others shrink back to a scale of one.
    /// </summary>
    private void ScaleIndicators(float dt)
    {
        float k = Axes.Clamp01(sizerTimer * dt);
        for (int i = 0; i < _pageSelectionImages.Count; i++)
        {
            Transform t = _pageSelectionImages[i].Transform;
            Vector3 target = i == _currentPage ? sizer : Vector3.One;
            if (t.LocalScale != target) t.LocalScale = Vector3.Lerp(t.LocalScale, target, k);
        }
    }

    /// <summary>
    /// Compares squared distances, which rank the same without a square root. Halfway between two
    /// pages the lower index wins, and with no pages the result is 0.
    /// </summary>
    private int GetNearestPage()
    {
        Vector2 position = _container!.AnchoredPosition;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(position, _pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        return nearest;
    }
}

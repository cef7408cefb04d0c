using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Widgets.Lists;

/// <summary>
/// A scrollable list that keeps views only for the items that fit its viewport: views leaving the view are reused
/// for the items entering it, and idle views wait in a pool. The layout (one column or a grid) comes from the
/// derived class. The list lays itself out again when the viewport changes size, and when the interface scale
/// setting changes once <see cref="BindSettings"/> has given it the settings.
/// Scrolling allocates nothing once the pool holds as many views as the viewport shows.
/// </summary>
public abstract class RecyclingScrollRect<T> : UIBehaviour
{
    // Filled by the scene: the scroll area (its viewport and content) and the recipe of one item view.
    public ScrollView? scrollView;
    public Template<ScrollViewItem<T>>? itemTemplate;

    private readonly List<T> _dataSource = [];
    private readonly Dictionary<int, ScrollViewItem<T>> _activeItems = [];
    private readonly Stack<ScrollViewItem<T>> _recycledItems = new();
    private ObjectPool<ScrollViewItem<T>>? _itemsPool;
    private Action<Vector2>? _onScrolled;
    private Action<ValueChangedArgs<float>>? _onScaleChanged;
    private Config<float>? _scaleSetting;
    private TweenHandle _scrollAnimation;
    private ListLayout _layout;
    private Vector2 _laidOutViewport = new(float.NaN);
    private float _shownOffset = float.NaN;
    private int _previousFirst, _previousLast = -1;
    private bool _initialized, _reloadPending;

    /// <summary>The items shown, a copy owned by the list.</summary>
    public IReadOnlyList<T> DataSource => _dataSource;

    /// <summary>The layout of the last reload.</summary>
    public ListLayout Layout => _layout;

    /// <summary>First and last data index with a view (last &lt; first when none).</summary>
    public int FirstShownIndex => _previousFirst;
    public int LastShownIndex => _previousLast;

    /// <summary>Views showing items now.</summary>
    public int ActiveItemCount => _activeItems.Count;

    /// <summary>Views ever made and not destroyed (shown and idle).</summary>
    public int CreatedItemCount => _itemsPool?.CountAll ?? 0;

    /// <summary>True while a <see cref="ScrollToIndex"/> animation runs.</summary>
    public bool IsScrollAnimating => _scrollAnimation.IsActive;

    /// <summary>Raised after a reload placed the views (the layout may have changed).</summary>
    public event Action? Reloaded;

    /// <summary>Replaces the items with a copy of <paramref name="items"/> and shows them.</summary>
    public void SetDataSource(IEnumerable<T> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (!ReferenceEquals(items, _dataSource))
        {
            _dataSource.Clear();
            _dataSource.AddRange(items);
        }
        ReloadItems();
    }

    /// <summary>Lays the list out again and redraws every shown item.</summary>
    public void ReloadItems()
    {
        if (!EnsureInitialized()) return;
        _reloadPending = false;
        var viewport = ViewportSize();
        _laidOutViewport = viewport;
        _layout = ComputeLayout(_dataSource.Count, viewport);
        var content = scrollView!.Content!;
        content.SizeDelta = new Vector2(content.SizeDelta.X, _layout.ContentHeight);
        UpdateVisibleRange(redraw: true);
        Reloaded?.Invoke();
    }

    /// <summary>Gives the view of <paramref name="index"/>, when one shows it, its data again.</summary>
    public void UpdateItem(int index)
    {
        if ((uint)index < (uint)_dataSource.Count && _activeItems.TryGetValue(index, out var item))
            item.SetData(_dataSource[index], index);
    }

    /// <summary>The view showing <paramref name="index"/>, if the item is in view.</summary>
    public bool TryGetShownItem(int index, out ScrollViewItem<T>? item) => _activeItems.TryGetValue(index, out item);

    /// <summary>The vertical normalised position that brings <paramref name="index"/> into view.</summary>
    public float ScrollTargetOf(int index) => _layout.ScrollTarget(Math.Clamp(index, 0, Math.Max(0, _dataSource.Count - 1)));

    public void JumpToIndex(int index)
    {
        if (!EnsureLaidOut() || _dataSource.Count == 0) return;
        StopScrolling();
        SetNormalizedPosition(ScrollTargetOf(index));
    }

    /// <summary>Scrolls to <paramref name="index"/> over <paramref name="duration"/> seconds, slowing at the end (out-quartic).</summary>
    public void ScrollToIndex(int index, float duration)
    {
        if (!EnsureLaidOut() || _dataSource.Count == 0) return;
        StopScrolling();
        var target = ScrollTargetOf(index);
        if (duration <= 0)
        {
            SetNormalizedPosition(target);
            return;
        }
        _scrollAnimation = Tween.Float(this, static list => list.scrollView!.VerticalNormalizedPosition,
            static (list, value) => list.SetNormalizedPosition(value), target, duration).SetEase(Ease.OutQuart);
    }

    public void JumpToItem(T item)
    {
        var index = _dataSource.IndexOf(item);
        if (index >= 0) JumpToIndex(index);
    }

    public void ScrollToItem(T item, float duration)
    {
        var index = _dataSource.IndexOf(item);
        if (index >= 0) ScrollToIndex(index, duration);
    }

    /// <summary>
    /// Lays the list out again whenever the interface scale setting of <paramref name="settings"/> changes (in the
    /// next frame, once the canvases have taken the new scale).
    /// </summary>
    public void BindSettings(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        UnbindSettings();
        _onScaleChanged ??= _ => _reloadPending = true;
        _scaleSetting = settings.Graphics.UIScaleFactor;
        _scaleSetting.Changed += _onScaleChanged;
    }

    /// <summary>The numbers of the layout for <paramref name="count"/> items in a viewport of <paramref name="viewportSize"/>.</summary>
    protected abstract ListLayout ComputeLayout(int count, Vector2 viewportSize);

    /// <summary>Puts a view at <paramref name="topLeft"/> (relative to the content's top-left corner).</summary>
    protected abstract void Place(ScrollViewItem<T> item, Vector2 topLeft);

    /// <summary>The size of one view as the template makes it.</summary>
    protected Vector2 TemplateSize { get; private set; }

    protected override void Awake() => EnsureInitialized();

    protected override void LateUpdate()
    {
        if (!_initialized) return;
        if (_scrollAnimation.IsActive && scrollView!.IsDragging) _scrollAnimation.Kill();
        if (_reloadPending || ViewportSize() != _laidOutViewport) ReloadItems();
        else RefreshIfScrolled();
    }

    protected override void OnDestroy()
    {
        UnbindSettings();
        _scrollAnimation.Kill();
        if (scrollView is not null && _onScrolled is not null) scrollView.ValueChanged -= _onScrolled;
    }

    private void UnbindSettings()
    {
        if (_scaleSetting is not null && _onScaleChanged is not null) _scaleSetting.Changed -= _onScaleChanged;
        _scaleSetting = null;
    }

    private void StopScrolling()
    {
        _scrollAnimation.Kill();
        scrollView!.StopMovement();
    }

    private void SetNormalizedPosition(float value)
    {
        scrollView!.VerticalNormalizedPosition = value;
        RefreshIfScrolled();
    }

    private void RefreshIfScrolled()
    {
        if (scrollView?.Content is not { } content) return;
        if (content.AnchoredPosition.Y != _shownOffset) UpdateVisibleRange(redraw: false);
    }

    private bool EnsureLaidOut()
    {
        if (!EnsureInitialized()) return false;
        if (float.IsNaN(_laidOutViewport.X) || _reloadPending) ReloadItems();
        return true;
    }

    private bool EnsureInitialized()
    {
        if (_initialized) return true;
        if (scrollView?.Content is not { } content || itemTemplate is null) return false;
        var template = itemTemplate;
        var parent = content.Transform;
        _itemsPool = new ObjectPool<ScrollViewItem<T>>(
            () => template.Instantiate(parent),
            onGet: static item =>
            {
                item.GameObject.SetActive(true);
                item.NotifyGet();
            },
            onRelease: static item =>
            {
                item.NotifyRelease();
                item.GameObject.SetActive(false);
            },
            onDestroy: static item => GameObject.Destroy(item.GameObject),
            initialCapacity: 10, maxIdle: 10000, isUsable: static item => !item.IsDestroyed);
        // One view made now tells the size of every view, and waits in the pool for the first item.
        var probe = _itemsPool.Get();
        TemplateSize = probe.RectTransform.Size;
        _itemsPool.Release(probe);
        _onScrolled = _ => RefreshIfScrolled();
        scrollView.ValueChanged += _onScrolled;
        _initialized = true;
        return true;
    }

    private Vector2 ViewportSize() => scrollView!.Viewport.Size;

    private void UpdateVisibleRange(bool redraw)
    {
        var content = scrollView!.Content!;
        _shownOffset = content.AnchoredPosition.Y;
        var count = _dataSource.Count;
        if (count == 0)
        {
            for (var i = _previousFirst; i <= _previousLast; i++)
                if (_activeItems.Remove(i, out var shown)) _itemsPool!.Release(shown);
            _activeItems.Clear();
            _previousFirst = 0;
            _previousLast = -1;
            return;
        }

        var first = _layout.FirstIndex(_shownOffset);
        var last = _layout.LastIndex(first);
        for (var i = _previousFirst; i <= _previousLast; i++)
            if ((i < first || i > last) && _activeItems.Remove(i, out var leaving)) _recycledItems.Push(leaving);

        for (var i = first; i <= last; i++)
        {
            if (_activeItems.TryGetValue(i, out var item))
            {
                if (!redraw) continue;
                item.SetData(_dataSource[i], i);
            }
            else
            {
                item = _recycledItems.Count > 0 ? _recycledItems.Pop() : _itemsPool!.Get();
                item.SetData(_dataSource[i], i);
                _activeItems[i] = item;
            }
            Place(item, _layout.PositionOf(i));
        }

        while (_recycledItems.Count > 0) _itemsPool!.Release(_recycledItems.Pop());
        _previousFirst = first;
        _previousLast = last;
    }
}

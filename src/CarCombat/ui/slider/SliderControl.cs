/*
 * Turns a list of state values into items, circles and a slider whose value is measured in item
 * indexes. SetControlStates rebuilds everything and starts FitTrack, which sizes the track a frame
 * later. A press on an item arrives in OnItemPressed and a drag is noticed by OnUpdate; both raise
 * OnSelectedState and then call SetOnlyActiveItem. OnUpdate also slides a released handle to the
 * active item. No selected index is stored: the active item is the one whose active image is
 * showing.
 */
using System.Collections;
using Engine;
using Engine.UI;

/// <summary>
/// Picks one of up to three states: an item per state along a track of circles, and a handle that slides between
/// them. Dragging the handle or pressing an item selects a state and reports its value.
/// </summary>
public class SliderControl : Component
{
    public const float SLIDER_SPEED = 20f;
    const int MaxItems = 3;
    const float SliderExtraWidth = 217f;

    public event Action<uint>? OnSelectedState;

    SceneObject? _itemTemplate;
    CustomSlider? _slider;
    SliderHandle? _handle;
    Transform? _circleBackgroundsParent;
    Transform? _circleForegroundsParent;
    SceneObject? _circleBackgroundTemplate;
    SceneObject? _circleForegroundTemplate;
    readonly List<SceneObject> _circlesBackground = new();
    readonly List<SceneObject> _circlesForeground = new();
    RectTransform? _backgroundLine;
    Canvas? _canvas;
    Dictionary<uint, SliderItem>? _itemsDictionary;
    // The map's insertion order, kept beside it so lookups by index stay in the order the states were given.
    readonly List<SliderItem> _items = new();

    public int ItemsCount => _itemsDictionary?.Count ?? 0;

    public CustomSlider? Slider => _slider;

    public SliderHandle? Handle => _handle;

    public RectTransform? BackgroundLine => _backgroundLine;

    protected override void OnWake()
    {
        _itemTemplate = Transform.Find("ItemsPanel/Items/ItemTemplate")?.SceneObject;
        _slider = Transform.Find("Slider")?.SceneObject.GetComponent<CustomSlider>();
        _handle = Transform.Find("Slider/Handle Slide Area/Handle")?.SceneObject.GetComponent<SliderHandle>();
        _circleBackgroundsParent = Transform.Find("ItemsPanel/Background/CircleBackgrounds");
        _circleForegroundsParent = Transform.Find("ItemsPanel/Background/CircleForegrounds");
        _circleBackgroundTemplate = _circleBackgroundsParent?.Find("CircleTemplate")?.SceneObject;
        _circleForegroundTemplate = _circleForegroundsParent?.Find("CircleTemplate")?.SceneObject;
        _circleBackgroundTemplate?.SetActive(false);
        _circleForegroundTemplate?.SetActive(false);
        _backgroundLine = Transform.Find("ItemsPanel/Background/Line")?.SceneObject.GetComponent<RectTransform>();
        _canvas = GetComponentInParent<WindowsController>(true)?.Canvas ?? GetComponentInParent<Canvas>(true);
    }

    /// <summary>
    /// The handle stays hidden until an item is active; OnUpdate then shows it.
    /// </summary>
    protected override void OnStart() => _handle?.SetShowState(false);

    public void SetControlStates(IReadOnlyList<uint> argument)
    {
        Clear();
        _itemsDictionary = new Dictionary<uint, SliderItem>();
        if (_itemTemplate is not null)
        {
            var parent = _itemTemplate.Transform.Parent;
            for (int i = 0; i < argument.Count && i < MaxItems; i++)
            {
                var copy = Objects.Instantiate(_itemTemplate, parent);
                var item = copy.AddComponent<SliderItem>();
                // The template is switched off at the end of this method, so on a later call its
                // copies start inactive and need switching on.
                copy.SetActive(true);
                // Add throws on a repeated key, so the state values given must be distinct.
                _itemsDictionary.Add(argument[i], item);
                _items.Add(item);
            }
        }
        MakeCircles(_circleBackgroundTemplate, _circlesBackground, argument.Count);
        MakeCircles(_circleForegroundTemplate, _circlesForeground, argument.Count);
        StartRoutine(FitTrack());
        foreach (var item in _items) item.OnClick += OnItemPressed;
        _itemTemplate?.SetActive(false);
    }

    /// <summary>
    /// Removes only the copies; the templates are not in these lists and survive for the next
    /// build.
    /// </summary>
    void Clear()
    {
        foreach (var item in _items) EngineObject.Destroy(item.SceneObject);
        _items.Clear();
        _itemsDictionary?.Clear();
        foreach (var c in _circlesBackground) EngineObject.Destroy(c);
        foreach (var c in _circlesForeground) EngineObject.Destroy(c);
        _circlesBackground.Clear();
        _circlesForeground.Clear();
    }

    static void MakeCircles(SceneObject? template, List<SceneObject> into, int count)
    {
        if (template is null) return;
        for (int i = 0; i < count; i++)
        {
            var circle = Objects.Instantiate(template, template.Transform.Parent);
            circle.SetActive(true);
            into.Add(circle);
        }
    }

    // Circles take their places in the layout pass, so the track is measured a frame later.
    IEnumerator FitTrack()
    {
        yield return null;
        float distance = 0f;
        if (_circlesBackground.Count > 0)
        {
            var first = _circlesBackground[0].GetComponent<RectTransform>();
            var last = _circlesBackground[^1].GetComponent<RectTransform>();
            if (first is not null && last is not null) distance = MathF.Abs(last.AnchoredPosition.X - first.AnchoredPosition.X);
        }
        if (_backgroundLine is not null) _backgroundLine.SizeDelta = _backgroundLine.SizeDelta with { X = distance };
        var sliderRect = _slider?.GetComponent<RectTransform>();
        if (sliderRect is not null) sliderRect.SizeDelta = sliderRect.SizeDelta with { X = distance + SliderExtraWidth };
        // One unit per item index: three circles give a maximum of 2. The lower bound keeps an
        // empty list at 0 instead of -1.
        if (_slider is not null) _slider.MaxValue = Math.Max(0, _circlesBackground.Count - 1);
    }

    void OnItemPressed(SliderItem item)
    {
        // Listeners are called before the switch, so during the event GetActiveItem still returns
        // the previous item. A press on the item already active is reported too, unlike a drag.
        OnSelectedState?.Invoke(GetStateFromButton(item));
        SetOnlyActiveItem(item);
    }

    public void SetActiveItemForState(uint state) => SetOnlyActiveItem(GetButtonFromState(state));

    void SetOnlyActiveItem(SliderItem? item)
    {
        // Null comes from GetButtonFromState for an unknown state and leaves the selection as it
        // is.
        if (item is null || item.IsActive) return;
        // Has to be read before the loop below activates the item, or it would be true in every
        // case.
        bool hadActive = HaveActiveItem();
        foreach (var other in _items) other.SetActiveState(ReferenceEquals(other, item));
        _handle?.SetHandleSprite(item.ActiveSprite);
        // The first selection puts the handle straight on its item; after that OnUpdate slides it
        // there.
        if (!hadActive && _slider is not null) _slider.Value = _items.IndexOf(item);
    }

    public SliderItem? GetActiveItem()
    {
        int index = GetActiveItemIndex();
        return index < 0 ? null : _items[index];
    }

    /// <summary>
    /// IsActive looks at the whole hierarchy, so this also gives -1 while a parent of the items is
    /// inactive.
    /// </summary>
    public int GetActiveItemIndex()
    {
        for (int i = 0; i < _items.Count; i++)
            if (_items[i].IsActive) return i;
        return -1;
    }

    public bool HaveActiveItem() => GetActiveItemIndex() >= 0;

    public SliderItem? GetItem(int index) => index >= 0 && index < _items.Count ? _items[index] : null;

    /// <summary>
    /// The map is keyed by state, so the item is searched for among the values; an item not found
    /// gives 0.
    /// </summary>
    public uint GetStateFromButton(SliderItem item)
    {
        if (_itemsDictionary is null) return 0;
        foreach (var pair in _itemsDictionary)
            if (ReferenceEquals(pair.Value, item)) return pair.Key;
        return 0;
    }

    public SliderItem? GetButtonFromState(uint state) =>
        _itemsDictionary is not null && _itemsDictionary.TryGetValue(state, out var item) ? item : null;

    /// <summary>
    /// Each item owns the values within half a unit of its index, cut off at the ends of the track.
    /// Three items get 0 to 0.5, 0.5 to 1.5 and 1.5 to 2.
    /// </summary>
    public void GetSliderValueRangeForItemIndex(int itemIndex, out float min, out float max)
    {
        if (itemIndex == 0)
        {
            min = 0f;
            max = 0.5f;
            return;
        }
        min = itemIndex - 0.5f;
        max = itemIndex == _items.Count - 1 ? itemIndex : itemIndex + 0.5f;
    }

    int ItemIndexForValue(float value)
    {
        for (int i = 0; i < _items.Count; i++)
        {
            GetSliderValueRangeForItemIndex(i, out float min, out float max);
            // Neighbouring ranges share their border, and the lower index wins: 0.5 gives item 0,
            // not item 1.
            if (value >= min && value <= max) return i;
        }
        return -1;
    }

    protected override void OnUpdate()
    {
        bool active = HaveActiveItem();
        _handle?.SetShowState(active);
        if (!active || _slider is null) return;
        int activeIndex = GetActiveItemIndex();
        // While the handle is held, the pointer sets the slider's value, so this branch returns
        // without sliding it.
        if (_handle is not null && _handle.HandleIsPressed)
        {
            int under = ItemIndexForValue(_slider.Value);
            // Leaving early while the handle is still over the active item gives one report per
            // change instead of one per frame.
            if (under < 0 || under == activeIndex) return;
            var item = _items[under];
            OnSelectedState?.Invoke(GetStateFromButton(item));
            SetOnlyActiveItem(item);
            return;
        }
        float step = SLIDER_SPEED * Engine.Time.DeltaTime;
        float delta = activeIndex - _slider.Value;
        // Snapping within the last step keeps the handle from overshooting. With a frame time of
        // 0.02 the step is 0.4, so from 0 to index 1 the value goes 0.4, 0.8 and then, with 0.2
        // left, exactly 1.
        _slider.Value = MathF.Abs(delta) < step ? activeIndex : _slider.Value + MathF.Sign(delta) * step;
    }

    public void CheckKeyboardInput() { }

    public void PlaySelectView(System.Numerics.Vector2 from, System.Numerics.Vector2 to) { }
}

/*
 * Keeps a selected index into a list of options and shows that option in a caption. A click runs
 * Show, which builds a blocker and a scrolling list directly under the canvas, with one
 * DropdownEntry per option. Clicking an entry calls Choose, which stores the index through Value
 * and then closes the list; clicking the blocker only closes it. Both objects are held in fields
 * until Hide destroys them, and disabling the drop-down also runs Hide.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One option of a drop-down: a text and an optional sprite.</summary>
public sealed class DropdownOption
{
    public string Text { get; set; } = "";
    public Sprite? Image { get; set; }

    public DropdownOption() { }
    public DropdownOption(string text, Sprite? image = null) { Text = text; Image = image; }
}

/// <summary>
/// A button that opens a list of options and keeps the selected index. The open list is placed under the drop-down
/// on top of its canvas (a full-screen blocker behind it closes it), scrolls when it is longer than
/// <see cref="ListHeight"/>, and makes one entry per option from <see cref="ItemTemplate"/> (its first text shows the
/// option's text, an image named "Item Image" its sprite) or, without a template, a plain entry.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Never negative, but it can point past the end when Options is shortened directly;
    /// RefreshShownValue then shows an empty caption.
    /// </summary>
    int _value;
    SceneObject? _list, _blocker;

    /// <summary>
    /// Changing this list directly does not update the caption; call RefreshShownValue afterwards.
    /// An open list keeps the entries it was built with.
    /// </summary>
    public List<DropdownOption> Options { get; } = new();
    [TemplateField] public Text? CaptionText { get; set; }
    [TemplateField] public Image? CaptionImage { get; set; }
    [TemplateField] public RectTransform? ItemTemplate { get; set; }
    [TemplateField] public float ItemHeight { get; set; } = 60f;
    [TemplateField] public float ListHeight { get; set; } = 300f;
    [TemplateField] public Color ListColor { get; set; } = new(0.15f, 0.15f, 0.2f, 0.95f);
    [TemplateField] public Color ItemColor { get; set; } = new(1f, 1f, 1f, 0.08f);
    [TemplateField] public Color ItemTextColor { get; set; } = Color.White;
    [TemplateField] public TemplateEvent<int> OnValueChanged { get; set; } = new();

    /// <summary>
    /// Asks whether the list object is alive, so a list destroyed by other code counts as closed.
    /// </summary>
    public bool IsExpanded => _list.IsAlive();
    /// <summary>The open list's root (none while closed).</summary>
    public SceneObject? List => _list.OrNull();

    /// <summary>The selected index; setting it refreshes the caption and raises the event when it changed.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    void Set(int value, bool notify)
    {
        // An out-of-range index is pulled to the nearest option: with 3 options, 9 becomes 2. The
        // empty case is split off because Math.Clamp throws when its maximum, here -1, is below
        // its minimum.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        bool changed = value != _value;
        _value = value;
        RefreshShownValue();
        // Runs last, so handlers already see the new value and caption. The comparison uses the
        // clamped index, so asking for 9 when 2 is the last option and already selected raises
        // nothing.
        if (changed && notify) OnValueChanged.Invoke(value);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new DropdownOption(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<DropdownOption> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Resets the index without raising OnValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var option = _value < Options.Count ? Options[_value] : null;
        if (CaptionText is not null) CaptionText.Content = option?.Text ?? "";
        if (CaptionImage is not null)
        {
            CaptionImage.Sprite = option?.Image;
            // A disabled graphic is skipped by the canvas, so an option without a sprite leaves no
            // blank image behind.
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The list and blocker hang under the canvas, not under this object, so they would stay on
        // screen if they were not removed here.
        Hide();
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractable()) return;
        var self = GetComponent<RectTransform>();
        var canvas = self?.RootCanvas;
        if (self is null || canvas is null) return;
        var root = canvas.Transform;

        // Made before the list so that it lies behind it: the canvas draws siblings in order, and
        // its Raycast tests the last drawn first.
        var blocker = RectTransform.Create("Blocker", root);
        blocker.Stretch();
        // Canvas.Raycast finds only graphics, so the blocker needs an image to receive clicks; the
        // clear colour keeps it invisible.
        blocker.SceneObject.AddComponent<Image>().Color = Color.Clear;
        blocker.SceneObject.AddComponent<DropdownCloser>().Owner = this;
        _blocker = blocker.SceneObject;

        // Under the drop-down, in canvas units from the canvas's lower-left corner.
        var screen = self.ScreenRect;
        float scale = canvas.ScaleFactor;
        // Grows with the options up to ListHeight: by default 3 options give 180 and 10 give 300,
        // which then scrolls. With no options it is still one item high.
        float height = MathF.Min(ListHeight, ItemHeight * Math.Max(1, Options.Count));
        var list = RectTransform.Create("Dropdown List", root);
        list.AnchorMin = list.AnchorMax = Vector2.Zero;
        // With the pivot at its top left, the list hangs down from the drop-down's lower-left
        // corner.
        list.Pivot = new Vector2(0f, 1f);
        // ScreenRect is in pixels, so it is divided by the canvas scale: an XMin of 200 at scale 2
        // becomes 100.
        list.AnchoredPosition = new Vector2(screen.XMin / scale, screen.YMin / scale);
        list.SizeDelta = new Vector2(screen.Width / scale, height);
        list.SceneObject.AddComponent<Image>().Color = ListColor;
        _list = list.SceneObject;

        var content = RectTransform.Create("Content", list.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        // Full height of all the items, which may exceed the list's own height; the zero width
        // adds nothing to the stretched anchors.
        content.SizeDelta = new Vector2(0f, ItemHeight * Options.Count);
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlWidth = true;
        var scroll = list.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;

        for (int i = 0; i < Options.Count; i++) MakeItem(content.Transform, i);
        // Opens the list scrolled towards the selection: the first option gives 1 and the last 0,
        // so index 2 of 5 gives 0.5. The count check avoids dividing by zero for a single option.
        scroll.VerticalNormalizedPosition = 1f - (Options.Count > 1 ? (float)_value / (Options.Count - 1) : 0f);
    }

    void MakeItem(Transform parent, int index)
    {
        var option = Options[index];
        RectTransform item;
        if (ItemTemplate is not null)
        {
            item = Objects.Instantiate(ItemTemplate, parent);
            // The copy is switched on explicitly, so the template itself may be kept inactive in
            // the scene.
            item.SceneObject.SetActive(true);
        }
        else
        {
            item = RectTransform.Create("Item", parent);
            // Marks the selected entry by tripling its alpha, 0.08 to 0.24 by default. Entries
            // made from a template get no such mark.
            item.SceneObject.AddComponent<Image>().Color = index == _value ? ItemColor.WithAlpha(ItemColor.A * 3f) : ItemColor;
            var label = RectTransform.Create("Item Label", item.Transform);
            label.Stretch();
            label.OffsetMin = new Vector2(16f, 0f);
            var t = label.SceneObject.AddComponent<Text>();
            t.Alignment = TextAnchor.MiddleLeft;
            t.Color = ItemTextColor;
            t.FontSize = CaptionText?.FontSize ?? 28;
        }
        item.SizeDelta = new Vector2(item.SizeDelta.X, ItemHeight);
        item.SceneObject.Name = $"Item {index}: {option.Text}";
        // From here both kinds of entry are treated alike; for a plain one this finds the label
        // made above. A template without a text or image simply skips that part.
        var text = item.SceneObject.GetComponentInChildren<Text>();
        if (text is not null) text.Content = option.Text;
        var image = item.Transform.Find("Item Image")?.SceneObject.GetComponent<Image>();
        if (image is not null) image.Sprite = option.Image;
        var entry = item.SceneObject.AddComponentOnce<DropdownEntry>();
        entry.Owner = this;
        // Fixed when the entry is made, and passed to Choose on a click.
        entry.Index = index;
    }

    public void Hide()
    {
        if (_list.IsAlive()) EngineObject.Destroy(_list);
        if (_blocker.IsAlive()) EngineObject.Destroy(_blocker);
        // Clearing the fields makes IsExpanded false at once and lets Hide be called again with
        // nothing to do.
        _list = null;
        _blocker = null;
    }

    internal void Choose(int index)
    {
        // The event runs while the list is still open. A handler that disables the drop-down
        // closes it first, and the Hide below then finds nothing left. Picking the current option
        // just closes the list.
        Value = index;
        Hide();
    }
}

/// <summary>An entry of an open drop-down list.</summary>
public sealed class DropdownEntry : Component, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }
    public int Index { get; set; }

    public void OnPointerClick(PointerEventData e) => Owner?.Choose(Index);
}

/// <summary>The full-screen blocker behind an open list: a click closes the list.</summary>
public sealed class DropdownCloser : Component, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData e) => Owner?.Hide();
}

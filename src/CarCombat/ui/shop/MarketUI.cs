/*
 * Runs the shop window: it clones a tab and creates a section for each section of a market, and
 * keeps one section open at a time. OnInit finds the window's parts and creates the preview stage,
 * which SetMarket needs when it hands that stage to the sections. Tab clicks go through
 * OpenSection to SetActiveSection, which hides the old section and opens the new one. Closing the
 * window tears down the previewers and the stage.
 */
using Engine;
using Engine.UI;

/// <summary>The shop: one tab and one section per market section, and the 3D preview of the selected item.</summary>
public class MarketUI : ParameterlessWindow
{
    public const string PreviewContainerPath = "UI/ItemPreviews/ItemPreviewContainer";
    /// <summary>What a tap on an offer the player cannot afford says, with the coins still missing.</summary>
    public const string NotEnoughCoinsFormat = "Not enough coins: {0} more needed";
    /// <summary>Seconds a notice stays up.</summary>
    public const float NoticeSeconds = 1.8f;

    Transform? _shopParent;
    Transform? _tabsParent;
    ShopTab? _tabUITemplate;
    SceneObject? _previewContainer;
    Button? _closeButton;
    SceneObject? _notice;
    Text? _noticeText;
    float _noticeLeft;
    /// <summary>
    /// Runs parallel to _sections: the tab at an index opens the section at the same index, so both
    /// lists must be filled and cleared together.
    /// </summary>
    readonly List<ShopTab> _tabs = new();
    readonly List<BaseMarketSectionUI> _sections = new();
    Market? _market;
    /// <summary>
    /// -1 means no section has been opened yet.
    /// </summary>
    int _activeSection = -1;

    public int SectionsCount => _sections.Count;
    internal IReadOnlyList<ShopTab> Tabs => _tabs;
    internal IReadOnlyList<BaseMarketSectionUI> Sections => _sections;
    internal int ActiveSection => _activeSection;
    internal SceneObject? PreviewContainer => _previewContainer;
    /// <summary>The notice's text while it is up, or none.</summary>
    public string? Notice => _notice is { ActiveSelf: true } ? _noticeText?.Content : null;

    protected override void OnInit()
    {
        _shopParent = Part("SubWindowsContainer");
        _tabsParent = Part("TabsContainer");
        // The first tab in the layout serves as the template: it is hidden here and cloned for
        // each section, and the clones are switched on one by one.
        _tabUITemplate = _tabsParent.ChildCount > 0 ? _tabsParent.GetChild(0).SceneObject.GetComponent<ShopTab>() : null;
        if (_tabUITemplate is null) throw new InvalidOperationException("MarketUI: TabsContainer's first child has no ShopTab.");
        _tabUITemplate.SceneObject.SetActive(false);
        _previewContainer = Assets.Create<SceneObject>(PreviewContainerPath);
        ShowPreviewTexture();
        Window self = this;
        self.OnClose += AfterCloseAction;
        _closeButton = Part("CloseButton").SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException("MarketUI: CloseButton has no button.");
        _closeButton.OnClick.AddListener(Close);
        // The notice is optional, unlike the parts fetched through Part: without it ShowNotice
        // does nothing.
        _notice = Transform.FindRecursive("Notice")?.SceneObject;
        _noticeText = _notice?.GetComponentInChildren<Text>(true);
    }

    /// <summary>Shows a short notice over the grid for <see cref="NoticeSeconds"/> of real time.</summary>
    public void ShowNotice(string text)
    {
        if (_notice is null || _noticeText is null) return;
        _noticeText.Content = text;
        _notice.SetActive(true);
        // A new notice restarts the full time, even if an earlier one was about to go.
        _noticeLeft = NoticeSeconds;
    }

    protected override void OnUpdate()
    {
        if (_noticeLeft <= 0f) return;
        // Unscaled time lets the notice run out even while game time is frozen.
        _noticeLeft -= Time.UnscaledDeltaTime;
        if (_noticeLeft <= 0f) _notice?.SetActive(false);
    }

    public void SetMarket(Market market)
    {
        _market = market;
        DestroySections();
        foreach (var marketSection in market.Sections)
        {
            var tab = Objects.Instantiate(_tabUITemplate!, _tabsParent);
            tab.Init();
            tab.SetClickAction(OpenSection);
            tab.SceneObject.SetActive(true);
            tab.SetSpriteFromPath(marketSection.PreviewPath);
            _tabs.Add(tab);

            var section = MarketSectionFactory.CreateSection(marketSection.Shop, _shopParent!);
            section.NeedPurchaseConfirmation = market.ConfirmationForPurchase;
            section.SceneObject.SetActive(true);
            _sections.Add(section);
        }
        // Previewers are made once the sections exist, and all of them share the one stage.
        foreach (var section in _sections) section.SetPreviewContainer(_previewContainer!.Transform);
        // Every section starts hidden, then the first is opened. DestroySections has reset the
        // active index to -1, so index 0 is not turned away as already open. A market without
        // sections opens nothing.
        for (int i = 0; i < _sections.Count; i++) HideSection(i);
        SetActiveSection(0);
    }

    public void SetActiveSection(int index)
    {
        // Repeated and out-of-range indexes are ignored, including the -1 that OpenSection passes
        // for a tab not in the list.
        if (index == _activeSection || index < 0 || index >= _sections.Count) return;
        if (_activeSection >= 0) HideSection(_activeSection);
        _tabs[index].SetActiveState(true);
        _sections[index].Open();
        _activeSection = index;
    }

    public void OpenSection(ShopTab tab) => SetActiveSection(_tabs.IndexOf(tab));

    public void HideAllSections()
    {
        for (int i = 0; i < _sections.Count; i++) HideSection(i);
    }

    /// <summary>
    /// Unsubscribes itself so it runs once, then lets the sections destroy their previewers before
    /// the stage that holds them goes.
    /// </summary>
    public void AfterCloseAction(Window window)
    {
        Window self = this;
        self.OnClose -= AfterCloseAction;
        foreach (var section in _sections) section.Close();
        if (_previewContainer.IsAlive()) Destroy(_previewContainer);
        _previewContainer = null;
    }

    // A second market replaces the first one's tabs, sections and previews.
    void DestroySections()
    {
        foreach (var tab in _tabs) Destroy(tab.SceneObject);
        foreach (var section in _sections)
        {
            // Close must come as well as Destroy, because the section's previewer sits under the
            // stage, which outlives a change of market.
            section.Close();
            Destroy(section.SceneObject);
        }
        _tabs.Clear();
        _sections.Clear();
        _activeSection = -1;
    }

    void HideSection(int index)
    {
        _tabs[index].SetActiveState(false);
        _sections[index].Hide();
    }

    /// <summary>
    /// Connects the stage's camera to the window's picture; reading Texture creates the texture if
    /// the stage has none yet. Must follow the creation of the stage in OnInit.
    /// </summary>
    void ShowPreviewTexture()
    {
        var image = Transform.FindRecursive("PreviewImage")?.SceneObject.GetComponent<RawImage>();
        var stage = _previewContainer!.GetComponent<ItemPreviewContainer>();
        if (image is not null && stage is not null) image.RenderTexture = stage.Texture;
    }

    /// <summary>
    /// For parts the window cannot work without: a missing one fails at once with its name.
    /// </summary>
    Transform Part(string name) =>
        Transform.FindRecursive(name) ?? throw new InvalidOperationException("MarketUI: the window has no " + name + ".");
}

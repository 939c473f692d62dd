/*
 * Builds a shop's tiles page by page and turns taps on them into selecting, equipping or buying.
 * Init loads the page template, SetShop fills the pages, SetPreviewContainer attaches the preview,
 * and Open then picks the item to show. OnItemClick compares the tap with the selection held by
 * the pages, acts on the shop, and refreshes preview and tiles. A purchase that needs confirming
 * leaves that path and finishes in ConfirmationWindowResult.
 */
using Engine;
using Zentrova.Autogen;

/// <summary>
/// One market section: its shop's items on pages of tiles, the 3D preview of the selected item, and the
/// tap rules that pick the market operation (equip, buy, confirm).
/// </summary>
public class BaseMarketSectionUI : Component
{
    public static string SectionTemplate { get; } = "UI/Templates/DefaultSection";
    public static string PageTemplate { get; } = "UI/Templates/PageTemplate";

    public bool NeedPurchaseConfirmation { get; set; }
    public BaseShop? Shop { get; private set; }

    ShopPageUI? _pageTemplate;
    Transform? _pagesContainer;
    readonly List<ShopPageUI> _pages = new();
    ConfBaseShopItem? _selectedItem;
    BaseItemPreviewer? _itemPreviewer;
    ConfirmationWindow? _confirmationWindow;
    /// <summary>
    /// The tile's callback for a purchase awaiting confirmation; it is held from the tap until the
    /// popup answers.
    /// </summary>
    ItemClickResult? _itemClickResult;

    internal IReadOnlyList<ShopPageUI> Pages => _pages;
    internal ConfBaseShopItem? SelectedItem => _selectedItem;
    internal BaseItemPreviewer? Previewer => _itemPreviewer;

    /// <summary>
    /// Needed before SetShop, because FillItems instantiates the page template under this
    /// container.
    /// </summary>
    public void Init()
    {
        _pagesContainer = Transform.Find("View/Content")
            ?? throw new InvalidOperationException("Shop section template has no View/Content.");
        _pageTemplate = Assets.Load<ShopPageUI>(PageTemplate);
    }

    public void SetShop(BaseShop shop)
    {
        Shop = shop;
        FillItems();
    }

    /// <summary>
    /// Fills the last page before making another: if a page holds 6 tiles, 8 items give one page of
    /// 6 and one of 2. Tiles are added after those already present; nothing is cleared here.
    /// </summary>
    public void FillItems()
    {
        var shop = Shop!;
        for (int i = 0; i < shop.ItemsCount; i++)
        {
            ShopPageUI page;
            if (_pages.Count > 0 && _pages[^1].RemainingSlots > 0)
            {
                page = _pages[^1];
            }
            else
            {
                page = Objects.Instantiate(_pageTemplate!, _pagesContainer);
                page.Init();
                page.SceneObject.SetActive(true);
                _pages.Add(page);
            }
            // The state getter and click action go in ahead of AddItem, so the page already has
            // both when it takes the item.
            page.SetItemStateGetter(shop.GetItemShopState);
            page.SetItemClickAction(OnItemClick);
            page.AddItem(shop.GetItemAt(i));
        }
    }

    /// <summary>
    /// Shop must be set, since its type picks the previewer. Before the first Open nothing is
    /// selected, so the last step leaves the preview alone.
    /// </summary>
    public void SetPreviewContainer(Transform container)
    {
        _itemPreviewer = FactorySectionItemPreview.CreateItemPreview(Shop!.Type);
        _itemPreviewer.SceneObject.Layer = container.SceneObject.Layer;
        _itemPreviewer.Transform.SetParent(container, false);
        ShowSelectedInPreview();
    }

    /// <summary>
    /// Each opening goes back to the equipped item, so an unbought item tapped earlier does not
    /// stay selected. An empty shop gives no selection: the pages are reset and the preview's item
    /// is left unchanged.
    /// </summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        _selectedItem = EquippedOrFirstItem();
        ShowSelectedInPreview();
        SelectOnPages(_selectedItem);
        _itemPreviewer?.Show(true);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        _itemPreviewer?.Hide(true);
    }

    /// <summary>
    /// The previewer hangs under the shared stage, not under this section, so destroying the
    /// section would not remove it. Clearing the field makes a second call harmless.
    /// </summary>
    public void Close()
    {
        if (_itemPreviewer.IsAlive()) Destroy(_itemPreviewer!.SceneObject);
        _itemPreviewer = null;
    }

    /// <summary>
    /// The first tap on an item selects it and equips it if owned; only a tap on the already
    /// selected item can buy. For example, an unowned item at 500 with 300 coins gives None on the
    /// first tap and NoMoney on the second, with a notice of 200 missing both times.
    /// </summary>
    public void OnItemClick(ConfBaseShopItem itemConf, ItemClickResult? result)
    {
        var shop = Shop!;
        var state = shop.GetStateForItem(itemConf);
        var outcome = EnumClickResult.None;
        // The pages' selection is the reference here. Open marks the equipped item on them, so the
        // first tap on that one already counts as a second tap and changes nothing.
        bool secondTap = TryGetSelectedItemId(out uint selectedId) && selectedId == itemConf.itemAmount.protoId;
        if (!secondTap)
        {
            if (state.IsHas && !state.IsEquipped)
            {
                EquipAndSave(itemConf);
                outcome = EnumClickResult.Equipped;
            }
        }
        else if (state.IsEquipped)
        {
            outcome = EnumClickResult.None;
        }
        else if (state.IsHas)
        {
            EquipAndSave(itemConf);
            outcome = EnumClickResult.Equipped;
        }
        else if (!shop.HaveMoney(itemConf.price))
        {
            outcome = EnumClickResult.NoMoney;
        }
        else if (!NeedPurchaseConfirmation)
        {
            PurchaseAndEquipItem(itemConf);
            outcome = EnumClickResult.Purchased;
        }
        else
        {
            // The answer comes later, so the callback is stored and the method returns without
            // reporting an outcome. Selection and preview were already moved by the first tap.
            _itemClickResult = result;
            OpenConfirmation(itemConf);
            return;
        }

        result?.Invoke(outcome);
        // An offer the player cannot afford says so at each tap, the first (which only selects it) included.
        if (!state.IsHas && !shop.HaveMoney(itemConf.price))
            GetComponentInParent<MarketUI>()?.ShowNotice(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                MarketUI.NotEnoughCoinsFormat, itemConf.price - Save.Inventory.GetConsumableItemAmount(Zentrova.Autogen.EnumConsumable.COIN)));
        // Selection moves only after the outcome is settled, or each first tap would look like a
        // second one. All tiles are then synced, because equipping one item also changes the tile
        // that was equipped before.
        _selectedItem = itemConf;
        _itemPreviewer?.ChangeItem(itemConf, NeedShadedItem(itemConf));
        SelectOnPages(itemConf);
        SyncAllItems();
    }

    /// <summary>
    /// Without withUpdate the pages keep their old selection, and the next tap is still judged
    /// against that one.
    /// </summary>
    public void ChangeSelectedItem(ConfBaseShopItem itemConf, bool withUpdate)
    {
        _selectedItem = itemConf;
        ShowSelectedInPreview();
        if (withUpdate) SelectOnPages(itemConf);
    }

    public List<ShopItemUI> Items()
    {
        var items = new List<ShopItemUI>();
        foreach (var page in _pages) items.AddRange(page.Items);
        return items;
    }

    /// <summary>
    /// True only for an unbought item whose price the player can pay; owned and unaffordable items
    /// both give false.
    /// </summary>
    public bool NeedShadedItem(ConfBaseShopItem item) =>
        Shop!.GetItemShopState(item) == ItemShopState.NotPurchased && Shop.HaveMoney(item.price);

    // One save after the purchase and the equip together: a crash between them must not lose the choice.
    void PurchaseAndEquipItem(ConfBaseShopItem item)
    {
        Shop!.TryBuyItem(item);
        Shop.TryEquipItem(item);
        G.SaveAfterChange();
        // The confirmation path reaches this method after OnItemClick has returned, so the tiles
        // must be refreshed here too.
        SyncAllItems();
    }

    void EquipAndSave(ConfBaseShopItem item)
    {
        Shop!.TryEquipItem(item);
        G.SaveAfterChange();
    }

    void OpenConfirmation(ConfBaseShopItem item)
    {
        var windows = EngineLoop.Current.Scenes.FindFirst<WindowsController>()
            ?? throw new InvalidOperationException("No window manager to ask for the purchase confirmation.");
        var window = windows.GetOrCreateWindow<ConfirmationWindow>()
            ?? throw new InvalidOperationException("No ConfirmationWindow template.");
        // The item is set before UpdateView so the popup is drawn for this purchase and not the
        // previous one.
        window.ItemToBuy = item;
        window.UpdateView();
        // One answer must buy at most once, however often the item is tapped while the popup is open.
        if (!ReferenceEquals(_confirmationWindow, window))
        {
            _confirmationWindow = window;
            window.OnHaveResult += ConfirmationWindowResult;
        }
        window.Show();
    }

    /// <summary>
    /// Unsubscribes at the first answer, whatever it is; the next OpenConfirmation subscribes
    /// again. The item bought is the one the popup passes back, not the current selection.
    /// </summary>
    void ConfirmationWindowResult(ConfBaseShopItem item, EnumClickResult result)
    {
        if (_confirmationWindow is not null) _confirmationWindow.OnHaveResult -= ConfirmationWindowResult;
        _confirmationWindow = null;
        if (result == EnumClickResult.Purchased)
        {
            PurchaseAndEquipItem(item);
            _itemPreviewer?.ChangeItem(item, NeedShadedItem(item));
        }
        // The field is emptied before the call, so a new confirmation begun inside the callback
        // keeps its own callback.
        var callback = _itemClickResult;
        _itemClickResult = null;
        callback?.Invoke(result);
    }

    /// <summary>
    /// Falls back to the first item, owned or not, when nothing is equipped; null only for an empty
    /// shop.
    /// </summary>
    ConfBaseShopItem? EquippedOrFirstItem()
    {
        var shop = Shop!;
        if (shop.ItemsCount == 0) return null;
        foreach (var item in shop.Items)
            if (shop.GetItemShopState(item) == ItemShopState.Equipment) return item;
        return shop.GetItemAt(0);
    }

    void ShowSelectedInPreview()
    {
        if (_selectedItem is null || _itemPreviewer is null) return;
        _itemPreviewer.ChangeItem(_selectedItem, NeedShadedItem(_selectedItem));
    }

    bool TryGetSelectedItemId(out uint itemId)
    {
        foreach (var page in _pages)
            if (page.TryGetSelectedItemId(out itemId)) return true;
        itemId = 0;
        return false;
    }

    /// <summary>
    /// Pages without the item are reset, so a selection left on another page cannot be found first
    /// by TryGetSelectedItemId. A null item clears every page.
    /// </summary>
    void SelectOnPages(ConfBaseShopItem? item)
    {
        foreach (var page in _pages)
        {
            if (item is not null && page.HaveItemWithConf(item)) page.SetSelectedItem(item);
            else page.ResetSelectedItem();
        }
    }

    void SyncAllItems()
    {
        foreach (var page in _pages)
            foreach (var tile in page.Items) tile.SyncView();
    }
}

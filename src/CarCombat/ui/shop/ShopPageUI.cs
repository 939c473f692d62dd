/*
 * Fills a page with item tiles and keeps their selection in step. Init has to find the row
 * template before AddItem clones rows from it. The click action and state getter are handed to a
 * tile when it is added, so both have to be set before AddItem; later changes do not reach
 * existing tiles. The selection lives in the tiles themselves, and items are matched by reference,
 * not by id.
 */
using Engine;
using Zentrova.Autogen;

/// <summary>One page of item tiles, laid out in rows of three.</summary>
public class ShopPageUI : Component
{
    const int ItemsPerRow = 3;

    public static string COMMON_ITEM_PATH { get; } = "Market/ShopItems/CommonItem";
    public static string LEGENDARY_ITEM_PATH { get; } = "Market/ShopItems/LegendaryItem";

    public int SlotsCount { get; set; } = 9;

    SceneObject? _itemsLineTemplate;
    readonly List<SceneObject> _containers = new();
    readonly List<ShopItemUI> _items = new();

    public ItemClickAction? OnItemClick { get; private set; }
    public Func<ConfBaseShopItem, ItemShopState>? itemStateGetter { get; private set; }

    public IReadOnlyList<ShopItemUI> Items => _items;
    internal IReadOnlyList<SceneObject> Rows => _containers;
    public int BusySlotsCount => _items.Count;
    public int RemainingSlots => SlotsCount - BusySlotsCount;

    public void Init()
    {
        _itemsLineTemplate = Transform.Find("ItemListTemplate")?.SceneObject
            ?? throw new InvalidOperationException("Shop page template has no ItemListTemplate.");
    }

    public bool CanAddItem() => RemainingSlots > 0;

    /// <summary>
    /// Does not check capacity, so the caller asks CanAddItem first.
    /// </summary>
    public void AddItem(ConfBaseShopItem itemConf)
    {
        // The count before adding picks the row: with 2 tiles 2 / 3 gives row 0, with 3 tiles 3 /
        // 3 gives row 1, which is then created.
        int row = BusySlotsCount / ItemsPerRow;
        if (row >= _containers.Count)
        {
            var line = Objects.Instantiate(_itemsLineTemplate!, Transform);
            line.SetActive(true);
            _containers.Add(line);
        }
        var path = itemConf.grade != EnumGrade.COMMON ? LEGENDARY_ITEM_PATH : COMMON_ITEM_PATH;
        var item = Assets.Create<ShopItemUI>(path);
        item.Transform.SetParent(_containers[row].Transform, false);
        item.Init();
        item.SceneObject.SetActive(true);
        _items.Add(item);
        // The getter goes in before the item because SetItemConf draws the tile at once and needs
        // the state.
        item.SetStateGetter(itemStateGetter);
        item.SetItemConf(itemConf);
        item.SetClickAction(OnItemClick);
    }

    public bool HaveItemWithConf(ConfBaseShopItem conf)
    {
        foreach (var item in _items)
            if (ReferenceEquals(item.ItemConf, conf)) return true;
        return false;
    }

    /// <summary>
    /// An item that is not on this page unselects every tile here, so the same call can be made on
    /// several pages.
    /// </summary>
    public void SetSelectedItem(ConfBaseShopItem conf)
    {
        foreach (var item in _items)
        {
            if (ReferenceEquals(item.ItemConf, conf)) item.Selected();
            else item.Unselected();
        }
    }

    public void SetSelectedItem(int index) { }

    public void ResetSelectedItem()
    {
        foreach (var item in _items) item.Unselected();
    }

    /// <summary>
    /// Gives the proto id of the first selected tile; on false the id is 0 and carries no meaning.
    /// </summary>
    public bool TryGetSelectedItemId(out uint itemId)
    {
        foreach (var item in _items)
        {
            if (!item.IsSelected || item.ItemConf is null) continue;
            itemId = item.ItemConf.itemAmount.protoId;
            return true;
        }
        itemId = 0;
        return false;
    }

    public void SetItemClickAction(ItemClickAction? action) => OnItemClick = action;

    public void SetItemStateGetter(Func<ConfBaseShopItem, ItemShopState>? getter) => itemStateGetter = getter;
}

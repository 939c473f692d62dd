using Zentrova.Autogen;
using Zentrova.Config;

/// <summary>
/// What the player owns (items with amounts, coins and keys among them) and wears (one item per slot).
/// Entries loaded for ids the configuration no longer knows are kept and saved back untouched.
/// </summary>
public class Inventory : IPersistent
{
    readonly List<InventoryAmountItem> _purchased = new();
    readonly List<InventoryAmountItem> _equipped = new();
    Configs? _items;

    /// <summary>The store entries look their item records up in: the application root's, handed over before the save is loaded.</summary>
    public Configs? Items => _items;

    public void UseItems(Configs? items) => _items = items;

    /// <summary>The item record; an id that is no item fails with the store's "Invalid config: {0}".</summary>
    public ConfInventoryItem GetItem(uint id) =>
        (_items ?? throw new InvalidOperationException("Inventory: no item records are set.")).Get<ConfInventoryItem>(id);

    /// <summary>The item record, or none when the records do not know the id (or none are set).</summary>
    public ConfInventoryItem? FindItem(uint id) => _items?.Find<ConfInventoryItem>(id);

    public IReadOnlyList<InventoryAmountItem> Purchased => _purchased;
    public IReadOnlyList<InventoryAmountItem> Equipped => _equipped;

    /// <summary>Raised with the item id after an amount changed (coins and keys included).</summary>
    public event Action<uint>? OnAmountChanged;

    public class InventoryAmountItem
    {
        public uint Amount;
        readonly ConfInventoryItem? _item;
        /// <summary>
        /// Held apart from the record so that an entry without one can still be found by id and
        /// saved.
        /// </summary>
        readonly uint _id;

        /// <summary>A new entry of an item record.</summary>
        public InventoryAmountItem(ConfInventoryItem item, uint amount) : this(item.id, amount, item) { }

        /// <summary>
        /// Takes the record as found, null included, so FromSaveData can build entries that the
        /// public constructor would reject by throwing.
        /// </summary>
        InventoryAmountItem(uint id, uint amount, ConfInventoryItem? item)
        {
            _id = id;
            Amount = amount;
            _item = item;
        }

        /// <summary>The item record; none for an entry whose id the configuration no longer knows.</summary>
        public ConfInventoryItem? Item => _item;
        public uint ID => _id;
        public bool IsKnown => _item is not null;

        public DataItem ToSaveData() => new() { amount = Amount, protoId = _id };
        public DataItem ConvertToSaveData() => ToSaveData();

        /// <summary>An entry from the save with its record; an unknown id (no record) is kept as it is rather than dropped.</summary>
        public static InventoryAmountItem FromSaveData(DataItem data, ConfInventoryItem? item) =>
            new(data.protoId, data.amount, item);
    }

    public uint GetItemAmount(uint itemId)
    {
        uint sum = 0;
        foreach (var entry in _purchased)
            if (entry.ID == itemId) sum = SaturatingAdd(sum, entry.Amount);
        return sum;
    }

    public void AddPurchaseItem(uint itemID, uint amount)
    {
        if (ListContainsId(_purchased, itemID, out var entry))
            entry!.Amount = SaturatingAdd(entry.Amount, amount);
        else
            _purchased.Add(new InventoryAmountItem(GetItem(itemID), amount));
        OnAmountChanged?.Invoke(itemID);
    }

    /// <exception cref="ArgumentOutOfRangeException">The amount is negative.</exception>
    public void AddPurchaseItem(uint itemID, int amount) => AddPurchaseItem(itemID, NotNegative(amount));

    public void SetOrCreatePurchasedItem(uint itemID, uint amount)
    {
        if (ListContainsId(_purchased, itemID, out var entry))
            entry!.Amount = amount;
        else
            _purchased.Add(new InventoryAmountItem(GetItem(itemID), amount));
        OnAmountChanged?.Invoke(itemID);
    }

    public uint GetConsumableItemAmount(EnumConsumable type) => GetItemAmount(EnumHelper.IdFromConsumableType(type));

    /// <summary>
    /// Works out the total first and stores it through SetOrCreatePurchasedItem, so the event fires
    /// once. The return value is the new total, not the amount added.
    /// </summary>
    public uint AddConsumableItem(EnumConsumable type, uint amount)
    {
        uint value = SaturatingAdd(GetConsumableItemAmount(type), amount);
        SetOrCreatePurchasedItem(EnumHelper.IdFromConsumableType(type), value);
        return value;
    }

    /// <exception cref="ArgumentOutOfRangeException">The amount is negative.</exception>
    public uint AddConsumableItem(EnumConsumable type, int amount) => AddConsumableItem(type, NotNegative(amount));

    public uint RemoveConsumableItem(EnumConsumable type, uint amount)
    {
        uint current = GetConsumableItemAmount(type);
        // Comparing first keeps the unsigned subtraction from wrapping: taking 8 from 5 gives 0,
        // while taking 3 from 5 gives 2. A caller that must refuse a purchase it can't cover has
        // to check the amount beforehand.
        uint value = current < amount ? 0 : current - amount;
        SetOrCreatePurchasedItem(EnumHelper.IdFromConsumableType(type), value);
        return value;
    }

    /// <exception cref="ArgumentOutOfRangeException">The amount is negative.</exception>
    public uint RemoveConsumableItem(EnumConsumable type, int amount) => RemoveConsumableItem(type, NotNegative(amount));

    public bool IsPurchasedItem(uint itemId) => ListContainsId(_purchased, itemId);
    public bool IsPurchasedItem(uint itemId, out InventoryAmountItem? entry) => ListContainsId(_purchased, itemId, out entry);
    public bool IsEquippedItem(uint itemId) => ListContainsId(_equipped, itemId);
    public bool IsEquippedItem(uint itemId, out InventoryAmountItem? entry) => ListContainsId(_equipped, itemId, out entry);

    public static bool ListContainsId(List<InventoryAmountItem> list, uint id) => ListContainsId(list, id, out _);

    public static bool ListContainsId(List<InventoryAmountItem> list, uint id, out InventoryAmountItem? entry)
    {
        foreach (var e in list)
        {
            if (e.ID != id) continue;
            entry = e;
            return true;
        }
        entry = null;
        return false;
    }

    /// <summary>
    /// Does nothing when the item is already worn, isn't owned, has no record or belongs to no
    /// slot; the caller gets no signal. Otherwise the worn list receives the same entry object that
    /// the owned list holds.
    /// </summary>
    public void TryEquipItem(uint itemId)
    {
        if (IsEquippedItem(itemId)) return;
        if (!IsPurchasedItem(itemId, out var entry)) return;
        if (entry!.Item is not { } item || item.slotType == EnumSlotType.NONE) return;
        Equip(entry);
    }

    public void Equip(InventoryAmountItem item)
    {
        // An entry without a record yields a null slot, which equals no worn item's slot, so it is
        // appended instead of replacing something.
        var slot = item.Item?.slotType;
        for (int i = 0; i < _equipped.Count; i++)
        {
            if (_equipped[i].Item is not { } worn || worn.slotType != slot) continue;
            // Overwriting in place keeps one item per slot and leaves the order of the others
            // alone. The replaced item remains owned.
            _equipped[i] = item;
            return;
        }
        _equipped.Add(item);
    }

    public void Load(DataGame data)
    {
        _purchased.Clear();
        _equipped.Clear();
        // A damaged or hand-edited save may list an id twice: its amounts are one holding. The index keeps
        // a long list loading in linear time.
        var byId = new Dictionary<uint, InventoryAmountItem>(data.inventory.purchased.Count);
        foreach (var d in data.inventory.purchased)
        {
            if (byId.TryGetValue(d.protoId, out var existing))
            {
                existing.Amount = SaturatingAdd(existing.Amount, d.amount);
                continue;
            }
            var entry = InventoryAmountItem.FromSaveData(d, FindItem(d.protoId));
            byId.Add(d.protoId, entry);
            _purchased.Add(entry);
        }
        byId.Clear();
        foreach (var d in data.inventory.equipped)
        {
            if (byId.ContainsKey(d.protoId)) continue;
            var entry = InventoryAmountItem.FromSaveData(d, FindItem(d.protoId));
            byId.Add(d.protoId, entry);
            _equipped.Add(entry);
        }
    }

    public void Save(DataGame data)
    {
        data.inventory.purchased = ToSaveList(_purchased);
        data.inventory.equipped = ToSaveList(_equipped);
    }

    static List<DataItem> ToSaveList(List<InventoryAmountItem> entries)
    {
        var list = new List<DataItem>(entries.Count);
        foreach (var e in entries) list.Add(e.ToSaveData());
        return list;
    }

    /// <summary>
    /// Stops at the largest uint instead of wrapping to a small amount. The test subtracts, so it
    /// can't overflow itself: for 4294967290 plus 10 the limit is 4294967285, the first number is
    /// above it, and the result is 4294967295.
    /// </summary>
    static uint SaturatingAdd(uint a, uint b) => a > uint.MaxValue - b ? uint.MaxValue : a + b;

    static uint NotNegative(int amount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        return (uint)amount;
    }
}

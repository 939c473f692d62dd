/*
 * Checks the player's inventory: amounts of consumables and bought items, worn items by slot, and
 * the trip through save data. Every test starts from a test catalogue and an empty save, loaded in
 * that order. Amounts are unsigned and stop at both ends of their range instead of wrapping. Ids
 * the catalogue does not know are kept when they come from a save but refused as new purchases.
 */
using Zentrova.Autogen;

namespace CarCombat.Tests.Player;

public sealed class InventoryTests : IDisposable
{
    readonly PlayerWorld _world = new();
    readonly Inventory _inventory = new();

    public InventoryTests()
    {
        _inventory.UseItems(TestCatalogue.Items());
        _inventory.Load(new DataGame());
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Coins_start_at_zero_add_up_and_never_go_below_zero()
    {
        Assert.Equal(0u, _inventory.GetConsumableItemAmount(EnumConsumable.COIN));
        Assert.Equal(10u, _inventory.AddConsumableItem(EnumConsumable.COIN, 10u));
        // Taking 25 from 10 stops at 0, where unsigned arithmetic would wrap to a huge amount.
        Assert.Equal(0u, _inventory.RemoveConsumableItem(EnumConsumable.COIN, 25u));
        Assert.Equal(3u, _inventory.AddConsumableItem(EnumConsumable.KEY, 3));
        // The same key amount is reachable by its item id, so consumables and items share one
        // store.
        Assert.Equal(3u, _inventory.GetItemAmount(EnumHelper.KEY_ID));
        // The entries are coins and keys: an amount that falls to zero keeps its entry.
        Assert.Equal(2, _inventory.Purchased.Count);
    }

    [Fact]
    public void Amounts_saturate_and_negative_amounts_are_refused()
    {
        _inventory.AddConsumableItem(EnumConsumable.COIN, uint.MaxValue - 1);
        // Without saturation, uint.MaxValue - 1 plus 5 would wrap round to 3.
        Assert.Equal(uint.MaxValue, _inventory.AddConsumableItem(EnumConsumable.COIN, 5u));
        _inventory.AddPurchaseItem(TestCatalogue.SkinA, uint.MaxValue);
        _inventory.AddPurchaseItem(TestCatalogue.SkinA, 1u);
        Assert.Equal(uint.MaxValue, _inventory.GetItemAmount(TestCatalogue.SkinA));

        // The signed overloads throw on a negative amount, and the last check shows that the
        // stored coins were left alone.
        Assert.Throws<ArgumentOutOfRangeException>(() => _inventory.AddConsumableItem(EnumConsumable.COIN, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _inventory.RemoveConsumableItem(EnumConsumable.COIN, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _inventory.AddPurchaseItem(TestCatalogue.SkinA, -1));
        Assert.Equal(uint.MaxValue, _inventory.GetConsumableItemAmount(EnumConsumable.COIN));
    }

    [Fact]
    public void Adding_an_item_twice_keeps_one_entry()
    {
        _inventory.AddPurchaseItem(TestCatalogue.SkinA, 1u);
        _inventory.AddPurchaseItem(TestCatalogue.SkinA, 2u);
        Assert.Single(_inventory.Purchased);
        Assert.Equal(3u, _inventory.GetItemAmount(TestCatalogue.SkinA));
    }

    [Fact]
    public void Equipping_replaces_the_item_of_the_same_slot_only()
    {
        _inventory.AddPurchaseItem(TestCatalogue.SkinA, 1u);
        _inventory.AddPurchaseItem(TestCatalogue.SkinB, 1u);
        _inventory.AddPurchaseItem(TestCatalogue.Hat, 1u);
        _inventory.TryEquipItem(TestCatalogue.SkinA);
        _inventory.TryEquipItem(TestCatalogue.Hat);
        _inventory.TryEquipItem(TestCatalogue.SkinB);
        // Equipping what is already worn neither removes it nor adds it twice.
        _inventory.TryEquipItem(TestCatalogue.SkinB);

        // SkinB stands before Hat although it was equipped later, because it takes over the place
        // of SkinA. The replaced skin is still owned.
        Assert.Equal(new[] { TestCatalogue.SkinB, TestCatalogue.Hat }, Ids(_inventory.Equipped));
        Assert.True(_inventory.IsPurchasedItem(TestCatalogue.SkinA));
    }

    [Theory]
    [InlineData(TestCatalogue.SkinA, false)]
    [InlineData(EnumHelper.COIN_ID, true)]
    public void Items_not_owned_or_without_a_slot_are_never_worn(uint item, bool owned)
    {
        // The skin fails for want of ownership. The coin is owned and fails because it has no
        // slot.
        if (owned) _inventory.AddPurchaseItem(item, 1u);
        _inventory.TryEquipItem(item);
        Assert.Empty(_inventory.Equipped);
    }

    [Fact]
    public void A_new_entry_for_an_unknown_id_fails_with_the_store_error()
    {
        var e = Assert.Throws<Exception>(() => _inventory.AddPurchaseItem(TestCatalogue.NotAnItem, 1u));
        Assert.Equal("Invalid config: " + TestCatalogue.NotAnItem, e.Message);
        // The failed purchase must leave no half-made entry behind.
        Assert.Empty(_inventory.Purchased);
    }

    [Fact]
    public void Save_and_load_keep_order_amounts_unknown_ids_and_merge_duplicates()
    {
        var data = new DataGame();
        // The save mixes a known skin, an unknown id and coins split over two entries, to be
        // loaded and written back.
        data.inventory.purchased.Add(new DataItem { protoId = TestCatalogue.SkinB, amount = 1 });
        data.inventory.purchased.Add(new DataItem { protoId = TestCatalogue.NotAnItem, amount = 4 });
        data.inventory.purchased.Add(new DataItem { protoId = EnumHelper.COIN_ID, amount = 7 });
        data.inventory.purchased.Add(new DataItem { protoId = EnumHelper.COIN_ID, amount = 5 });
        data.inventory.equipped.Add(new DataItem { protoId = TestCatalogue.SkinB, amount = 1 });
        data.inventory.equipped.Add(new DataItem { protoId = TestCatalogue.NotAnItem, amount = 4 });

        _inventory.Load(data);
        // The two coin entries merge to 7 + 5 = 12.
        Assert.Equal(12u, _inventory.GetConsumableItemAmount(EnumConsumable.COIN));
        // Trying to equip the unknown id changes nothing, though it is owned and already listed as
        // worn.
        _inventory.TryEquipItem(TestCatalogue.NotAnItem);
        var saved = new DataGame();
        _inventory.Save(saved);

        // The merged coins keep the place of their first entry, and the unknown id survives in
        // both lists, so loading and saving loses nothing a player had.
        Assert.Equal(new[] { TestCatalogue.SkinB, TestCatalogue.NotAnItem, EnumHelper.COIN_ID }, ProtoIds(saved.inventory.purchased));
        Assert.Equal(new uint[] { 1, 4, 12 }, Amounts(saved.inventory.purchased));
        Assert.Equal(new[] { TestCatalogue.SkinB, TestCatalogue.NotAnItem }, ProtoIds(saved.inventory.equipped));
    }

    [Theory]
    [InlineData(EnumConsumable.COIN, 166039439u)]
    [InlineData(EnumConsumable.KEY, 49554996u)]
    [InlineData((EnumConsumable)7, 0u)]
    public void Consumables_map_to_their_item_ids(EnumConsumable type, uint id)
    {
        // A value outside the enum's mapped members gives id 0 instead of an exception.
        Assert.Equal(id, EnumHelper.IdFromConsumableType(type));
        Assert.Equal(id, type.GetItemID());
    }

    /// <summary>
    /// Reads ids from live inventory entries, while the two helpers below read the saved form.
    /// </summary>
    static uint[] Ids(IReadOnlyList<Inventory.InventoryAmountItem> items)
    {
        var ids = new uint[items.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = items[i].ID;
        return ids;
    }

    static uint[] ProtoIds(List<DataItem> items) => items.ConvertAll(i => i.protoId).ToArray();
    static uint[] Amounts(List<DataItem> items) => items.ConvertAll(i => i.amount).ToArray();
}

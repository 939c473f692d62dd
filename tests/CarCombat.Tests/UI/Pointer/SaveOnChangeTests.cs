/*
 * Buys, wears and wins in a running game, then reads the save file back without asking for a save.
 * OnDisk loads into a separate DataSave, so the checks see the file and not the live state in
 * Save.
 */
using Engine.Platform;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>On the desktop nothing pauses the game before it is killed: what the player did must already be on disk.</summary>
public class SaveOnChangeTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    static DataGame OnDisk()
    {
        var save = new DataSave();
        save.reset();
        // A load that fails stops the test here, so the reset values are not mistaken for saved
        // ones.
        Assert.True(Persister.LoadFromFile(ref save, GameData.DefaultDataFile, Extensions.Reverse(DeviceInfo.UniqueId)).IsOk());
        return save.local;
    }

    [Fact]
    public void A_bought_buff_level_and_a_level_end_are_saved_at_once()
    {
        _game.GiveCoins(1000);
        _game.ClickAndSettle("Speed");
        var speed = OnDisk().buffs.buffs.Find(b => b.type == EnumBuffType.BUFF_SPEED);
        Assert.Equal(Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED), (int)speed.level);
        Assert.True(speed.level > 0);

        _game.ClickAndSettle("PlayButton");
        // Reports the win directly, with no fight and no click on a result window before the file
        // is read.
        _game.Game!.OnVictory();
        Assert.Equal(1u, OnDisk().progress.completed);
    }

    [Fact]
    public void A_bought_car_is_saved_worn_and_a_car_worn_again_is_saved_too()
    {
        _game.GiveCoins(1000);
        _game.ClickAndSettle("ShopButton");
        var tiles = _game.Window<MarketUI>().GetComponentsInChildren<ShopItemUI>();
        var starter = tiles.First(t => Save.Inventory.IsEquippedItem(t.ItemConf!.itemAmount.protoId));
        var bought = tiles.First(t => !Save.Inventory.IsPurchasedItem(t.ItemConf!.itemAmount.protoId) && t.ItemConf!.price <= 1000);
        uint id = bought.ItemConf!.itemAmount.protoId;

        // The first tap selects the tile and the second opens the confirmation.
        Tap(bought);
        Tap(bought);
        _game.Settle();
        _game.ClickAndSettle("BuyButton");
        var disk = OnDisk().inventory;
        Assert.Contains(disk.purchased, i => i.protoId == id);
        Assert.Contains(disk.equipped, i => i.protoId == id);

        // Buying put the new car on, so this tap has to change what is worn.
        Tap(starter);
        Assert.Contains(OnDisk().inventory.equipped, i => i.protoId == starter.ItemConf!.itemAmount.protoId);
    }

    void Tap(ShopItemUI tile) => _game.Pointer.Click(tile.Transform.Find("Button")!.SceneObject.GetComponent<Engine.UI.Button>()!);
}

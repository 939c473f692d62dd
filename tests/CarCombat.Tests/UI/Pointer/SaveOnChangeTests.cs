/*
 * Makes a buff purchase, a shop purchase and a victory, and after each one reads the data file
 * again to see that the change is there. OnDisk loads into a new DataSave, so the checks do not
 * rest on the Save held in memory.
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
        // A failed load stops the test here, so reset defaults are not mistaken for saved values.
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
        // Equality alone would also hold if both levels were still zero.
        Assert.True(speed.level > 0);

        var shop = new Market(MainWindow.MarketAlias).Sections[0].Shop;
        var item = shop.GetItemAt(0);
        Assert.Equal(PurchaseResult.Purchased, shop.TryBuyItem(item));
        Assert.Contains(OnDisk().inventory.purchased, i => i.protoId == item.itemAmount.protoId);

        _game.ClickAndSettle("PlayButton");
        _game.Game!.OnVictory();
        Assert.Equal(1u, OnDisk().progress.completed);
    }
}

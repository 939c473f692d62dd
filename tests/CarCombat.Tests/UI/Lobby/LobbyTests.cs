/*
 * Tests the lobby side of the interface: shipped templates, the main window, settings, check boxes
 * and the buff buttons that sell upgrades. The buff tests build a small button from inline JSON,
 * which lets them choose the buff type and the buying mode. Coins, levels and advert readiness are
 * set through the saved state and the fake adapter of BonusWorld, and the button is then driven by
 * TryBuy. Where an advert pays for the buff, the level changes only after Grant.
 */
using CarCombat.Tests.UI.Bonus;
using Engine;
using Engine.UI;
using KYV;
using Zentrova.Autogen;

namespace CarCombat.Tests.UI.Lobby;

public class LobbyTests : BonusWorld
{
    /// <summary>
    /// With two dollar signs only doubled braces insert values, so the single braces stay plain
    /// JSON. The "ref" names must match the child names below, as they link the presenter's fields
    /// to those objects.
    /// </summary>
    static string BuffJson(EnumBuffType type, EnumBuffBuying mode) => $$"""
        { "name": "Buff", "components": [
            { "type": "Engine.UI.RectTransform" }, { "type": "Engine.UI.Image" }, { "type": "Engine.UI.Button" },
            { "type": "BuffPresenter", "fields": { "_buffType": "{{type}}", "_buyingMode": "{{mode}}",
                "_level": { "ref": "Level", "component": "Engine.UI.Text" }, "_price": { "ref": "Price", "component": "Engine.UI.Text" },
                "_message": { "ref": "Message", "component": "Engine.UI.Text" }, "_icon": { "ref": "Icon", "component": "Engine.UI.Image" } } } ],
          "children": [
            { "name": "Level", "components": [ { "type": "Engine.UI.RectTransform" }, { "type": "Engine.UI.Text" } ] },
            { "name": "Price", "components": [ { "type": "Engine.UI.RectTransform" }, { "type": "Engine.UI.Text" } ] },
            { "name": "Message", "components": [ { "type": "Engine.UI.RectTransform" }, { "type": "Engine.UI.Text" } ] },
            { "name": "Icon", "components": [ { "type": "Engine.UI.RectTransform" }, { "type": "Engine.UI.Image" } ] } ] }
        """;

    /// <summary>
    /// Steps the host once after creation, so that the tests read the labels after a first frame.
    /// Saved levels and coins that should show at once must be set before this call.
    /// </summary>
    BuffPresenter MakeBuff(EnumBuffType type, EnumBuffBuying mode)
    {
        var buff = Objects.Instantiate(Templates.FromJson(BuffJson(type, mode))).GetComponent<BuffPresenter>()!;
        Host.Step();
        return buff;
    }

    static Text TextAt(Component root, string name) => root.Transform.Find(name)!.SceneObject.GetComponent<Text>()!;

    [Theory]
    [InlineData("UI/Windows/MainWindow", typeof(MainWindow))]
    [InlineData("UI/Windows/SettingsWindow", typeof(SettingsWindow))]
    [InlineData("UI/Windows/GDPRWindow", typeof(GDPRWindow))]
    [InlineData("UI/Windows/WinWindow", typeof(WinWindow))]
    [InlineData("UI/Windows/LoseWindow", typeof(LoseWindow))]
    [InlineData("UI/Windows/ItemRewardWindow", typeof(ItemRewardWindow))]
    [InlineData("UI/Windows/CoinsCounterWindow", typeof(CoinsCounterWindow))]
    [InlineData("UI/Windows/Result/RewardSection", typeof(RewardButtonsSection))]
    [InlineData("UI/Windows/Result/CoinCamera", typeof(CoinCamera))]
    public void The_shipped_templates_build_with_their_root_component(string path, Type root)
    {
        var template = Templates.Load(path);
        Assert.Contains(template.GetComponents<Component>(), c => c.GetType() == root);
    }

    [Fact]
    public void The_lobby_shows_the_level_to_come_and_restores_normal_time()
    {
        TimeManager.Init(() => new SceneObject("Time").AddComponent<TimeController>());
        // Time is frozen first and given a second to take effect, so the scale of 1 checked below
        // can only come from showing the lobby.
        TimeManager.FreezeTime();
        Host.RunSeconds(1f);
        var lobby = Windows.GetOrCreateWindow<MainWindow>()!;
        lobby.Show();
        Host.Step();
        // The player's first level is shown as 1 on a fresh save.
        Assert.Equal("Level 1", TextAt(lobby, "LevelText").Content);
        Assert.Equal(1f, Engine.Time.TimeScale);
        // TimeManager is static and holds a controller of this world, so it is cleared for later
        // tests.
        TimeManager.Reset();
    }

    [Fact]
    public void The_sound_box_starts_in_the_stored_state_and_each_press_flips_it_once()
    {
        // The stored state is read, not assumed, and the second press brings it back to that
        // value.
        bool before = GameSettings.SoundIsActive;
        var settings = Windows.GetOrCreateWindow<SettingsWindow>()!;
        settings.Show();
        Host.Step();
        var box = settings.Transform.Find("Panel/Sound")!.SceneObject.GetComponent<CheckBox>()!;
        Assert.Equal(before, box.IsChecked);
        box.OnPress();
        Assert.Equal(!before, GameSettings.SoundIsActive);
        Assert.Equal(!before, box.IsChecked);
        box.OnPress();
        Assert.Equal(before, GameSettings.SoundIsActive);
    }

    [Fact]
    public void A_check_box_raises_only_on_an_accepted_press()
    {
        var box = new SceneObject("Box").AddComponent<CheckBox>();
        int raised = 0;
        box.OnChangeState += _ => raised++;
        // Setting the state from code must stay silent; otherwise filling a window from saved
        // values would act like a press.
        box.SetState(false);
        Assert.Equal(0, raised);
        box.SetInteractable(false);
        // A press on a box that is not interactable neither flips it nor raises the event, so the
        // count reaches just 1 at the end.
        box.OnPress();
        Assert.False(box.IsChecked);
        box.SetInteractable(true);
        box.OnPress();
        Assert.True(box.IsChecked);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_buff_at_its_last_level_shows_max_and_ignores_presses()
    {
        Save.Buffs.UpgradeLevel(EnumBuffType.BUFF_MONEY);
        // Two upgrades take this buff to level 2, its last.
        Save.Buffs.UpgradeLevel(EnumBuffType.BUFF_MONEY);
        // Plenty of coins, so that a refused purchase can only be due to the level.
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, 1000);
        var buff = MakeBuff(EnumBuffType.BUFF_MONEY, EnumBuffBuying.ALL);
        Assert.Equal("2", TextAt(buff, "Level").Content);
        Assert.False(TextAt(buff, "Price").SceneObject.ActiveSelf);
        Assert.False(buff.GetComponent<Button>()!.Interactable);
        // TryBuy is called directly, past the disabled button, so the method itself must refuse as
        // well.
        buff.TryBuy();
        Assert.Equal(1000u, Coins);
        Assert.Equal(2, Save.Buffs.GetLevel(EnumBuffType.BUFF_MONEY));
    }

    [Fact]
    public void A_coin_button_without_coins_shows_the_price_in_red_and_buys_nothing()
    {
        // An advert is ready, yet a button in COINS mode must not fall back to it when the coins
        // are missing.
        AdsSdk.Ready = true;
        var buff = MakeBuff(EnumBuffType.BUFF_SPEED, EnumBuffBuying.COINS);
        var price = TextAt(buff, "Price");
        Assert.Equal("100", price.Content);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), price.Color);
        // The button still takes presses although the price cannot be paid; the purchase is
        // refused inside TryBuy.
        Assert.True(buff.GetComponent<Button>()!.Interactable);
        buff.TryBuy();
        Assert.Equal(0, AdsSdk.Shown);
        Assert.Equal(0, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
    }

    [Fact]
    public void Coins_buy_one_level_for_two_quick_presses()
    {
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, 1000);
        var buff = MakeBuff(EnumBuffType.BUFF_SPEED, EnumBuffBuying.COINS);
        int callbacks = 0;
        buff.BuyCallback = () => callbacks++;
        buff.TryBuy();
        Host.Step();
        // Only one frame after the first purchase, so this press is ignored: one level, one
        // callback and 100 coins spent.
        buff.TryBuy();
        Assert.Equal(1, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
        Assert.Equal(900u, Coins);
        Assert.Equal(1, callbacks);
        // Once the short pause is over, the next press counts again. The second level costs 200,
        // which takes the coins from 900 to 700.
        Host.RunSeconds(0.2f);
        buff.TryBuy();
        Assert.Equal(2, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
        Assert.Equal(700u, Coins);
    }

    /// <summary>
    /// ALL is tried with no coins, where the advert is the only way to buy; ADS is tried with 1000
    /// coins, which it must leave alone.
    /// </summary>
    [Theory]
    [InlineData(EnumBuffBuying.ALL, 0u)]
    [InlineData(EnumBuffBuying.ADS, 1000u)]
    public void An_advert_button_offers_free_only_while_an_advert_is_ready(EnumBuffBuying mode, uint coins)
    {
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, coins);
        var buff = MakeBuff(EnumBuffType.BUFF_SPEED, mode);
        var price = TextAt(buff, "Price");
        Assert.Equal("100", price.Content);
        // Without an advert the price stays red, in ADS mode even though the 1000 coins would
        // cover it.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), price.Color);

        AdsSdk.Ready = true;
        // Readiness is picked up in the frame update, so the label changes without a new show.
        Host.Step();
        Assert.Equal("Free", price.Content);
        buff.TryBuy();
        Assert.Equal(1, AdsSdk.Shown);
        AdsSdk.Grant();
        Assert.Equal(1, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
        // The level was paid for by the advert, so the coins are untouched in both modes.
        Assert.Equal(coins, Coins);
    }

    [Fact]
    public void A_failed_advert_leaves_the_buff_and_coins()
    {
        AdsSdk.Ready = true;
        var buff = MakeBuff(EnumBuffType.BUFF_SPEED, EnumBuffBuying.ALL);
        buff.TryBuy();
        // Ends the shown advert through its failure callback, which must give no level and take no
        // coins.
        AdsSdk.Fail();
        Assert.Equal(0, Save.Buffs.GetLevel(EnumBuffType.BUFF_SPEED));
        Assert.Equal(0u, Coins);
    }
}

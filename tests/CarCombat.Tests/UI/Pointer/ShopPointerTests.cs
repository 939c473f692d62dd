namespace CarCombat.Tests.UI.Pointer;

public class ShopPointerTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_shop_opens_from_the_lobby_and_its_close_button_closes_it()
    {
        _game.ClickAndSettle("ShopButton");
        Assert.True(_game.IsVisible<MarketUI>());

        _game.ClickAndSettle("CloseButton");
        Assert.False(_game.IsVisible<MarketUI>());
        Assert.True(_game.IsVisible<MainWindow>());
    }
}

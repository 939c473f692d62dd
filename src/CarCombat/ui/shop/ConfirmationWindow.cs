/*
 * Shows the price and icon of one shop item and turns either button into an answer. SetItemForBuy
 * stores the item and refreshes the view; both buttons then go through Answer, which raises
 * OnHaveResult with the item and Purchased or None and closes the window. No coins are taken here,
 * so the listener has to act on the result.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Zentrova.Autogen;

/// <summary>Asks the player to confirm a purchase before the coins are taken.</summary>
public class ConfirmationWindow : ParameterlessWindow
{
    public event Action<ConfBaseShopItem, EnumClickResult>? OnHaveResult;

    [TemplateField] public Button? closeButton;
    [TemplateField] public Button? buyButton;
    [TemplateField] public Image? image;
    [TemplateField] public Text? priceText;

    ConfBaseShopItem? _itemToBuy;

    public override int ZOrder => -6;

    internal ConfBaseShopItem? ItemToBuy { get => _itemToBuy; set => _itemToBuy = value; }

    protected override void OnStart()
    {
        closeButton?.OnClick.AddListener(CloseButtonClick);
        buyButton?.OnClick.AddListener(BuyButtonClick);
    }

    public void SetItemForBuy(ConfBaseShopItem item)
    {
        _itemToBuy = item;
        UpdateView();
    }

    public void UpdateView()
    {
        if (_itemToBuy is null) return;
        if (priceText is not null) priceText.Content = _itemToBuy.price.ToString(CultureInfo.InvariantCulture);
        if (image is not null) image.Sprite = ShopSprites.CopyOrNone(_itemToBuy.openPreviewIcon);
    }

    public void BuyButtonClick() => Answer(EnumClickResult.Purchased);

    public void CloseButtonClick() => Answer(EnumClickResult.None);

    /// <summary>
    /// Without an item the window just closes and no listener is told, so SetItemForBuy has to come
    /// first.
    /// </summary>
    void Answer(EnumClickResult result)
    {
        if (_itemToBuy is not null) OnHaveResult?.Invoke(_itemToBuy, result);
        Close();
    }
}

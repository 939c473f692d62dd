/*
 * Draws one shop item and passes taps on it upward. Init finds the child parts and has to run
 * first; SetItemConf then stores the item, loads its two sprites and calls SyncView, which asks
 * StateGetter for the item's state and redraws. A tap hands the item to OnClick together with
 * OnClickResult, through which the receiver answers. Selected and Unselected keep the selection
 * flag and animate the scale.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Zentrova.Autogen;

/// <summary>One item tile: its state look, a grown scale while selected and a shake when the player lacks coins.</summary>
public class ShopItemUI : Component
{
    public static float SELECTED_SCALE { get; } = 1.1f;
    public static float RESCALE_TIME { get; } = 0.15f;

    public ItemClickAction? OnClick { get; set; }
    public Func<ConfBaseShopItem, ItemShopState>? StateGetter { get; set; }

    Image? _equipmentBackground, _purchasedBackground, _notPurchasedBackground, _itemIcon;
    Button? _button;
    Transform? _priceBar;
    Text? _priceText;
    RectTransform? _rect;
    Engine.Rendering.Sprite? _openSprite, _hidedSprite;
    UIItemShopState _state = UIItemShopState.NotPurchased;
    ConfBaseShopItem? _itemConf;
    bool _isSelected;
    Engine.Tweening.Tween? _scaleTween;
    Vector3 _restPosition;
    Engine.Tweening.Tween? _shake;

    public ConfBaseShopItem? ItemConf => _itemConf;
    public bool IsSelected => _isSelected;
    internal UIItemShopState State => _state;
    internal Engine.Tweening.Tween? ScaleTween => _scaleTween;

    public void Init()
    {
        _equipmentBackground = Part<Image>("BackgroundStates/Equipment");
        _purchasedBackground = Part<Image>("BackgroundStates/Purchased");
        _notPurchasedBackground = Part<Image>("BackgroundStates/NotPurchased");
        _itemIcon = Part<Image>("ItemIcon");
        _button = Part<Button>("Button");
        _button.OnClick.AddListener(OnPressed);
        _priceBar = Transform.Find("priceBar") ?? throw MissingPart("priceBar");
        _priceText = Part<Text>("priceBar/Layout/price");
        _rect = GetComponent<RectTransform>();
    }

    public void SetItemConf(ConfBaseShopItem itemConf)
    {
        _itemConf = itemConf;
        _openSprite = ShopSprites.CopyOrNone(itemConf.openPreviewIcon);
        _hidedSprite = ShopSprites.CopyOrNone(itemConf.hidedPreviewIcon);
        SyncView();
    }

    public void SetClickAction(ItemClickAction? action) => OnClick = action;

    /// <summary>
    /// Setting a getter does not redraw the tile; it takes effect at the next SyncView.
    /// </summary>
    public void SetStateGetter(Func<ConfBaseShopItem, ItemShopState>? getter) => StateGetter = getter;

    public void SyncView()
    {
        // Before Init or without an item there is nothing to draw. Init throws on a missing part,
        // so once it has completed the other parts are present too.
        if (_itemConf is null || _priceBar is null) return;
        // Without a getter the item counts as not purchased and shows its price.
        var shopState = StateGetter?.Invoke(_itemConf) ?? ItemShopState.NotPurchased;
        _state = UIItemStateFromShopState(shopState);
        bool forSale = _state is UIItemShopState.NotPurchased or UIItemShopState.NoMoney;
        _priceBar.SceneObject.SetActive(forSale);
        _priceText!.Content = _itemConf.price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _itemIcon!.Sprite = forSale ? _hidedSprite : _openSprite;
        _equipmentBackground!.SceneObject.SetActive(_state == UIItemShopState.Equipment);
        _purchasedBackground!.SceneObject.SetActive(_state == UIItemShopState.Purchased);
        _notPurchasedBackground!.SceneObject.SetActive(forSale);
    }

    public void Selected()
    {
        // A repeated call must not restart the scale tween, so the flag is checked first here and
        // in Unselected.
        if (_isSelected) return;
        RescaleTo(SELECTED_SCALE);
        _isSelected = true;
        SyncView();
    }

    public void Unselected()
    {
        if (!_isSelected) return;
        _isSelected = false;
        RescaleTo(1f);
        SyncView();
    }

    /// <summary>
    /// Equipment and Purchased map across by name, and any other shop state becomes NotPurchased,
    /// so this method does not produce NoMoney.
    /// </summary>
    public UIItemShopState UIItemStateFromShopState(ItemShopState state) => state switch
    {
        ItemShopState.Equipment => UIItemShopState.Equipment,
        ItemShopState.Purchased => UIItemShopState.Purchased,
        _ => UIItemShopState.NotPurchased,
    };

    void RescaleTo(float scale)
    {
        // The running tween is stopped first, or a quick select and unselect would leave two
        // tweens pulling the scale towards 1.1 and 1 at once.
        _scaleTween?.Kill();
        _scaleTween = Transform.ScaleTo(scale, RESCALE_TIME).SetEase(Ease.OutQuad).SetLink(SceneObject);
    }

    void OnPressed()
    {
        if (OnClick is null || _itemConf is null) return;
        OnClick(_itemConf, OnClickResult);
    }

    void OnClickResult(EnumClickResult result)
    {
        // The receiver may keep the callback and answer later, when the tile is already destroyed,
        // hence the alive check. Other results need no reaction here.
        if (result != EnumClickResult.NoMoney || !this.IsAlive()) return;
        // A shake started while one runs would take the shaken spot as its rest.
        if (_shake is { IsActive: true }) _shake.Kill();
        else _restPosition = Transform.LocalPosition;
        // A shake killed midway can leave the tile off its place: with a rest X of 100 and a kill
        // at 112, the next shake must start from 100 again.
        Transform.LocalPosition = _restPosition;
        _shake = Transform.ShakePosition(0.5f, new Vector3(20f, 0f, 0f), 15, 90f, false, true).SetLink(SceneObject);
    }

    T Part<T>(string path) where T : Component =>
        Transform.Find(path)?.SceneObject.GetComponent<T>() ?? throw MissingPart(path);

    Exception MissingPart(string path) =>
        new InvalidOperationException("Shop item template \"" + SceneObject.Name + "\" has no " + path + ".");
}

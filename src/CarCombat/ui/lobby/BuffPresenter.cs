/*
 * Runs a button that shows one buff's next level and price and buys it when pressed. OnEnable
 * looks the buff up, and UpdateView then redraws every frame from ChooseView, so a change in coins
 * or advert supply appears without any notification. A press goes through TryBuy to BuyRoutine,
 * which picks coins or an advert; both lead to BuyBuffLevel, which upgrades, saves and redraws.
 * _buyRoutine is non-null while a press is being handled and blocks further ones.
 */
using System.Collections;
using System.Globalization;
using Engine;
using KYV;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Zentrova.Autogen;
using Translations = Engine.Localization.Localization;

/// <summary>A button that raises one buff by a level for coins or a rewarded advert.</summary>
public class BuffPresenter : Component
{
    public const string PulsingParameter = "Pulsing";
    public const string MaxTerm = "Max";
    public const string FreeTerm = "Free";
    public const string AdPlacement = "buff";
    const float RetryDelay = 0.1f;
    static readonly Color NotEnoughColor = new(1f, 0f, 0f, 1f);

    enum View { Max, Default, Advert, NotEnough }

    [TemplateField] protected EnumBuffType _buffType;
    [TemplateField] protected Image? _icon;
    [TemplateField] protected Text? _title;
    [TemplateField] protected Text? _level;
    [TemplateField] protected Text? _price;
    [TemplateField] protected Text? _message;
    [TemplateField] protected Sprite? _defaultBackground;
    [TemplateField] protected Sprite? _defaultIcon;
    [TemplateField] protected Sprite? _adsBackground;
    [TemplateField] protected Sprite? _adsIcon;
    [TemplateField] protected ParticleEmitter? _buyVFXTemplate;
    [TemplateField] protected EnumBuffBuying _buyingMode = EnumBuffBuying.COINS;

    Button? _button;
    Image? _background;
    ShineEffect? _shine;
    Animator? _animator;
    ParticleEmitter? _buyVFX;
    Routine? _buyRoutine;

    public Buff Buff { get; private set; } = null!;
    public Action? BuyCallback { get; set; }
    public EnumBuffBuying BuyingMode => _buyingMode;
    public bool IsBuying => _buyRoutine is not null;

    protected override void OnWake()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(TryBuy);
        _background = GetComponent<Image>();
        _shine = GetComponent<ShineEffect>();
        _animator = GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        // Throws on an unknown type, because the price and purchase code uses Buff without a null
        // check.
        if (!GameSettings.Buffs.TryGet(_buffType, out var buff) || buff is null)
            throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Cant get buff by type {0}", _buffType));
        Buff = buff;
    }

    protected override void OnStart()
    {
        if (_title is not null) _title.Content = Buff.Title;
        UpdateView();
    }

    protected override void OnUpdate() => UpdateView();

    public void TryBuy()
    {
        if (_buyRoutine is not null) return;
        _buyRoutine = StartRoutine(BuyRoutine());
    }

    public void SetDefaultAnimation()
    {
        _animator?.SetBool(PulsingParameter, false);
        _shine?.Stop(false);
    }

    public void SetSpecialAnimation()
    {
        _animator?.SetBool(PulsingParameter, true);
        _shine?.Play(false);
    }

    /// <summary>
    /// Price of the level after the current one. ChooseView and BuyRoutine ask for it only once
    /// Buff.CanUpgrade() has confirmed that there is such a level.
    /// </summary>
    uint NextPrice => Buff.GetLevelInfo(Buff.GetCurrentLevel() + 1).price;

    static uint Coins => Save.Inventory.GetItemAmount(EnumHelper.COIN_ID);

    /// <summary>
    /// In ADS mode the test stops before the price is read. Holding exactly the price is enough.
    /// </summary>
    bool CanPayWithCoins => _buyingMode != EnumBuffBuying.ADS && Coins >= NextPrice;

    bool CanPayWithAdvert => _buyingMode != EnumBuffBuying.COINS && Ads.HasRewardVideo();

    IEnumerator BuyRoutine()
    {
        if (Buff.CanUpgrade())
        {
            // Coins go first when both ways are open. In ALL mode with a price of 100, a player
            // with 50 coins gets the advert if one is ready, and a player with 100 pays.
            if (CanPayWithCoins) BuyBuffLevel(true);
            else if (CanPayWithAdvert) Ads.ShowReward(AdPlacement, () => BuyBuffLevel(false), static () => { });
        }
        // Waits in real time, so the button comes back even while game time is frozen. The wait
        // also follows a press that bought nothing, and it does not depend on the advert's
        // callback, which calls BuyBuffLevel by itself.
        yield return Wait.Realtime(RetryDelay);
        _buyRoutine = null;
    }

    void BuyBuffLevel(bool withCoins)
    {
        // Runs before coins or level change, so the callback still sees the state before the
        // purchase.
        BuyCallback?.Invoke();
        // Read before UpgradeLevel, because afterwards NextPrice would mean the level after the
        // one bought. The same amount is then charged and reported.
        uint price = NextPrice;
        if (withCoins)
        {
            Save.Inventory.RemoveConsumableItem(EnumConsumable.COIN, price);
            GetComponentInParent<Window>(true)?.Manager?.GetOrCreateWindow<CoinsCounterWindow>()?.UpdateCoinCounter();
        }
        Save.Buffs.UpgradeLevel(Buff.Type);
        G.SaveAfterChange();
        if (withCoins)
            ProductStatistics.ResourcesEvent(EnumProductResourcesFlow.SINK, "gold", price, "buff", Buff.Type.ToString());
        UpdateView();
        PlayBuyEffect();
    }

    void PlayBuyEffect()
    {
        if (_buyVFX is null)
        {
            if (_buyVFXTemplate is null) return;
            _buyVFX = Objects.Instantiate(_buyVFXTemplate, Transform, false);
        }
        // The null test above looks only at the reference, so an emitter that has been destroyed
        // since is skipped here and not made again.
        if (_buyVFX.IsAlive()) _buyVFX.Play();
    }

    View ChooseView()
    {
        // Has to come first, since the coin check below reads the price of a next level.
        if (!Buff.CanUpgrade()) return View.Max;
        if (CanPayWithCoins) return View.Default;
        if (CanPayWithAdvert) return View.Advert;
        return View.NotEnough;
    }

    void UpdateView()
    {
        if (Buff is null) return;
        var view = ChooseView();
        int current = Buff.GetCurrentLevel();
        if (view == View.Max)
        {
            SetBackground(_defaultBackground, null);
            SetLevel(current);
            if (_message is not null) _message.Content = Translations.GetTranslation(MaxTerm);
            SetPriceShown(false);
            if (_button is not null) _button.Interactable = false;
            _shine?.Stop(true);
            return;
        }
        // Shows the level on sale: a buff at level 3 reads 4, while the Max view shows the level
        // already reached.
        SetLevel(current + 1);
        SetPriceShown(true);
        // Stays pressable in the NotEnough view too; such a press only runs the short delay.
        if (_button is not null) _button.Interactable = true;
        switch (view)
        {
            case View.Default:
                SetBackground(_defaultBackground, _defaultIcon);
                SetPrice(NextPrice.ToString(CultureInfo.InvariantCulture), Color.White);
                // UpdateView runs every frame, so Play is called only when the effect is idle.
                if (_shine is not null && !_shine.IsPlaying) _shine.Play(true);
                break;
            case View.Advert:
                SetBackground(_adsBackground, _adsIcon);
                SetPrice(Translations.GetTranslation(FreeTerm), Color.White);
                _shine?.Stop(true);
                break;
            default:
                SetBackground(_defaultBackground, _defaultIcon);
                SetPrice(NextPrice.ToString(CultureInfo.InvariantCulture), NotEnoughColor);
                _shine?.Stop(true);
                break;
        }
    }

    /// <summary>
    /// A null background clears the sprite, but a null icon leaves the old one; the Max view passes
    /// null because it hides the icon anyway.
    /// </summary>
    void SetBackground(Sprite? background, Sprite? icon)
    {
        if (_background is not null) _background.Sprite = background;
        if (icon is not null && _icon is not null) _icon.Sprite = icon;
    }

    void SetLevel(int level)
    {
        if (_level is not null) _level.Content = level.ToString(CultureInfo.InvariantCulture);
    }

    void SetPrice(string text, Color color)
    {
        if (_price is null) return;
        _price.Content = text;
        _price.Color = color;
    }

    void SetPriceShown(bool shown)
    {
        _price?.SceneObject.SetActive(shown);
        _icon?.SceneObject.SetActive(shown);
    }
}

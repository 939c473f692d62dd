using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using KYV;
using Zentrova.Autogen;

/// <summary>The won level: the reward bar, the coin multiplier offer, the banking and the way to the next level.</summary>
public class WinWindow : ParameterlessWindow
{
    public const string LevelRewardAlias = "@LevelReward/level_reward";
    public const string AdPlacement = "win";
    const string EarnedFormat = "+{0}";
    // Skipping the offer banks the coins and goes on to the next level.
    public const string SkipText = "Continue";

    [TemplateField] protected Text? _earnedCoins;
    [TemplateField] protected LevelRewardSection? _levelRewardSection;
    [TemplateField] protected TimerRewardButtonsSection? _rewardButtonsSection;

    public Text? EarnedCoinsText => _earnedCoins;

    protected override void OnInit()
    {
        _rewardButtonsSection?.SetCallback(OnRewardSectionResult);
        _rewardButtonsSection?.SetSkipText(SkipText);
        // The offer stands only once the window has shown: a click during the open clip would bank the coins twice.
        _rewardButtonsSection?.Hide();
    }

    protected override void OnHided() => _rewardButtonsSection?.Hide();

    protected override void OnShowed()
    {
        _levelRewardSection?.Init(LevelRewardAlias);
        SetEarned(EarnedCoins);
        Ads.ShowInterstitial(AdPlacement);
        if (_levelRewardSection is not null && _levelRewardSection.HasReward)
        {
            _levelRewardSection.Show();
            _levelRewardSection.ChangeProgress(true);
            _rewardButtonsSection?.Hide();
            StartRoutine(BeginOfferAfterReward());
            return;
        }
        _levelRewardSection?.Hide();
        BeginOffer();
    }

    IEnumerator BeginOfferAfterReward()
    {
        while (_levelRewardSection.IsAlive() && _levelRewardSection!.IsWorking) yield return null;
        BeginOffer();
    }

    void BeginOffer()
    {
        _rewardButtonsSection?.Show();
        _rewardButtonsSection?.Begin();
    }

    public void OnRewardSectionResult(EnumRewardResult result)
    {
        switch (result)
        {
            case EnumRewardResult.SKIP:
                Save.Inventory.AddConsumableItem(EnumConsumable.COIN, EarnedCoins);
                StartRoutine(CloseRoutine());
                break;
            case EnumRewardResult.NEED_REWARD:
                int amount = EarnedCoins * (_rewardButtonsSection?.Power ?? 1);
                SetEarned(amount);
                Save.Inventory.AddConsumableItem(EnumConsumable.COIN, amount);
                StartRoutine(CloseRoutine());
                break;
            case EnumRewardResult.FAIL:
                _rewardButtonsSection?.Begin();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(result));
        }
    }

    IEnumerator CloseRoutine()
    {
        // The coins are banked: keep them even if the game is killed before the next level.
        G.SaveAfterChange();
        _rewardButtonsSection?.Hide();
        var windows = Singleton<G>.Instance?.Windows.OrNull();
        var counter = windows?.GetOrCreateWindow<CoinsCounterWindow>();
        if (counter is not null)
        {
            counter.Show();
            yield return counter.ShowScreenCoins();
        }
        windows?.HideVisibleStack();
        Singleton<G>.Instance?.Game.OrNull()?.CreateLevel();
    }

    void SetEarned(int amount)
    {
        if (_earnedCoins is not null) _earnedCoins.Content = string.Format(CultureInfo.InvariantCulture, EarnedFormat, amount);
    }

    static int EarnedCoins => Singleton<G>.Instance?.Game.OrNull()?.Session.OrNull()?.EarnedCoins ?? 0;
}

using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using KYV;
using Zentrova.Autogen;

/// <summary>
/// The won level: the reward bar, the coin multiplier offer, the coins' flight to the counter and the way to the next
/// level. The game loop has banked the earned coins already; a granted multiplier adds the extra on top.
/// </summary>
public class WinWindow : ParameterlessWindow
{
    public const string LevelRewardAlias = "@LevelReward/level_reward";
    public const string AdPlacement = "win";
    const string EarnedFormat = "+{0}";
    // Skipping the offer goes on to the next level with the coins the win banked.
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
                StartRoutine(CloseRoutine());
                break;
            case EnumRewardResult.NEED_REWARD:
                int earned = EarnedCoins;
                int amount = earned * (_rewardButtonsSection?.Power ?? 1);
                SetEarned(amount);
                if (amount > earned)
                {
                    Manager?.GetWindow<CoinsCounterWindow>()?.HoldBack(amount);
                    Save.Inventory.AddConsumableItem(EnumConsumable.COIN, amount - earned);
                    // The extra coins are the player's now: keep them even if the game is killed before the next level.
                    G.SaveAfterChange();
                }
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
        _rewardButtonsSection?.Hide();
        var counter = Manager?.GetOrCreateWindow<CoinsCounterWindow>();
        if (counter is not null)
        {
            counter.Show();
            yield return counter.ShowScreenCoins();
        }
        Singleton<G>.Instance?.Game.OrNull()?.Continue();
    }

    void SetEarned(int amount)
    {
        if (_earnedCoins is not null) _earnedCoins.Content = string.Format(CultureInfo.InvariantCulture, EarnedFormat, amount);
    }

    static int EarnedCoins => Singleton<G>.Instance?.Game.OrNull()?.Session.OrNull()?.EarnedCoins ?? 0;
}

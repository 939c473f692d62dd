/*
 * Offers the coins earned while away and pays them according to the button section's answer.
 * OnInit connects the section once, and OnShow restarts it and keeps the amount, because the
 * answer comes later. Skipping pays once, a rewarded advert pays the section's Power times, and
 * both then close through PreCloseRoutine.
 */
using Zentrova.Autogen;
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The coins earned while away, taken plain or multiplied by a rewarded advert.</summary>
public class OfflineWindow : ParameterWindow<int>
{
    [TemplateField] protected TimerRewardButtonsSection? _rewardButtons;
    [TemplateField] protected Text? _coinsEarn;
    protected int _bonusAmount;

    public int BonusAmount => _bonusAmount;

    public const string SkipText = "Collect";

    protected override void OnInit()
    {
        _rewardButtons?.SetCallback(OnRewardSectionResult);
        _rewardButtons?.SetSkipText(SkipText);
    }

    protected override void OnShow(int argument)
    {
        _rewardButtons?.Begin();
        BonusWindowEnd.ShowCounter(this);
        _bonusAmount = argument;
        if (_coinsEarn is not null) _coinsEarn.Content = argument.ToString(CultureInfo.InvariantCulture);
    }

    public void OnRewardSectionResult(EnumRewardResult result)
    {
        switch (result)
        {
            case EnumRewardResult.SKIP:
                AddCoins(1);
                StartRoutine(PreCloseRoutine());
                break;
            // Nothing is paid and the window stays; the section starts over so the player can
            // choose again.
            case EnumRewardResult.FAIL:
                _rewardButtons?.Begin();
                break;
            case EnumRewardResult.NEED_REWARD:
                // Coins are added before the closing routine starts, so the payout does not depend
                // on the animation.
                AddCoins(_rewardButtons?.Power ?? 1);
                StartRoutine(PreCloseRoutine());
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(result));
        }
    }

    public void AddCoins(int multiplier)
    {
        // An amount of 120 with a multiplier of 3 gives 360, and the same figure goes to the
        // statistics and the inventory.
        int coins = multiplier * _bonusAmount;
        ProductStatistics.ResourcesEvent(EnumProductResourcesFlow.SOURCES, "gold", coins, "offline",
            EnumHelper.COIN_ID.ToString(CultureInfo.InvariantCulture));
        Save.Inventory.AddConsumableItem(EnumConsumable.COIN, coins);
    }

    public IEnumerator PreCloseRoutine()
    {
        _rewardButtons?.Hide();
        yield return BonusWindowEnd.FlyCoins(this);
        BonusWindowEnd.ShowLobby(this);
        Close();
    }
}

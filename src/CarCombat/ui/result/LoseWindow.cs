using Engine;
using KYV;

/// <summary>The lost level: retry it, or skip it after a rewarded advert. Game time stands while it shows.</summary>
public class LoseWindow : ParameterlessWindow
{
    public const string AdPlacement = "lose";

    [TemplateField] protected RewardButtonsSection? _rewardButtonsSection;

    // Skipping the offer plays the level again.
    public const string SkipText = "Retry";

    protected override void OnInit()
    {
        _rewardButtonsSection?.SetCallback(OnRewardSectionResult);
        _rewardButtonsSection?.SetSkipText(SkipText);
        // The offer stands only once the window has shown: a click during the open clip would build the level twice.
        _rewardButtonsSection?.Hide();
    }

    protected override void OnShowed()
    {
        Ads.ShowInterstitial(AdPlacement);
        _rewardButtonsSection?.Show();
        _rewardButtonsSection?.Begin();
        TimeManager.FreezeTime();
    }

    protected override void OnHided()
    {
        _rewardButtonsSection?.Hide();
        TimeManager.NormalTime();
    }

    public void OnRewardSectionResult(EnumRewardResult result)
    {
        switch (result)
        {
            case EnumRewardResult.SKIP:
                NextLevel();
                break;
            case EnumRewardResult.FAIL:
                _rewardButtonsSection?.Begin();
                break;
            default:
                // Every other answer means the advert paid out: the level is skipped.
                Save.Progress.IncLevel();
                NextLevel();
                break;
        }
    }

    static void NextLevel() => Singleton<G>.Instance?.Game.OrNull()?.Continue();
}

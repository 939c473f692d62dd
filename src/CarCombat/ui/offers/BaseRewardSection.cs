using System.Collections;
using Engine;

/// <summary>
/// One advert button and one skip button; reports the player's choice once per press. Hides nothing but its own
/// buttons.
/// </summary>
public abstract class BaseRewardSection : Component
{
    [TemplateField] protected float _delayForShowingSkipButton = 3f;
    [TemplateField] protected SkipButton? _skipButton;
    Routine? _skipButtonShowDelay;
    RewardResult? _resultCallback;

    public abstract RewardButton? RewardButton { get; }

    protected override void OnWake()
    {
        _skipButton?.SetHandler(() => Report(EnumRewardResult.SKIP));
        RewardButton?.SetHandler(rewarded => Report(rewarded ? EnumRewardResult.NEED_REWARD : EnumRewardResult.FAIL));
    }

    void Report(EnumRewardResult result) => _resultCallback?.Invoke(result);

    public void SetCallback(RewardResult callback) => _resultCallback = callback;

    public void SetPlacement(string placement) => RewardButton?.SetPlacement(placement);

    /// <summary>The skip button says what skipping does in this window ("Retry", "Continue").</summary>
    public void SetSkipText(string text) => _skipButton?.SetText(text);

    public void SetTakeText(string text) => RewardButton?.SetTakeText(text);

    public void Begin()
    {
        var button = RewardButton;
        if (button is not null && button.HaveReward)
        {
            // A previous offer without an advert left the button hidden; its waiting routine needs it live.
            button.SceneObject.SetActive(true);
            button.Begin();
            ShowSkipButtonAfterTime();
            return;
        }
        HideRewardButton();
        StopSkipDelay();
        _skipButton?.ShowView();
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void HideRewardButton() => RewardButton?.SceneObject.SetActive(false);

    public void ShowSkipButtonAfterTime()
    {
        StopSkipDelay();
        _skipButtonShowDelay = StartRoutine(ShowSkipLater());
    }

    void StopSkipDelay()
    {
        if (_skipButtonShowDelay is null) return;
        StopRoutine(_skipButtonShowDelay);
        _skipButtonShowDelay = null;
    }

    IEnumerator ShowSkipLater()
    {
        _skipButton?.HideView();
        yield return Wait.Realtime(_delayForShowingSkipButton);
        _skipButton?.ShowView();
        _skipButtonShowDelay = null;
    }
}

/// <summary>An offer with a plain advert button.</summary>
public class RewardButtonsSection : BaseRewardSection
{
    [TemplateField] protected RewardButton? _rewardButton;

    public RewardButtonsSection() => _delayForShowingSkipButton = 3f;

    public override RewardButton? RewardButton => _rewardButton;
}

/// <summary>An offer whose advert button counts its multiplier down.</summary>
public class TimerRewardButtonsSection : BaseRewardSection
{
    [TemplateField] protected RewardTimerButton? _rewardButton;

    public TimerRewardButtonsSection() => _delayForShowingSkipButton = 3f;

    public override RewardButton? RewardButton => _rewardButton;

    public int Power => _rewardButton?.Power ?? 1;
}

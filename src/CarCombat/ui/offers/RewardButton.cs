/*
 * Offers a rewarded advert and reports the outcome through one callback. Begin starts a routine
 * that shows the loading state until an advert is ready, then shows the offer and calls
 * OnRewardLoaded, a hook for subclasses. A click shows the advert, and the callback gets true for
 * a reward or false from OnClosed. SetHandler must be called before a click can be reported, as
 * the callback is invoked without a null check.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.UI;

/// <summary>
/// The "watch an advert" button: waits for an advert to be ready, then offers it and reports whether its reward
/// arrived.
/// </summary>
public class RewardButton : Component
{
    [TemplateField] protected Button? _button;
    [TemplateField] protected SceneObject? _takeMessage;
    [TemplateField] protected SceneObject? _loadingMessage;
    [TemplateField] protected Image? _statusIcon;
    [TemplateField] protected Sprite? _loadingSprite;
    [TemplateField] protected Sprite? _readySprite;
    protected Action<bool>? _rewardCallback;
    [TemplateField] protected string _placement = "non";

    public bool HaveReward => Ads.HasRewardVideo();

    public void SetPlacement(string placement) => _placement = placement;

    public void SetHandler(Action<bool> handler) => _rewardCallback = handler;

    public void SetTakeText(string text)
    {
        var label = _takeMessage?.GetComponent<Text>();
        if (label is not null) label.Content = text;
    }

    protected override void OnWake()
    {
        _button?.OnClick.AddListener(OnClick);
        Init();
    }

    protected virtual void Init() { }

    public virtual void Begin() => StartRoutine(WaitForAdvert());

    protected virtual void OnRewardLoaded() { }

    IEnumerator WaitForAdvert()
    {
        _takeMessage?.SetActive(false);
        _loadingMessage?.SetActive(true);
        // Brings back a button that OnRewarded hid after an earlier reward.
        _button?.SceneObject.SetActive(true);
        while (true)
        {
            bool ready = HaveReward;
            if (_button is not null) _button.Interactable = ready;
            if (_statusIcon is not null) _statusIcon.Sprite = ready ? _readySprite : _loadingSprite;
            // The frame's wait comes before the exit test, so OnRewardLoaded runs at least one
            // frame after Begin, even if an advert was ready at once.
            yield return null;
            if (ready) break;
        }
        _takeMessage?.SetActive(true);
        _loadingMessage?.SetActive(false);
        OnRewardLoaded();
    }

    void OnClick() => Ads.ShowReward(_placement, OnRewarded, null, OnClosed);

    void OnRewarded()
    {
        // Hidden before reporting, so the same offer cannot be clicked again from inside the
        // callback.
        _button?.SceneObject.SetActive(false);
        _rewardCallback!(true);
    }

    void OnClosed() => _rewardCallback!(false);
}

/*
 * Adds a falling multiplier to the advert button. Begin resets Power to the maximum, and once the
 * advert is ready Countdown lowers it step by step to the minimum, filling the timer image once
 * per step. Power holds the value at any moment, for whoever pays the reward.
 */
using System.Collections;
using Engine;
using Engine.UI;

/// <summary>An advert button whose multiplier counts down from its maximum while the offer stands.</summary>
public class RewardTimerButton : RewardButton
{
    [TemplateField] protected Image? _timer;
    [TemplateField] protected Text? _power;
    [TemplateField] protected int _maximumPower = 5;
    [TemplateField] protected int _minimumPower = 2;
    [TemplateField] protected Color _timerLoadColour = Color.White;
    protected Color _textColour;

    public int Power { get; private set; } = 5;

    protected override void Init()
    {
        // Saves the label's authored colour before the countdown recolours it; ShowPower puts it
        // back at the end.
        if (_power is not null) _textColour = _power.Color;
    }

    public override void Begin()
    {
        base.Begin();
        Power = _maximumPower;
        // Keeps the minimum between 1 and the maximum: 0 becomes 1, and 7 with a maximum of 5
        // becomes 5, which leaves nothing to count down.
        _minimumPower = _minimumPower <= 0 ? 1 : Math.Min(_minimumPower, _maximumPower);
        if (_timer is not null)
        {
            _timer.FillAmount = 0f;
            _timer.SceneObject.SetActive(false);
        }
        _power?.SceneObject.SetActive(false);
    }

    protected override void OnRewardLoaded() => StartRoutine(Countdown());

    IEnumerator Countdown()
    {
        ShowPower(_timerLoadColour);
        if (_timer is not null)
        {
            _timer.FillAmount = 0f;
            _timer.Color = _timerLoadColour;
            _timer.SceneObject.SetActive(true);
        }
        yield return Wait.Realtime(0.33f);
        // From 5 to 2 the timer fills three times, showing x5, x4 and x3; x2 is then shown after
        // the loop and stays.
        while (_minimumPower < Power)
        {
            ShowPower(_timerLoadColour);
            float start = _timer?.FillAmount ?? 0f;
            yield return Tween.Progress(1f, t =>
            {
                // Maps progress onto what is left to fill: from a start of 0.2, half progress
                // gives 0.2 + 0.5 * 0.8 = 0.6.
                if (_timer is not null) _timer.FillAmount = start + Math.Clamp(t, 0f, 1f) * (1f - start);
            });
            if (_timer is not null) _timer.FillAmount = 0f;
            Power--;
        }
        ShowPower(_textColour);
        if (_timer is not null) _timer.Color = _textColour;
        yield return null;
    }

    void ShowPower(Color colour)
    {
        if (_power is null) return;
        _power.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "x{0}", Power);
        _power.Color = colour;
        _power.SceneObject.SetActive(true);
    }
}

using System.Collections;
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>
/// Fades the dimming background in and out. A fade that interrupts the opposite one starts where that one would
/// have left the alpha, so the background never jumps.
/// </summary>
public sealed class BackgroundController : Component
{
    [TemplateField] Image? _backgroundImage = null;
    [TemplateField] float _maxBackgroundAlpha = 0.787f;
    [TemplateField] Curve? _showCurve = null;
    [TemplateField] Curve? _hideCurve = null;
    [TemplateField] float _showTime = 0f;
    [TemplateField] float _hideTime = 0f;

    Routine? _showRoutine;
    Routine? _hideRoutine;
    bool _showInProgress;
    bool _hideInProgress;
    float _currentProgress;
    Action? _showEnded, _hideEnded;

    public bool ShowInProgress => _showInProgress;
    public bool HideInProgress => _hideInProgress;
    public float CurrentProgress => _currentProgress;
    public float MaxBackgroundAlpha => _maxBackgroundAlpha;
    public Image? Image => _backgroundImage;

    public void Init()
    {
        SetAlpha(_backgroundImage!, 0f);
        _backgroundImage!.Enabled = false;
    }

    public void Show()
    {
        if (_showInProgress) return;
        float start = 0f;
        if (_hideInProgress)
        {
            StopRoutine(_hideRoutine);
            _hideInProgress = false;
            start = 1f - _currentProgress;
        }
        _showInProgress = true;
        _backgroundImage!.Enabled = true;
        _backgroundImage.RaycastTarget = true;
        var routine = StartRoutine(Fade(0f, _maxBackgroundAlpha, _showTime, _showCurve, start, _showEnded ??= ShowEnded));
        _showRoutine = routine.IsDone ? null : routine;
    }

    public void Hide()
    {
        // Windows without a background hide it at every show and hide (each turn): a hidden one stays as it is.
        if (_hideInProgress || (!_showInProgress && !_backgroundImage!.Enabled)) return;
        float start = 0f;
        if (_showInProgress)
        {
            StopRoutine(_showRoutine);
            _showInProgress = false;
            start = 1f - _currentProgress;
        }
        _hideInProgress = true;
        // A background on its way out no longer stands between the player and the window beneath.
        _backgroundImage!.RaycastTarget = false;
        var routine = StartRoutine(Fade(_maxBackgroundAlpha, 0f, _hideTime, _hideCurve, start, _hideEnded ??= HideEnded));
        _hideRoutine = routine.IsDone ? null : routine;
    }

    void ShowEnded()
    {
        _showInProgress = false;
        _showRoutine = null;
    }

    void HideEnded()
    {
        _backgroundImage!.Enabled = false;
        _hideInProgress = false;
        _hideRoutine = null;
    }

    IEnumerator Fade(float from, float to, float duration, Curve? curve, float startProgress, Action ended)
    {
        var image = _backgroundImage!;
        if (duration > 0f)
        {
            float elapsed = duration * startProgress;
            while (elapsed < duration)
            {
                float t = elapsed / duration;
                _currentProgress = t;
                // Without a curve the fade is linear.
                SetAlpha(image, from + (to - from) * (curve?.Evaluate(t) ?? t));
                yield return null;
                elapsed += Time.DeltaTime;
            }
        }
        // The loop ends before t reaches 1, so the exact end value is set here; a duration of zero
        // comes straight to it.
        SetAlpha(image, to);
        ended();
    }

    static void SetAlpha(Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);
}

using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The score mode's remaining seconds.</summary>
public class LevelTimerWindow : ParameterlessWindow
{
    [TemplateField] public Text? _timerText;

    bool _shown;
    float _shownSeconds;

    /// <summary>Shows the time; the text is made again only when the whole seconds it shows change.</summary>
    public void SetTimer(float time)
    {
        if (_timerText is null) return;
        float seconds = MathF.Round(time, MidpointRounding.AwayFromZero);
        if (_shown && BitConverter.SingleToInt32Bits(seconds) == BitConverter.SingleToInt32Bits(_shownSeconds)) return;
        _shown = true;
        _shownSeconds = seconds;
        _timerText.Content = FormatTime(time);
    }

    public static string FormatTime(float time) => time.ToString("F0", CultureInfo.InvariantCulture);
}

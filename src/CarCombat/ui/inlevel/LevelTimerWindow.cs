using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The score mode's remaining seconds.</summary>
public class LevelTimerWindow : ParameterlessWindow
{
    [TemplateField] public Text? _timerText;

    public void SetTimer(float time)
    {
        if (_timerText is not null) _timerText.Content = FormatTime(time);
    }

    public static string FormatTime(float time) => time.ToString("F0", CultureInfo.InvariantCulture);
}

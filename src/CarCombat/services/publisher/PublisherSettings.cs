/*
 * Loads the vibration and sound switches from the preferences into static fields, and on a first
 * start writes their defaults together with the date of that start.
 */
using System.Globalization;
using Engine.Platform;

namespace Pelloq.Internal.Scripts;

/// <summary>The publisher's own switches and first-start stamp; the game keeps its switches apart.</summary>
public static class Settings
{
    public const string VibroKey = "vibro";
    public const string SoundKey = "sound";
    public const string StartGameStampKey = "start_game_stamp";

    public static bool VibrationIsActive = true;
    public static bool SoundIsActive = true;
    public static bool IsFirstRun;
    public static bool isLoad;

    public static void Load()
    {
        isLoad = true;
        // Both keys must exist. If one is missing, both switches go back to on and the run counts
        // as the first, with a new stamp.
        if (Preferences.HasKey(VibroKey) && Preferences.HasKey(SoundKey))
        {
            VibrationIsActive = Preferences.GetInt(VibroKey) != 0;
            SoundIsActive = Preferences.GetInt(SoundKey) != 0;
            return;
        }
        VibrationIsActive = true;
        SoundIsActive = true;
        IsFirstRun = true;
        Preferences.SetInt(VibroKey, 1);
        Preferences.SetInt(SoundKey, 1);
        Preferences.SetString(StartGameStampKey, DateTime.Now.ToString("d", CultureInfo.CurrentCulture));
    }

    public static DateTime GetStartGameDate()
    {
        if (!Preferences.HasKey(StartGameStampKey)) return DateTime.MinValue;
        // Load writes the stamp in the current culture's short date form, so parsing has to use
        // the same culture; unreadable text gives DateTime.MinValue.
        return DateTime.TryParse(Preferences.GetString(StartGameStampKey), CultureInfo.CurrentCulture, DateTimeStyles.None, out var date)
            ? date
            : DateTime.MinValue;
    }
}

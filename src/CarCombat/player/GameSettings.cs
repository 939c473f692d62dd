/*
 * Load builds the level and buff catalogues from their configuration, then reads the player's two
 * switches from Preferences. Each toggle flips its switch in memory, stores it as 1 or 0, and
 * passes the new state to Vibration or Sound. LoadPlayerSettings needs no catalogue and can run
 * alone.
 */
using Engine.Platform;
using Zentrova.Autogen;

/// <summary>The read-only game catalogues and the player's sound and vibration switches.</summary>
// Static by design: the level and buff catalogues are read as GameSettings.Levels and GameSettings.Buffs everywhere.
public static class GameSettings
{
    public const string VIBRATION_KEY = "vibration_status";
    public const string SOUND_KEY = "sound_status";

    /// <summary>
    /// Null until Load has run, despite the non-nullable type; the same holds for Buffs.
    /// </summary>
    public static LevelSettings Levels { get; private set; } = null!;
    public static BuffSettings Buffs { get; private set; } = null!;
    public static bool VibrationIsActive { get; private set; } = true;
    public static bool SoundIsActive { get; private set; } = true;

    public static void Load(ConfGameLevels levelsConfig, ConfGameBuffs buffsConfig)
    {
        Levels = new LevelSettings(levelsConfig);
        Buffs = new BuffSettings(buffsConfig);
        LoadPlayerSettings();
    }

    public static void LoadPlayerSettings()
    {
        // Both keys must exist for either to be read: with only a stored vibration 0, both
        // switches turn on and that 0 is overwritten with 1.
        if (Preferences.HasKey(VIBRATION_KEY) && Preferences.HasKey(SOUND_KEY))
        {
            VibrationIsActive = Preferences.GetInt(VIBRATION_KEY) != 0;
            SoundIsActive = Preferences.GetInt(SOUND_KEY) != 0;
        }
        else
        {
            VibrationIsActive = true;
            SoundIsActive = true;
            Preferences.SetInt(VIBRATION_KEY, 1);
            Preferences.SetInt(SOUND_KEY, 1);
            Preferences.Save();
        }
        ApplyVibration();
    }

    public static void VibrationToggle()
    {
        VibrationIsActive = !VibrationIsActive;
        Preferences.SetInt(VIBRATION_KEY, VibrationIsActive ? 1 : 0);
        Preferences.Save();
        // Needed because Vibration does not read VibrationIsActive here; it only learns the state
        // through this call.
        ApplyVibration();
    }

    public static void SoundToggle()
    {
        SoundIsActive = !SoundIsActive;
        Preferences.SetInt(SOUND_KEY, SoundIsActive ? 1 : 0);
        Preferences.Save();
        if (SoundIsActive) Sound.Unmute();
        else Sound.Mute();
    }

    static void ApplyVibration()
    {
        if (VibrationIsActive) Vibration.Enable();
        else Vibration.Disable();
    }
}

using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Platform;

/// <summary>
/// Plays, stops and adjusts the sound bank's clips by name. Muting switches the audio layer's master
/// mute as well as the bank's listener, so a listener added later cannot make a muted game audible.
/// </summary>
// Static by design: a facade over the one sound bank made at start-up.
public static class Sound
{
    public const string BankPath = "Main/SoundsManager";

    static SoundsManager? _sounds;
    static AudioListener? _listener;
    static bool _isMuted;

    /// <summary>
    /// A bank whose engine object has been destroyed reads as null here, which is what makes Init
    /// build a replacement.
    /// </summary>
    public static SoundsManager? Bank => _sounds.OrNull();
    public static bool IsMuted => _isMuted;

    public static void Init() => Init(static () => Assets.CreateImmortal<SoundsManager>(BankPath));

    /// <summary>Init with the bank made by <paramref name="createBank"/> (tests build banks in code).</summary>
    public static void Init(Func<SoundsManager> createBank)
    {
        // While the bank lives, its own listener is spared and the others go; with no live bank
        // each listener found is destroyed, before the new bank brings its own.
        foreach (var listener in EngineLoop.Current.Scenes.FindAll<AudioListener>())
            if (!ReferenceEquals(listener, _listener.OrNull()) || Bank is null)
                EngineObject.Destroy(listener);

        if (Bank is null)
        {
            _sounds = createBank();
            _listener = _sounds.GetComponent<AudioListener>() ?? _sounds.AddComponent<AudioListener>();
        }
        // Assigned on each Init, not only after creation, so a surviving bank is registered again.
        // Muting comes last because it needs the listener set above.
        AudioSystem.NamedSounds = _sounds;
        if (!GameSettings.SoundIsActive) Mute();
    }

    public static void Play(string soundName)
    {
        var sound = Require(soundName);
        if (sound.disabled) return;
        sound.source?.Play();
    }

    /// <summary>
    /// The suffix is a plain number joined to the name, so a draw of 2 for "hit" plays "hit2"; a
    /// clip must exist for each number that can be drawn, or Play throws.
    /// </summary>
    public static void PlayRandomBySuffix(string soundName, int variationsCount)
    {
        var name = string.Format(CultureInfo.InvariantCulture, "{0}{1}", soundName, Rng.Range(1, variationsCount));
        Play(name);
    }

    /// <summary>
    /// Unlike Play, an unknown name or an absent bank only logs a warning here, so callers may stop
    /// a sound without checking for it.
    /// </summary>
    public static void Stop(string soundName)
    {
        var sound = Bank?.Find(soundName);
        if (sound is null)
        {
            PlatformLog.Warning("Sound " + soundName + " not found!");
            return;
        }
        sound.source?.Stop();
    }

    public static void StopAll()
    {
        if (Bank is not { } bank) return;
        foreach (var sound in bank.Clips)
            if (sound.source is { IsPlaying: true } source) source.Stop();
    }

    /// <summary>
    /// An unknown name throws, while a known clip that has no source yet counts as not playing.
    /// </summary>
    public static bool IsPlaying(string soundName) => Require(soundName).source?.IsPlaying ?? false;

    public static void SetPitch(string soundName, float pitch)
    {
        if (Require(soundName).source is { } source) source.Pitch = pitch;
    }

    public static void SetVolume(string soundName, float value) => SetVolume(Require(soundName), value);

    public static void SetVolume(SoundClip? soundClip, float value)
    {
        if (soundClip is null) throw new Exception("Sound not found!");
        if (soundClip.source is { } source) source.Volume = value;
    }

    public static void SetLoopState(string soundName, bool value) => SetLoopState(Require(soundName), value);

    public static void SetLoopState(SoundClip? soundClip, bool value)
    {
        if (soundClip is null) throw new Exception("Sound not found!");
        if (soundClip.source is { } source) source.Loop = value;
    }

    /// <summary>The template's volume, not the live source's.</summary>
    public static float GetVolume(string soundName) => Require(soundName).volume;

    /// <summary>The template's loop flag, not the live source's.</summary>
    public static bool GetLoopState(string soundName) => Require(soundName).loop;

    public static void Mute()
    {
        _isMuted = true;
        if (_listener.IsAlive()) _listener!.Enabled = false;
        // The flag above is set even with no loop running; the audio system itself is touched only
        // while one runs.
        if (EngineLoop.IsRunning) AudioSystem.Muted = true;
    }

    public static void Unmute()
    {
        _isMuted = false;
        if (_listener.IsAlive()) _listener!.Enabled = true;
        if (EngineLoop.IsRunning) AudioSystem.Muted = false;
    }

    /// <summary>Forgets the bank (tests: each runs its own engine loop).</summary>
    internal static void Reset()
    {
        // Clears the registration only if it still points at this bank, so another player
        // registered since then is left in place.
        if (ReferenceEquals(AudioSystem.NamedSounds, _sounds)) AudioSystem.NamedSounds = null;
        _sounds = null;
        _listener = null;
        _isMuted = false;
    }

    /// <summary>
    /// Throws both for an unknown name and when there is no live bank, so the message alone doesn't
    /// tell the two apart.
    /// </summary>
    static SoundClip Require(string soundName) =>
        Bank?.Find(soundName) ?? throw new Exception("Sound " + soundName + " not found!");
}

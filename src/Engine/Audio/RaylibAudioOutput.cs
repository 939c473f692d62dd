/*
 * Device, decoded clips and voices are static, so every instance shares them. Start is the one
 * path that opens the device and creates a voice, through EnsureDevice, TryVoice and TryDecode.
 * The other per-source methods act only on a source that already has a voice and otherwise do
 * nothing. CloseDevice drops everything and returns to Closed, after which the next Start opens
 * the device again.
 */
using Engine.Platform;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// Sources on the raylib audio device. The device opens on the first play; when it cannot, one warning is written
/// and sound stays off (the playheads still run). Each clip is decoded once; each source plays an alias of it,
/// so sources of one clip keep their own volume and pitch. raylib sounds play once, so looping is done here by
/// starting the sound again when it ends.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    /// <summary>
    /// Failed is final: EnsureDevice tries only from Closed, and CloseDevice leaves Failed as it
    /// is, so the warning is not repeated on each play.
    /// </summary>
    enum DeviceState { Closed, Open, Failed }

    static DeviceState _device;
    static readonly Dictionary<AudioClip, Sound> Decoded = new();
    static readonly Dictionary<AudioSource, Sound> Voices = new();
    static bool _audible;

    public bool HasDevice => _device == DeviceState.Open;

    static bool EnsureDevice()
    {
        if (_device == DeviceState.Closed)
        {
            Hosting.AlsaQuiet.Install();
            Hosting.RaylibLog.Quietly(Raylib.InitAudioDevice);
            if (Raylib.IsAudioDeviceReady())
            {
                _device = DeviceState.Open;
                // SetAudible may have run before the device existed; the flag it stored takes
                // effect here.
                Raylib.SetMasterVolume(_audible ? 1f : 0f);
            }
            else
            {
                _device = DeviceState.Failed;
                PlatformLog.Warning("Audio: no audio device could be opened; playing without sound.");
            }
        }
        return _device == DeviceState.Open;
    }

    public void SetAudible(bool audible)
    {
        _audible = audible;
        if (_device == DeviceState.Open) Raylib.SetMasterVolume(audible ? 1f : 0f);
    }

    public void Start(AudioSource source)
    {
        if (!EnsureDevice() || !TryVoice(source, out var voice)) return;
        // Stopping first makes a sound that is already playing begin again from its start.
        Raylib.StopSound(voice);
        ApplyTo(source, voice);
        Raylib.PlaySound(voice);
    }

    public void Stop(AudioSource source)
    {
        // The voice stays in the table, so the next Start reuses it without another alias.
        if (Voices.TryGetValue(source, out var voice)) Raylib.StopSound(voice);
    }

    public void Keep(AudioSource source)
    {
        if (!source.Loop || !Voices.TryGetValue(source, out var voice)) return;
        // The device sound can end slightly before or after the playhead wraps, so this asks the
        // device and not the playhead.
        if (!Raylib.IsSoundPlaying(voice)) Raylib.PlaySound(voice);
    }

    public void Apply(AudioSource source)
    {
        if (Voices.TryGetValue(source, out var voice)) ApplyTo(source, voice);
    }

    public void Release(AudioSource source)
    {
        // Taking the entry out first makes a second Release harmless. The decoded sound stays,
        // since other sources may use it.
        if (!Voices.Remove(source, out var voice)) return;
        if (_device != DeviceState.Open) return;
        Raylib.StopSound(voice);
        Raylib.UnloadSoundAlias(voice);
    }

    static void ApplyTo(AudioSource source, Sound voice)
    {
        Raylib.SetSoundVolume(voice, source.Volume);
        // A source's pitch may be 0; the device then gets 0.01.
        Raylib.SetSoundPitch(voice, MathF.Max(0.01f, source.Pitch));
    }

    static bool TryVoice(AudioSource source, out Sound voice)
    {
        // Voices are keyed by source, not by clip, so a source must be released before its clip
        // changes or it would go on playing the old one.
        if (Voices.TryGetValue(source, out voice)) return true;
        var clip = source.Clip;
        if (clip is null || !TryDecode(clip, out var sound)) return false;
        voice = Raylib.LoadSoundAlias(sound);
        Voices[source] = voice;
        return true;
    }

    static bool TryDecode(AudioClip clip, out Sound sound)
    {
        if (Decoded.TryGetValue(clip, out sound)) return true;
        // Neither a silent clip nor a failed decode is remembered, so a later Start comes through
        // here again.
        if (clip.IsSilent) return false;
        var wave = Raylib.LoadWaveFromMemory(clip.Kind == AudioFileKind.Wav ? ".wav" : ".ogg", clip.Data.ToArray());
        if (!Raylib.IsWaveValid(wave))
        {
            PlatformLog.Warning($"Audio: clip \"{clip.Name}\" could not be decoded.");
            return false;
        }
        sound = Raylib.LoadSoundFromWave(wave);
        // The sound holds its own copy of the samples, so the wave can go.
        Raylib.UnloadWave(wave);
        Decoded[clip] = sound;
        return true;
    }

    public static void CloseDevice()
    {
        if (_device != DeviceState.Open) return;
        // Aliases share the sample data of the decoded sounds, so they must be unloaded before
        // those sounds, and both before the device closes.
        foreach (var voice in Voices.Values) Raylib.UnloadSoundAlias(voice);
        foreach (var sound in Decoded.Values) Raylib.UnloadSound(sound);
        Voices.Clear();
        Decoded.Clear();
        Raylib.CloseAudioDevice();
        _device = DeviceState.Closed;
    }
}

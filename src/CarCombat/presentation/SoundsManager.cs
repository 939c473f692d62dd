using Engine;
using Engine.Audio;

/// <summary>The sound bank: every clip plays from its own source on this object, without position.</summary>
public class SoundsManager : Component, INamedSoundPlayer
{
    [TemplateField] public SoundClip[] sounds = Array.Empty<SoundClip>();

    public SoundClip[] Clips => sounds;

    protected override void OnWake()
    {
        foreach (var sound in sounds)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.PlayOnWake = false;
            source.Clip = sound.clip;
            source.Volume = sound.volume;
            source.Pitch = sound.pitch;
            source.Loop = sound.loop;
            sound.source = source;
        }
    }

    /// <summary>The first clip with exactly this name, or none.</summary>
    public SoundClip? Find(string soundName)
    {
        foreach (var sound in sounds)
            if (sound.name == soundName) return sound;
        return null;
    }

    bool INamedSoundPlayer.Play(string name)
    {
        if (Find(name) is null) return false;
        Sound.Play(name);
        return true;
    }

    bool INamedSoundPlayer.Stop(string name)
    {
        if (Find(name) is null) return false;
        Sound.Stop(name);
        return true;
    }
}

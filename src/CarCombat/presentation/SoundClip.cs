using Engine;
using Engine.Audio;

/// <summary>One named clip of the sound bank, set in the bank's template.</summary>
[Serializable]
public class SoundClip
{
    [TemplateField] public string name = "";
    [TemplateField] public AudioClip? clip;
    [TemplateField] public float volume = 1f;
    [TemplateField] public float pitch = 1f;
    [TemplateField] public bool loop;

    /// <summary>The clip's own source on the bank's object, made when the bank wakes.</summary>
    public AudioSource? source;

    [TemplateField] public bool disabled;
}

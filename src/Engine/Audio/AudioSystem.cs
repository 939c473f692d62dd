using System.Runtime.CompilerServices;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>
/// The audio layer of the running loop: its sources and listeners, the master mute and the output. The window
/// host plays through the audio device (opened on first use); the headless host, or a machine without a device,
/// only runs the sources' playheads, so playing, looping and stopping behave the same everywhere.
/// </summary>
public static class AudioSystem
{
    static readonly ConditionalWeakTable<EngineLoop, AudioState> States = new();

    /// <summary>Master mute, independent of listeners: while set nothing is heard.</summary>
    public static bool Muted
    {
        get => Current.Muted;
        set => Current.Muted = value;
    }

    /// <summary>True when sound can be heard: not muted and at least one enabled listener.</summary>
    public static bool IsAudible => Current.IsAudible;

    public static int ListenerCount => Current.Listeners;

    /// <summary>True when sound goes to a real audio device.</summary>
    public static bool HasDevice => Current.Output.HasDevice;

    /// <summary>
    /// Who plays sounds by name (a sound bank) in the running loop; when none is set, the first source whose clip has
    /// that name. Kept per loop, so a bank never outlives the loop its sources belong to; none while no loop runs.
    /// </summary>
    public static INamedSoundPlayer? NamedSounds
    {
        get => EngineLoop.IsRunning ? Current.NamedSounds : null;
        set
        {
            if (EngineLoop.IsRunning) Current.NamedSounds = value;
        }
    }

    /// <summary>Plays the sound called <paramref name="name"/>; false when there is none.</summary>
    public static bool PlayNamed(string name)
    {
        if (NamedSounds is { } player) return player.Play(name);
        var source = Current.FindByClipName(name);
        if (source is null) return false;
        source.Play();
        return true;
    }

    public static bool StopNamed(string name)
    {
        if (NamedSounds is { } player) return player.Stop(name);
        var source = Current.FindByClipName(name);
        if (source is null) return false;
        source.Stop();
        return true;
    }

    /// <summary>Releases the audio device and every sound loaded on it (the window host's teardown).</summary>
    public static void Shutdown() => RaylibAudioOutput.CloseDevice();

    static AudioState Current => StateOf(EngineLoop.Current);

    internal static AudioState StateOf(EngineLoop loop) => States.GetValue(loop, static l => new AudioState(l));
}

/// <summary>Plays sounds by name; a sound bank implements it for feedback sequences.</summary>
public interface INamedSoundPlayer
{
    bool Play(string name);
    bool Stop(string name);
}

/// <summary>One loop's audio: registered sources, listener count, mute, and the per-frame playhead step.</summary>
internal sealed class AudioState
{
    readonly List<AudioSource> _sources = new(32);
    bool _audible;
    public int Listeners;
    public bool Muted;
    public INamedSoundPlayer? NamedSounds;
    public readonly IAudioOutput Output;

    public AudioState(EngineLoop loop)
    {
        Output = loop.RenderEnabled ? new RaylibAudioOutput() : new SilentAudioOutput();
        Output.SetAudible(false);
        loop.AddHook(FramePhase.Update, Tick);
    }

    public bool IsAudible => !Muted && Listeners > 0;

    public void Add(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    public void Remove(AudioSource source) => _sources.Remove(source);

    public AudioSource? FindByClipName(string name)
    {
        for (int i = 0; i < _sources.Count; i++)
            if (_sources[i].Clip is { } clip && clip.Name == name) return _sources[i];
        return null;
    }

    void Tick()
    {
        bool audible = IsAudible;
        if (audible != _audible)
        {
            _audible = audible;
            Output.SetAudible(audible);
        }
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.IsPlaying) continue;
            s.Advance(dt);
            if (s.IsPlaying) Output.Keep(s);
            else Output.Stop(s);
        }
    }
}

/// <summary>Where sources sound. The loop's playheads are the truth; an output follows them.</summary>
internal interface IAudioOutput
{
    bool HasDevice { get; }
    void SetAudible(bool audible);
    void Start(AudioSource source);
    void Stop(AudioSource source);
    /// <summary>Called each frame for a source that still plays (a looping device sound that ended starts again).</summary>
    void Keep(AudioSource source);
    void Apply(AudioSource source);
    void Release(AudioSource source);
}

/// <summary>No device: nothing is heard.</summary>
internal sealed class SilentAudioOutput : IAudioOutput
{
    public bool HasDevice => false;
    public void SetAudible(bool audible) { }
    public void Start(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Keep(AudioSource source) { }
    public void Apply(AudioSource source) { }
    public void Release(AudioSource source) { }
}
